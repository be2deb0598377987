using Kerbside.Platform.Replays;

namespace Kerbside.Game.Levels;

// The run of the level as a whole: when the car first could be driven, and the result its end hands
// to the run's tape (which keeps the replay).
public abstract partial class ModeController
{
    private double driveStart = -1;

    /// <summary>Scene time, seconds, at which the car could first be driven; negative until then.</summary>
    public double DriveStartTime => driveStart;

    /// <summary>True once the car has been drivable (the opening is over).</summary>
    public bool DriveStarted => driveStart >= 0;

    private void NoteDriveStart()
    {
        if (driveStart < 0 && EngineRunning && car_canvas.ActiveSelf && cars.Count > 0 && Car.ActiveInHierarchy)
            driveStart = Clock.SceneTime;
    }

    /// <summary>Crashes counted against the player in this run.</summary>
    protected virtual int RunCrashes => 0;

    /// <summary>The mode's score of this run (drift points, lessons passed); 0 where a mode has none.</summary>
    protected virtual float RunScore => 0f;

    /// <summary>The run so far: how long it has been driven, crashes, score.</summary>
    public RunResult Result(bool completed)
    {
        double from = driveStart >= 0 ? driveStart : Clock.SceneTime;
        return new RunResult(completed, (float)(Clock.SceneTime - from), RunCrashes, RunScore);
    }

    private void EndOfRun(bool completed) => Run.Tape.EndRun(() => Result(completed));
}
