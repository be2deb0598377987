using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Game.Replays;

/// <summary>
/// The "Watch replay" button of the complete and fail panels: it plays the run that has just ended
/// again, in a <see cref="ReplayTheatre"/> over this scene. It is shown only when that run was
/// recorded (a run of hours is not).
/// </summary>
public sealed class WatchReplay : Component
{
    public Button Button { get; set; } = null!;

    /// <summary>The run of this scene that ended, if it was kept.</summary>
    public Platform.Replays.Replay? Kept => Run.Get<LevelRuns>() is { } runs && ReferenceEquals(runs.LastScene, Scene) ? runs.Last : null;

    // A failure shows its panel in the frame the run ends, and the run is kept at the end of that
    // frame: the button comes a frame later.
    protected override void OnShown() => Button.Enabled = Kept is not null;

    protected override void OnLateUpdate()
    {
        bool kept = Kept is not null;
        if (Button.Enabled != kept) Button.Enabled = kept;
    }

    public void Watch()
    {
        if (Kept is not { } replay || Scene.FindOne<ReplayTheatre>() is not null) return;
        ReplayTheatre.Open(Scene, replay, check: false);
    }
}
