using Kerbside.Platform.Engine;
using Kerbside.Platform.Replays;

namespace Kerbside.Game.Replays;

/// <summary>
/// Run-wide: the runs of levels that the run's tape recorded. The last one is offered by the complete
/// and fail panels ("Watch replay"); the best one of each level is kept by <see cref="Best"/>.
/// </summary>
public sealed class LevelRuns
{
    public BestRuns Best { get; } = new();

    /// <summary>The last run recorded to its end in this game run.</summary>
    public Replay? Last { get; private set; }

    /// <summary>The scene the last run was played in (while it is loaded, its panels offer to watch it).</summary>
    public Scene? LastScene { get; private set; }

    internal void Install(GameRun run, int carCount)
    {
        Best.Use(run.Prefs, run.Log, carCount);
        run.Tape.Fingerprint = Simulation.Fingerprint;
        // Records of past runs do not steer a run: a replay starts without them.
        run.Tape.KeepsKey = static k => !k.StartsWith(RecordsPrefix, StringComparison.Ordinal);
        // Should a store hold more values than a replay carries, the ones the game reads go first.
        run.Tape.ReadsKey = static k => k.StartsWith(Progress.PlayerSettings.Prefix, StringComparison.Ordinal) || Progress.Keys.All.Contains(k);
        run.Tape.Recorded += r =>
        {
            Last = r;
            LastScene = run.Scenes.Active;
            // The run was handed in to the level's record when it completed, earlier in the frame it is kept at.
            var record = run.Scenes.Active?.FindOne<Levels.LevelResult>()?.Update;
            Best.Offer(r, record);
        };
    }

    /// <summary>The store keys of the records of runs.</summary>
    public const string RecordsPrefix = "rec.";
}
