using System.Globalization;
using Kerbside.Game.Levels;
using Kerbside.Game.Rules;
using Kerbside.Platform.Engine;

namespace Kerbside.Game.Replays;

/// <summary>What a moment of a run was: the kinds of marks on a replay's timeline.</summary>
public enum MarkKind { Praise, Penalty, Fault, Notice, Crash, Fail, Checkpoint, Drift }

/// <summary>
/// One moment of a run worth going back to: when it came on the drive's clock (<see cref="Clock"/>, the
/// clock the lesson report and the complete card count on), where it is on the replay's timeline
/// (<see cref="At"/>, seconds into the recording), what kind it is and its words, as the report or the
/// result panel says them. <see cref="Key"/> names the place a checkpoint mark was made at, so that two
/// runs of a level can be compared gate by gate; <see cref="Score"/> is the drift score banked by then
/// (a checkpoint) or the chain's own score (a drift).
/// </summary>
public sealed record RunMark(double Clock, double At, MarkKind Kind, string Words, string Key = "", float Score = 0)
{
    /// <summary>The kind as the headless line writes it: one lower-case word.</summary>
    public string KindWord => Kind.ToString().ToLowerInvariant();

    /// <summary>"mark: 0:42.3 fault Drove on the pavement".</summary>
    public string Line => $"mark: {ClockText(Clock)} {KindWord} {Words}";

    /// <summary>
    /// Minutes, seconds and tenths, cut (not rounded) to the tenth, so a mark always reads the same
    /// second as the report line it stands for ("0:42" there, "0:42.9" here).
    /// </summary>
    public static string ClockText(double seconds)
    {
        long tenths = (long)Math.Floor(Math.Max(0, seconds) * 10 + 1e-6);
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
    }
}

/// <summary>
/// The marks of the run of a mode scene, on the controller's object. The lesson report's lines come from
/// the report itself; what the rules do not write down (crashes, checkpoints, drift chains, the failure)
/// the <see cref="MarkWitness"/> on the car notes here as it happens. Every frame it also notes where the
/// scene's clock stands against the run's tape, so that a moment of scene time finds its place on the
/// replay's timeline even after slow motion. It only watches. A replay of the run makes the same marks,
/// since it is the same run.
/// </summary>
public sealed class RunMarks : Component
{
    private readonly record struct Witnessed(double SceneTime, MarkKind Kind, string Words, string Key, float Score);

    private readonly List<Witnessed> witnessed = new();

    // Scene time against seconds of the tape, one point where the two stop moving together (slow
    // motion, a frame longer than the clock takes): in between, each moves as the other does.
    private readonly List<(double Scene, double Tape)> clock = new();

    private ModeController? controller;

    private ModeController Controller => controller ??= GetComponent<ModeController>()!;

    /// <summary>Notes a moment now.</summary>
    public void Note(MarkKind kind, string words, string key = "", float score = 0) =>
        witnessed.Add(new Witnessed(Clock.SceneTime, kind, words, key, score));

    /// <summary>Notes a moment that began at <paramref name="sceneTime"/> (a drift chain is known once it is banked).</summary>
    public void NoteAt(double sceneTime, MarkKind kind, string words, string key = "", float score = 0) =>
        witnessed.Add(new Witnessed(sceneTime, kind, words, key, score));

    protected override void OnUpdate() => Sample();

    protected override void OnLateUpdate() => Sample();

    private void Sample()
    {
        double scene = Clock.SceneTime, tape = Run.Tape.Seconds;
        int n = clock.Count;
        if (n > 0 && clock[n - 1] == (scene, tape)) return;
        // The last point moves on while both clocks keep the pace of the segment before it.
        if (n >= 2)
        {
            var (s0, t0) = clock[n - 2];
            var (s1, t1) = clock[n - 1];
            // Game time standing still while the tape runs.
            if (s1 == s0 && scene == s1)
            {
                clock[n - 1] = (scene, tape);
                return;
            }
            if (s1 > s0 && scene > s1 && Math.Abs((tape - t1) - (scene - s1) * (t1 - t0) / (s1 - s0)) < 1e-6)
            {
                clock[n - 1] = (scene, tape);
                return;
            }
        }
        clock.Add((scene, tape));
    }

    /// <summary>Where a moment of scene time is on the run's tape, seconds (the first frame at that time).</summary>
    public double TapeAt(double sceneTime)
    {
        if (clock.Count == 0) return 0;
        if (sceneTime <= clock[0].Scene) return clock[0].Tape;
        for (int i = 1; i < clock.Count; i++)
        {
            var (s1, t1) = clock[i];
            if (sceneTime > s1 + 1e-9) continue;
            var (s0, t0) = clock[i - 1];
            return s1 - s0 < 1e-9 ? t1 : t0 + (sceneTime - s0) * (t1 - t0) / (s1 - s0);
        }
        var (s, t) = clock[^1];
        return t + (sceneTime - s);
    }

    /// <summary>The scene time the drive's clock starts from: the engine's first running step, as the report counts.</summary>
    public double DriveStart
    {
        get
        {
            var c = Controller;
            if (c.cars.Count > 0 && c.Car.GetComponent<RunMeter>()?.StartedAt is { } at) return at;
            return c.DriveStarted ? c.DriveStartTime : 0;
        }
    }

    /// <summary>Every mark of the run so far, in time order: the lesson report's lines and what the witness saw.</summary>
    public IReadOnlyList<RunMark> Collect()
    {
        double start = DriveStart;
        var all = new List<(double Scene, RunMark Mark)>();
        if (Scene.Services.TryGetValue(typeof(LessonReport), out var r) && r is LessonReport report)
        {
            foreach (var i in report.Items())
            {
                var kind = i.Mark switch
                {
                    LessonReport.PraiseMark => MarkKind.Praise,
                    LessonReport.NoticeMark => MarkKind.Notice,
                    _ => i.Fault is null ? MarkKind.Penalty : MarkKind.Fault,
                };
                all.Add((i.Seconds, new RunMark(i.Seconds - start, TapeAt(i.Seconds), kind, i.Rule)));
            }
        }
        foreach (var w in witnessed)
            all.Add((w.SceneTime, new RunMark(w.SceneTime - start, TapeAt(w.SceneTime), w.Kind, w.Words, w.Key, w.Score)));
        // A stable sort: at one moment the report's lines keep their order, before what the witness saw.
        return all.OrderBy(m => m.Scene).Select(m => m.Mark).ToList();
    }
}
