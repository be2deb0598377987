using Kerbside.Platform.Engine;

namespace Kerbside.Game.Scenes.Mode;

/// <summary>
/// Keeps the HUD off the screen while one of the level's cut-scenes runs (its opening, the driving
/// school's ending): the letterboxed view is the level's own, and nothing of the HUD peeks out under
/// its bars or takes a press there.
/// </summary>
public sealed class HideDuringCutscenes : Component
{
    /// <summary>The holders of the cut-scenes (an opening's may be destroyed by a skip).</summary>
    public List<Func<SceneObject?>> Cutscenes { get; } = new();

    /// <summary>What to hide; never this component's own object or one above it.</summary>
    public SceneObject Target { get; set; } = null!;

    protected override void OnLateUpdate()
    {
        bool show = true;
        foreach (var holder in Cutscenes)
            if (holder() is { IsDestroyed: false, ActiveSelf: true }) show = false;
        if (Target.ActiveSelf != show) Target.SetActive(show);
    }
}
