using System.Numerics;
using Kerbside.Game.Levels;
using Kerbside.Game.Replays;
using Kerbside.Game.Scenes;
using Kerbside.Game.Scenes.Mode;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Replays;

namespace Kerbside.Tests.Replays;

/// <summary>
/// The replay's marks and frames: each mark a tick on the timeline that goes to it, the previous and
/// next mark by key, a frame forward and back while paused (back the same frame as before, to the
/// bit), the seconds round a mark slowed with slow at marks, a mark's words on the screen near it, and a
/// theatre opened at a mark standing a few seconds before it, slowed, from the camera of its kind.
/// </summary>
public class ReplayMarksViewerTests
{
    private static T In<T>(HostBase host, Func<T> f)
    {
        using (host.Run.Enter()) return f();
    }

    private static readonly Lazy<Replay> Drift = new(() => ReplayRuns.Autopilot(SceneNames.CarDrifting, 0));

    /// <summary>A menu with the theatre opened over it, watching.</summary>
    private static (HeadlessHost Host, ReplayTheatre Theatre) Watching(Replay replay, bool check = false, RunMark? at = null)
    {
        var host = new HeadlessHost(new Game.KerbsideGame(), ReplayRuns.StoreFor(SceneNames.CarParking, 0));
        host.Start(SceneNames.MainMenu);
        host.Frame();
        var theatre = In(host, () => ReplayTheatre.Open(host.Scene, replay, check, at: at));
        Assert.True(host.RunUntil(() => theatre.State == ReplayTheatre.Phase.Watching, 60 * 30), $"{theatre.State} {theatre.Problem}");
        return (host, theatre);
    }

    private static Vector3 CarOnScreen(ReplayTheatre t) => In(t.Host!, () => t.Host!.Run.Instance<ModeController>()!.Car.Position);

    [Fact]
    public void Marks_are_ticks_that_go_to_their_moment_and_keys_go_to_the_previous_and_next()
    {
        var replay = Drift.Value;
        var (host, t) = Watching(replay);
        using var _ = host;
        var marks = ReplayMarks.Known(replay)!;
        Assert.True(marks.Count >= 3, $"{marks.Count} marks");
        Assert.Equal(marks, t.Marks);
        host.Frame();
        var view = In(host, () => host.Scene.FindOne<ReplayScreenView>()!);
        Assert.Equal(marks.Count, view.Ticks.Count);
        for (int i = 0; i < marks.Count; i++)
        {
            Assert.Equal((float)t.FractionOf(marks[i]), view.Ticks[i].Anchor.X, 4);
            Assert.Equal(ReplayScreen.ColourOf(marks[i].Kind), view.Ticks[i].Color);
        }

        // Down: the first mark, a few seconds before it; again: the second; Up: back to the first.
        host.Tap(Key.Down);
        Assert.Equal(0, t.Chosen);
        host.Tap(Key.Down);
        Assert.Equal(1, t.Chosen);
        host.Tap(Key.Up);
        Assert.Equal(0, t.Chosen);
        // A click on the last tick goes there; the run catches up with it and stands a few seconds before it.
        Do(host, () => { if (t.Playing) t.TogglePause(); });
        var last = view.Ticks[^1];
        host.Click(In(host, () => last.Center));
        Assert.Equal(marks.Count - 1, t.Chosen);
        Assert.True(host.RunUntil(() => t.Behind == 0, 60 * 20));
        Assert.Equal(marks[^1].At - ReplayTheatre.LeadSeconds, t.At, 6);
        Assert.True(t.Host!.SecondsPlayed >= marks[^1].At - ReplayTheatre.LeadSeconds - 1e-6);
        // Past the last mark there is no next one; Up from there goes back to the one before.
        host.Tap(Key.Down);
        Assert.Equal(marks.Count - 1, t.Chosen);
        host.Tap(Key.Up);
        Assert.Equal(marks.Count - 2, t.Chosen);
    }

    private static void Do(HostBase host, Action a)
    {
        using (host.Run.Enter()) a();
    }

    [Fact]
    public void Paused_the_run_steps_a_frame_on_and_back_to_the_same_frame_as_before()
    {
        var (host, t) = Watching(Drift.Value);
        using var _ = host;
        Do(host, () => t.SeekTo(0.5));
        Assert.True(host.RunUntil(() => t.Behind == 0, 60 * 20));
        host.Tap(Key.Space);
        Assert.False(t.Playing);
        int start = t.Host!.FramesPlayed;
        var seen = new List<Vector3> { CarOnScreen(t) };
        for (int i = 0; i < 4; i++)
        {
            host.Tap(Key.Period);
            Assert.Equal(start + i + 1, t.Host!.FramesPlayed);
            seen.Add(CarOnScreen(t));
        }
        Assert.True(Vector3.Distance(seen[0], seen[^1]) > 0.1f, "the car did not move in four frames");
        // Back, a frame at a time: each time the frame before, where the car was then.
        for (int i = 3; i >= 0; i--)
        {
            host.Tap(Key.Comma);
            Assert.True(host.RunUntil(() => t.Behind == 0 && t.Host!.FramesPlayed == start + i, 60 * 20), $"at frame {t.Host!.FramesPlayed}, not {start + i}");
            Assert.Equal(seen[i], CarOnScreen(t));
        }
        Assert.False(t.Playing);
        Assert.True(t.Stepping);

        // Further back than a frame: the run is played again from its start, and until it is there the
        // frame on the screen stays as it was. (Slowly: a small share of each frame for the playback.)
        t.StepBudget = 0.3;
        var shown = t.Host!;
        int shownFrames = shown.FramesPlayed;
        Do(host, () => t.SeekTo(0.1));
        host.Frame();
        bool waited = false;
        Assert.True(host.RunUntil(() =>
        {
            if (t.Rewinding)
            {
                waited = true;
                Assert.Same(shown, t.Host);
                Assert.Equal(shownFrames, shown.FramesPlayed);
            }
            return !t.Rewinding && t.Behind == 0;
        }, 60 * 20));
        Assert.True(waited, "the run played again was there at once");
        Assert.NotSame(shown, t.Host);
        Assert.True(t.Host!.SecondsPlayed < shown.SecondsPlayed);
    }

    [Fact]
    public void Slow_at_marks_plays_the_seconds_round_a_mark_slowly_and_the_rest_at_the_speed_chosen_and_says_the_mark()
    {
        var replay = Drift.Value;
        var (host, t) = Watching(replay);
        using var _ = host;
        var view = In(host, () => host.Scene.FindOne<ReplayScreenView>()!);
        host.Tap(Key.S);
        Assert.True(t.SlowAtMarks);
        host.Tap(Key.D3);
        bool slowed = false, fast = false;
        double before = t.Position;
        while (t.Playing)
        {
            host.Frame();
            double step = t.Position - before;
            before = t.Position;
            if (t.Behind > 0 || step <= 0 || t.At >= replay.Seconds - 1e-6) continue;
            double now = t.At;
            bool near = t.Marks.Any(m => now >= m.At - ReplayTheatre.SlowBefore + 0.1 && now <= m.At + ReplayTheatre.SlowAfter - 0.1);
            bool far = t.Marks.All(m => now < m.At - ReplayTheatre.SlowBefore - 0.3 || now > m.At + ReplayTheatre.SlowAfter + 0.3);
            if (near) { Assert.Equal(HeadlessHost.DefaultFrameTime * ReplayTheatre.SlowSpeed, step, 4); slowed = true; }
            if (far) { Assert.Equal(HeadlessHost.DefaultFrameTime * 4, step, 4); fast = true; }
            // Near a mark its words are on the screen.
            var speaking = t.Speaking;
            if (near)
            {
                Assert.NotNull(speaking);
                Assert.True(view.Words.Owner.ActiveSelf);
                Assert.Equal(ReplayScreenView.WordsOf(speaking), view.WordsText.Text);
            }
            if (t.Marks.All(m => now < m.At - ReplayTheatre.WordsBefore - 0.1 || now > m.At + ReplayTheatre.WordsAfter + 0.1)) Assert.Null(speaking);
        }
        Assert.True(slowed && fast, $"slowed {slowed}, fast {fast}");
    }

    [Fact]
    public void A_theatre_opened_at_a_mark_stands_before_it_slowed_and_a_file_s_marks_come_with_its_check()
    {
        var replay = Drift.Value;
        var known = ReplayMarks.Known(replay)!;
        var mark = known.Last(m => m.Kind == MarkKind.Drift);
        // A copy is a file read afresh: nothing known of it until it has been played.
        var file = ReplayRuns.Copy(replay);
        Assert.Null(ReplayMarks.Known(file));
        var (host, t) = Watching(file, check: true, at: mark);
        using var _ = host;
        Assert.Equal(known.Select(m => m.Line), t.Marks.Select(m => m.Line));
        Assert.Equal(known.ToList().IndexOf(mark), t.Chosen);
        Assert.True(t.SlowAtMarks && t.Playing);
        Assert.Equal(ReplayTheatre.ViewFor(MarkKind.Drift), t.View);
        Assert.True(host.RunUntil(() => t.Behind == 0, 60 * 20));
        double at = t.At;
        Assert.InRange(at, mark.At - ReplayTheatre.LeadSeconds, mark.At - ReplayTheatre.LeadSeconds + 0.2);
        Assert.Equal(mark.Words, t.Speaking?.Words);
        // It plays on through the mark slowly.
        Assert.True(host.RunUntil(() => t.At >= mark.At, 60 * 30));
        Assert.Equal(ReplayTheatre.SlowSpeed, t.PlaySpeed);
    }
}
