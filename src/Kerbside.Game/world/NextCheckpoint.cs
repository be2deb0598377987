using Kerbside.Platform.Engine;

namespace Kerbside.Game.World;

/// <summary>
/// A checkpoint object that registers itself when the scene starts (the last to start is kept), with
/// references to its neighbours. Nothing reads them yet; they are level data.
/// </summary>
public sealed class NextCheckpoint : Component
{
    /// <summary>The run's registered checkpoint; it lives in the run, so two hosts never share one.</summary>
    public sealed class Registration
    {
        public NextCheckpoint? Checkpoint;
    }

    /// <summary>The registered checkpoint while it lives.</summary>
    public static NextCheckpoint? instance =>
        GameRun.Current.Get<Registration>().Checkpoint is { IsDestroyed: false } c ? c : null;

    public SceneObject? PreviusCheckpoint;
    public SceneObject? NxtCheckpoint;

    protected override void OnStart() => Run.Get<Registration>().Checkpoint = this;
}
