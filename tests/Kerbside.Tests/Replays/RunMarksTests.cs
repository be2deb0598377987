using System.Text.RegularExpressions;
using Kerbside.Game.Drift;
using Kerbside.Game.Driving;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.Replays;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Replays;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Tests.Replays;

/// <summary>
/// The marks of a run: each line the run's report gives (the lesson report, the car park's crashes and
/// failure, the drift course's checkpoints) is a mark in the same words at the same time, the run's
/// replay makes the same marks again, and each mark's place on the timeline is the frame it came in,
/// slow motion or not.
/// </summary>
public partial class RunMarksTests
{
    private static T In<T>(HostBase host, Func<T> f)
    {
        using (host.Run.Enter()) return f();
    }

    /// <summary>What a run's own report said: each line's clock ("0:42", or "0:42.3"), the kinds of mark it may be, and its words.</summary>
    internal sealed record Said(string Clock, string Kinds, string Words);

    /// <summary>A recorded run of a level, with what its report said while it was played.</summary>
    internal sealed record Recorded(Replay Replay, IReadOnlyList<Said> Report, float Score);

    [GeneratedRegex(@"^lesson report: (\d+:\d\d) (✔|✘|↺) (.+?)(?: at \(-?[\d.]+, -?[\d.]+\))?$")]
    private static partial Regex ReportLine();

    /// <summary>The drive's clock of the frame just played, as a mark writes it.</summary>
    private static string Now(HostBase host, ModeController c) =>
        In(host, () => RunMark.ClockText(host.Run.Clock.SceneTime - c.Car.GetComponent<RunMeter>()!.StartedAt!.Value));

    /// <summary>
    /// The first lesson under the autopilot, but with the wheel taken from it for a moment: the car swerves
    /// off its lane onto the grass and into a building, and the autopilot brings it back and on to the end.
    /// Every drive input is the car's own (no car is moved by hand), so the replay holds the whole of it.
    /// The report is the lesson report the log says.
    /// </summary>
    private static Recorded SchoolSwerve()
    {
        using var host = ReplayRuns.LevelHost(SceneNames.Gameplay, 0, autopilot: true);
        var c = In(host, () => host.Run.Instance<ModeController>()!);
        host.Frame();
        host.Tap(Key.Escape); // skips the opening
        Assert.True(host.RunUntil(() => c.DriveStarted, 600));
        var pilot = In(host, () => c.Car.GetComponent<Autopilot>()!);
        var drive = In(host, () => c.Car.GetComponent<CarController>()!);
        int frame = 0;
        var replay = ReplayRuns.UntilRecorded(host, stepInput: _ =>
        {
            frame++;
            bool swerving = frame is > 30 and < 110;
            pilot.Enabled = !swerving;
            if (swerving) drive.Input = new DriveInput(0.8f, 0, frame < 60 ? 1f : -0.3f, false);
        });
        Assert.NotNull(replay);
        var said = host.Run.Log.Lines.Select(l => ReportLine().Match(l.Text)).Where(m => m.Success)
            .Select(m => new Said(m.Groups[1].Value, m.Groups[2].Value switch { "✔" => "praise", "↺" => "notice", _ => "penalty fault" }, m.Groups[3].Value)).ToList();
        Assert.Contains(said, s => s.Kinds.Contains("fault"));
        return new Recorded(replay, said, 0);
    }

    /// <summary>
    /// A player at the keyboard in the first car park, slow motion on and off, until the third crash fails
    /// it. The report is what the player is shown: the crash counter as it changes, and the fail panel.
    /// </summary>
    private static Recorded ParkingCrashes()
    {
        using var host = ReplayRuns.LevelHost(SceneNames.CarParking, 0, autopilot: false);
        var c = (carparking)In(host, () => host.Run.Instance<ModeController>()!);
        var said = new List<Said>();
        int frame = 0;
        host.Frame();
        string counter = c.chances_remaining.Text;
        bool failShown = false;
        var before = host.Run.Tape.LastRecorded;
        for (int f = 0; f < ReplayRuns.FrameLimit && ReferenceEquals(host.Run.Tape.LastRecorded, before); f++)
        {
            host.QueueInput(i => KeyboardScript.Apply(i, frame++));
            host.Frame();
            if (c.chances_remaining.Text != counter && c.chances_remaining.Text.Length > 0)
            {
                counter = c.chances_remaining.Text;
                said.Add(new Said(Now(host, c), "crash", $"Crash {counter}"));
            }
            if (!failShown && c.level_fail.ActiveSelf)
            {
                failShown = true;
                said.Add(new Said(Now(host, c), "fail", "Third crash: the car park is failed"));
            }
        }
        var replay = host.Run.Tape.LastRecorded;
        Assert.NotNull(replay);
        Assert.False(replay.Result.Completed);
        Assert.Equal(playerscript_CrashLimit + 1, said.Count);
        return new Recorded(replay, said, 0);
    }

    private const int playerscript_CrashLimit = Game.Rules.playerscript.CrashLimit;

    /// <summary>The first drift course under the autopilot. The report: each checkpoint's coins as they come, and the banked score.</summary>
    private static Recorded DriftCourse()
    {
        using var host = ReplayRuns.LevelHost(SceneNames.CarDrifting, 0, autopilot: true);
        var c = In(host, () => host.Run.Instance<ModeController>()!);
        var said = new List<Said>();
        int coins = host.Run.Prefs.GetInt(Keys.UserMoney), paid = 0;
        var before = host.Run.Tape.LastRecorded;
        float score = 0;
        for (int f = 0; f < ReplayRuns.FrameLimit && ReferenceEquals(host.Run.Tape.LastRecorded, before); f++)
        {
            host.Frame();
            int now = host.Run.Prefs.GetInt(Keys.UserMoney);
            // Only the checkpoints pay while the course is driven; the completion pays after its end.
            if (now == coins + 50) said.Add(new Said(Now(host, c), "checkpoint", $"Checkpoint {++paid}"));
            coins = now;
            score = In(host, () => c.Car.GetComponent<DriftManager>()!.totalScore);
        }
        var replay = host.Run.Tape.LastRecorded;
        Assert.NotNull(replay);
        Assert.True(paid >= 2, $"{paid} checkpoints paid");
        Assert.True(score > 0);
        return new Recorded(replay, said, score);
    }

    public static TheoryData<string> OneRunOfEachMode => new() { "school", "parking", "drift" };

    private static Recorded RunOf(string mode) => mode switch
    {
        "school" => SchoolSwerve(),
        "parking" => ParkingCrashes(),
        _ => DriftCourse(),
    };

    [Theory, MemberData(nameof(OneRunOfEachMode))]
    public void Every_line_of_a_run_s_report_is_a_mark_in_its_words_and_time_and_its_replay_makes_the_same_marks(string mode)
    {
        var run = RunOf(mode);
        var kept = ReplayMarks.Known(run.Replay);
        Assert.NotNull(kept);

        // Each report line is a mark of its kind, in its words, at its second (or its tenth).
        foreach (var said in run.Report)
        {
            string prefix = said.Clock.Contains('.') ? said.Clock : said.Clock + ".";
            Assert.True(kept.Any(m => said.Kinds.Split(' ').Contains(m.KindWord) && m.Words == said.Words && m.Line.StartsWith($"mark: {prefix}", StringComparison.Ordinal)),
                $"no mark for {said}:\n{string.Join("\n", kept.Select(m => m.Line))}");
        }
        // And no mark of the report's kinds that the report does not have.
        var reportKinds = run.Report.SelectMany(s => s.Kinds.Split(' ')).ToHashSet();
        if (mode == "school") reportKinds.UnionWith(["praise", "penalty", "fault", "notice"]);
        Assert.Equal(run.Report.Count, kept.Count(m => reportKinds.Contains(m.KindWord)));
        // The drift chains are the banked score, each from before it was banked.
        if (mode == "drift")
        {
            var chains = kept.Where(m => m.Kind == MarkKind.Drift).ToList();
            Assert.NotEmpty(chains);
            Assert.Equal(run.Score, chains.Sum(m => m.Score), 2);
        }
        Assert.Equal(kept.Select(m => m.At).Order(), kept.Select(m => m.At));

        // The replay, played in a run of its own, makes the same marks, at the same places.
        using var played = ReplayRuns.Play(run.Replay);
        Assert.True(played.State == ReplayHost.Outcome.Reproduced, $"{played.State}: {played.Problem}");
        var again = ReplayMarks.Of(played);
        Assert.Equal(kept.Select(m => (m.Line, m.At, m.Key, m.Score)), again.Select(m => (m.Line, m.At, m.Key, m.Score)));
    }

    [Fact]
    public void A_mark_s_place_on_the_timeline_is_the_frame_it_came_in_through_slow_motion()
    {
        var run = ParkingCrashes();
        // Frame by frame, the scene's clock against the tape's, as the replay plays.
        var frames = new List<(double Scene, double Tape, float Scale)>();
        using var h = new ReplayHost(new Game.KerbsideGame(), run.Replay);
        bool more;
        do
        {
            more = h.Step();
            frames.Add(In(h, () => (h.Run.Clock.SceneTime, h.SecondsPlayed, h.Run.Clock.TimeScale)));
        } while (more);
        Assert.Equal(ReplayHost.Outcome.Reproduced, h.State);
        Assert.Contains(frames, f => f.Scale < 1f);
        var marks = ReplayMarks.Of(h);
        double start = In(h, () => h.Scene.FindOne<RunMarks>()!.DriveStart);
        Assert.Contains(marks, m => m.Kind == MarkKind.Crash);
        foreach (var m in marks)
        {
            var frame = frames.First(f => f.Scene >= m.Clock + start - 1e-9);
            Assert.True(Math.Abs(frame.Tape - m.At) < 1e-6, $"{m.Line} is at {m.At:0.0000} s of the tape, its frame at {frame.Tape:0.0000} s");
        }
        // Slow motion made the tape longer than the game's clock: the two differ by the end.
        Assert.True(frames[^1].Tape - frames[^1].Scene > 1, $"tape {frames[^1].Tape:0.00} s, scene {frames[^1].Scene:0.00} s");
    }
}
