using System.Globalization;
using Kerbside.Game.Progress;
using Kerbside.Platform.Engine;

namespace Kerbside.Game.Levels;

/// <summary>
/// Keeps the run's result in every mode scene: when the player's car reaches its final volume the
/// mode notes what it needs (<see cref="AtEnd"/>), and when the level completes the run is scored
/// (<see cref="Score"/>) and handed in to the level's record. Only the first completion of a scene
/// counts. It changes nothing of the designed completion: coins and unlocks are the controller's.
/// </summary>
public sealed class LevelResult : Component
{
    private ModeController? controller;

    /// <summary>What the run earned; asked once, when the level completes.</summary>
    public Func<RunScore>? Score { get; set; }

    /// <summary>Called once when the player's car enters its final volume.</summary>
    public Action? AtEnd { get; set; }

    /// <summary>The run handed in, once the level has completed.</summary>
    public RecordUpdate? Update { get; private set; }

    /// <summary>Raised when the run has been handed in.</summary>
    public event Action<RecordUpdate>? Recorded;

    public ModeController Controller => controller ??= GetComponent<ModeController>() ?? throw new InvalidOperationException("LevelResult needs the mode controller on its object");

    /// <summary>The player's car's meter.</summary>
    public RunMeter? Meter => Controller.cars.Count > 0 ? Controller.Car.GetComponent<RunMeter>() : null;

    protected override void OnStart()
    {
        Controller.Completed += Hand;
        if (Meter is { } meter) meter.EndReached += () => AtEnd?.Invoke();
    }

    protected override void OnDestroyed()
    {
        if (controller is not null) controller.Completed -= Hand;
    }

    private void Hand()
    {
        if (Update is not null || Score is null) return;
        var run = Score();
        var c = Controller;
        var update = LevelRecords.Submit(Run.Prefs, c.Traits.SceneName, c.levels_no, run);
        Update = update;
        Recorded?.Invoke(update);
        Log.Info(Describe(c.Traits.SceneName, c.levels_no, update));
    }

    /// <summary>"result: gameplay level 0: 3 stars, 52.4 s (a new record; best 52.4 s, 1 run)".</summary>
    public static string Describe(string scene, int level, RecordUpdate u)
    {
        string Value(float v) => LevelRecords.HigherIsBetter(scene)
            ? v.ToString("0", CultureInfo.InvariantCulture)
            : v.ToString("0.0", CultureInfo.InvariantCulture) + " s";
        var best = u.After.Best is { } b ? Value(b) : "none";
        return string.Create(CultureInfo.InvariantCulture,
            $"result: {scene} level {level}: {u.Run.Stars} star{(u.Run.Stars == 1 ? "" : "s")}, {Value(u.Run.Value)} ({(u.NewRecord ? "a new record; " : "")}best {best}, {u.After.Stars} stars, {u.After.Runs} run{(u.After.Runs == 1 ? "" : "s")})");
    }
}
