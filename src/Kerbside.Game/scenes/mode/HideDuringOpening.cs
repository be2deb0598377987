using Kerbside.Platform.Engine;

namespace Kerbside.Game.Scenes.Mode;

/// <summary>
/// Keeps the HUD off the screen while an opening cut-scene runs: the letterboxed view is the level's
/// own, and nothing of the HUD peeks out under its bars or takes a press there.
/// </summary>
public sealed class HideDuringOpening : Component
{
    /// <summary>The opening's holder (it may be destroyed by a skip).</summary>
    public Func<SceneObject?> Opening { get; set; } = () => null;

    /// <summary>What to hide; never this component's own object or one above it.</summary>
    public SceneObject Target { get; set; } = null!;

    protected override void OnLateUpdate()
    {
        bool show = Opening() is not { IsDestroyed: false, ActiveSelf: true };
        if (Target.ActiveSelf != show) Target.SetActive(show);
    }
}
