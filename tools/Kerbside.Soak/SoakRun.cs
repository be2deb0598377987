using System.Diagnostics;
using Kerbside.Game.Driving;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;
using Kerbside.Game;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Replays;

namespace Kerbside.Soak;

/// <summary>
/// The soak run: one headless host plays every level of the three modes in turn under the autopilot,
/// over and over, for a given time of wall clock (and at least one whole round), loading each level as the game does. It reports what
/// a long session does to the process: memory at the start and at the end, levels completed and timed
/// out, and every error line logged.
/// </summary>
public sealed class SoakRun
{
    public readonly record struct Report(
        TimeSpan Wall, int Levels, int Completed, int TimedOut, long ManagedStart, long ManagedEnd,
        long WorkingSetStart, long WorkingSetEnd, IReadOnlyList<string> Errors, double GameSeconds,
        int ReplaysReproduced, IReadOnlyList<string> ReplayProblems);

    /// <summary>In the first round, every level's recorded run is played back in a host of its own and must come out the same.</summary>
    public bool CheckReplays { get; init; } = true;

    /// <summary>Game seconds a level may take before it counts as timed out and the next one loads.</summary>
    public double LevelLimitSeconds { get; init; } = 900;

    /// <summary>The levels in the order they are played: every drive-family level of both modes, then the drift courses.</summary>
    public static IEnumerable<(string Scene, LevelFamily Family, int Level)> Levels()
    {
        for (int i = 0; i < LevelFamily.Drive.LevelCount; i++) yield return (SceneNames.Gameplay, LevelFamily.Drive, i);
        for (int i = 0; i < LevelFamily.Drive.LevelCount; i++) yield return (SceneNames.CarParking, LevelFamily.Drive, i);
        for (int i = 0; i < LevelFamily.Drift.LevelCount; i++) yield return (SceneNames.CarDrifting, LevelFamily.Drift, i);
    }

    public Report Run(TimeSpan wall, Action<string>? progress = null)
    {
        var log = new DiagnosticLog();
        var errors = new List<string>();
        log.AddSink(l => { if (l.Level == LogLevel.Error) lock (errors) errors.Add(l.Text); });
        using var host = new HeadlessHost(new KerbsideGame(), PreferenceStore.InMemory(), log);
        host.Run.Get<AutopilotRequest>().Enabled = true;
        host.Start(SceneNames.MainMenu);
        host.RunFrames(2);

        long managedStart = 0, setStart = 0;
        int levels = 0, completed = 0, timedOut = 0, reproduced = 0;
        var replayProblems = new List<string>();
        var clock = Stopwatch.StartNew();
        var order = Levels().ToList();
        // The first round is always played whole: every level once, its replay checked, however long it takes.
        for (int round = 0; round == 0 || clock.Elapsed < wall; round++)
        {
            foreach (var (scene, family, level) in order)
            {
                if (round > 0 && clock.Elapsed >= wall) break;
                var prefs = host.Run.Prefs;
                prefs.SetInt(family.UnlockKey, Math.Max(prefs.GetInt(family.UnlockKey), level));
                prefs.SetInt(family.CurrentLevelKey, level);
                using (host.Run.Enter()) host.Run.Scenes.Load(scene);
                host.Frame();
                double start = host.Run.Clock.GameTime;
                bool done = host.RunUntil(() => host.Run.Instance<ModeController>() is { } c && c.complete_panel.ActiveSelf,
                    (int)(LevelLimitSeconds * 60));
                levels++;
                if (done) completed++;
                else timedOut++;
                int? stars = host.Run.Instance<ModeController>()?.Owner.GetComponent<LevelResult>()?.Update?.Run.Stars;
                progress?.Invoke($"{scene} {level}: {(done ? "completed" : "timed out")} in {host.Run.Clock.GameTime - start:0} s of game time{(stars is { } n ? $", {n} stars" : "")}");
                if (done && round == 0 && CheckReplays)
                {
                    var problem = PlayBack(host.Run.Tape.LastRecorded, scene, level);
                    if (problem is null) reproduced++;
                    else replayProblems.Add(problem);
                    progress?.Invoke($"{scene} {level}: replay {problem ?? "reproduced"}");
                }
                if (round == 0 && levels == order.Count)
                {
                    // The first round warms every cache; memory is measured from here on.
                    (managedStart, setStart) = Memory();
                }
            }
            var (m, w) = Memory();
            progress?.Invoke(FormattableString.Invariant($"round {round + 1}: {levels} levels, managed {m / 1048576.0:0.0} MB, working set {w / 1048576.0:0.0} MB"));
        }
        if (managedStart == 0) (managedStart, setStart) = Memory();
        var (managedEnd, setEnd) = Memory();
        return new Report(clock.Elapsed, levels, completed, timedOut, managedStart, managedEnd, setStart, setEnd, errors, host.Run.Clock.GameTime,
            reproduced, replayProblems);
    }

    /// <summary>Plays a level's recorded run through its file in a replay host; what went wrong, or nothing when it came out the same.</summary>
    private static string? PlayBack(Replay? replay, string scene, int level)
    {
        if (replay is null || replay.Scene != scene || replay.Level != level) return $"{scene} {level}: no replay was recorded";
        Replay read;
        try { read = ReplayFile.FromBytes(ReplayFile.ToBytes(replay)); }
        catch (ReplayFormatException e) { return $"{scene} {level}: its file does not read back: {e.Message}"; }
        using var player = new ReplayHost(new KerbsideGame(), read);
        player.PlayToEnd();
        return player.State == ReplayHost.Outcome.Reproduced ? null : $"{scene} {level}: {player.Problem}";
    }

    private static (long Managed, long WorkingSet) Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var p = Process.GetCurrentProcess();
        return (GC.GetTotalMemory(true), p.WorkingSet64);
    }
}
