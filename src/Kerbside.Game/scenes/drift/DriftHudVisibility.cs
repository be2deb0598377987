using Kerbside.Game.Levels;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Scenes.Drift;

// What of the HUD the drift scene shows when.

/// <summary>Keeps the HUD off the screen while the opening flight runs: the letterboxed view is the course's own.</summary>
public sealed class HideDuringOpening : Component
{
    public cardrifting Controller { get; set; } = null!;

    /// <summary>What to hide; never this component's own object or one above it.</summary>
    public SceneObject Target { get; set; } = null!;

    protected override void OnLateUpdate() =>
        Target.SetActive(Controller.cutsceneobject is not { IsDestroyed: false, ActiveSelf: true });
}

/// <summary>
/// A drift course has no turns to signal: the driving controls' indicator buttons stay off the screen,
/// leaving the top of it to the drift score. The keys and pad buttons still work.
/// </summary>
public sealed class NoIndicatorButtons : Component
{
    protected override void OnShown()
    {
        if (GetComponent<DrivingControls>() is not { } controls) return;
        foreach (var b in new[] { controls.LeftIndicatorButton, controls.HazardButton, controls.RightIndicatorButton })
            b?.Owner.SetActive(false);
    }
}
