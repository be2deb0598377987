/*
 * Checks the three ways a component can defer work: calls scheduled by handler name, routines that
 * yield waits, and real-time continuations. Tests queue the work inside a host.Run.Enter() block,
 * advance the host by game seconds or by frames, and compare what ran, and when, with what was
 * due. They also pin down what ends pending work: a named call outlives the hiding of its object
 * but not its scene, while a routine ends as soon as its object is hidden. Frames are taken as
 * 1/60 second long, so expected times allow about one frame of lateness.
 */
using Kerbside.Platform.Engine;

namespace Kerbside.Tests.Engine;

public class TimerTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Keeps the scene time beside the name, so a test can check the order of the calls and
        /// also how late one ran.
        /// </summary>
        public readonly List<(string What, double At)> Seen = new();
        public void ping() => Seen.Add(("ping", Clock.SceneTime));
        public void pong() => Seen.Add(("pong", Clock.SceneTime));

        /// <summary>
        /// An iterator body does not run when the method is called, so "step 0" is recorded once
        /// the routine is first advanced. The same wait is yielded twice, which puts the three
        /// steps one wait apart.
        /// </summary>
        public IEnumerator<Wait> Steps(Wait wait)
        {
            Seen.Add(("step 0", Clock.SceneTime));
            yield return wait;
            Seen.Add(("step 1", Clock.SceneTime));
            yield return wait;
            Seen.Add(("step 2", Clock.SceneTime));
        }
    }

    [Fact]
    public void Several_pending_calls_of_one_handler_each_run_and_cancelling_touches_only_that_component()
    {
        Recorder a = null!, b = null!;
        using var host = FixtureGame.Host(s =>
        {
            a = s.CreateObject("a").AddComponent<Recorder>();
            b = s.CreateObject("b").AddComponent<Recorder>();
        });
        using (host.Run.Enter())
        {
            a.Schedule(nameof(Recorder.ping), 1f);
            a.Schedule(nameof(Recorder.ping), 2f);
            a.Schedule(nameof(Recorder.pong), 1.5f);
            b.Schedule(nameof(Recorder.ping), 1f);
            // Cancelling by name removes both pending pings of a, at 1 s and 2 s. Its pong at 1.5
            // s and b's ping stay due.
            a.CancelScheduled(nameof(Recorder.ping));
        }
        host.RunGameSeconds(3);
        Assert.Equal(["pong"], a.Seen.Select(l => l.What));
        Assert.Single(b.Seen);

        using (host.Run.Enter())
        {
            // Identical calls are not merged: two with the same handler and time both run, which
            // brings b from 1 entry to 3.
            b.Schedule(nameof(Recorder.ping), 0.5f);
            b.Schedule(nameof(Recorder.ping), 0.5f);
        }
        host.RunGameSeconds(1);
        Assert.Equal(3, b.Seen.Count);
    }

    [Fact]
    public void A_call_runs_on_the_first_frame_at_or_after_its_time_and_calls_run_in_the_order_they_fall_due()
    {
        Recorder r = null!;
        using var host = FixtureGame.Host(s => r = s.CreateObject("r").AddComponent<Recorder>());
        using (host.Run.Enter())
        {
            // Queued first but due second, so the expected order can come only from the due times.
            r.Schedule(nameof(Recorder.pong), 0.5f);
            r.Schedule(nameof(Recorder.ping), 0.25f);
        }
        host.RunGameSeconds(1);
        Assert.Equal(["ping", "pong"], r.Seen.Select(l => l.What));
        // Due at 0.5, the call may wait for the next frame, so the latest accepted time is 0.5 +
        // 1/60, about 0.517. The 1e-9 absorbs rounding in the summed clock.
        Assert.InRange(r.Seen[1].At, 0.5, 0.5 + 1 / 60.0 + 1e-9);
    }

    [Fact]
    public void Named_calls_survive_a_hidden_object_but_end_with_the_scene()
    {
        Recorder r = null!;
        using var host = FixtureGame.Host(s => r = s.CreateObject("r").AddComponent<Recorder>());
        using (host.Run.Enter())
        {
            // The two times lie on either side of the load below: ping at 0.2 must run while the
            // object is hidden, and pong at 0.6 is still pending when the scene goes at about 0.4.
            r.Schedule(nameof(Recorder.ping), 0.2f);
            r.Schedule(nameof(Recorder.pong), 0.6f);
            r.Owner.SetActive(false);
        }
        host.RunGameSeconds(0.4);
        Assert.Equal(["ping"], r.Seen.Select(l => l.What));
        using (host.Run.Enter()) host.Run.Scenes.Load("other");
        host.RunGameSeconds(1);
        Assert.Single(r.Seen);
    }

    [Fact]
    public void A_routine_ends_when_its_object_is_hidden_or_destroyed_and_stops_by_handle()
    {
        Recorder hidden = null!, destroyed = null!, stopped = null!, free = null!;
        using var host = FixtureGame.Host(s =>
        {
            hidden = s.CreateObject("h").AddComponent<Recorder>();
            destroyed = s.CreateObject("d").AddComponent<Recorder>();
            stopped = s.CreateObject("s").AddComponent<Recorder>();
            free = s.CreateObject("f").AddComponent<Recorder>();
        });
        Routine handle;
        using (host.Run.Enter())
        {
            // With waits of 0.5 s the steps fall at about 0, 0.5 and 1.0 s of game time.
            foreach (var r in new[] { hidden, destroyed, free }) r.StartRoutine(r.Steps(Wait.GameSeconds(0.5)));
            handle = stopped.StartRoutine(stopped.Steps(Wait.GameSeconds(0.5)));
        }
        // 0.6 s lies between the first and second wait, so all four routines have recorded two
        // steps and have one left when three of them are ended.
        host.RunGameSeconds(0.6);
        using (host.Run.Enter())
        {
            hidden.Owner.SetActive(false);
            hidden.Owner.SetActive(true); // shown again: the routine stays ended
            destroyed.Owner.Destroy();
            stopped.StopRoutine(handle);
        }
        // Brings the total to 1.6 s, well past the last step, so a step still missing means the
        // routine ended and is not merely late.
        host.RunGameSeconds(1);
        Assert.Equal(["step 0", "step 1", "step 2"], free.Seen.Select(l => l.What));
        foreach (var r in new[] { hidden, destroyed, stopped })
            Assert.Equal(["step 0", "step 1"], r.Seen.Select(l => l.What));
        Assert.False(handle.IsRunning);
    }

    /// <summary>
    /// Two game seconds take 2 / scale real seconds: 2 at scale 1 and 4 at scale 0.5. The real-time
    /// wait takes 2 in both cases.
    /// </summary>
    [Theory]
    [InlineData(1.0, 2.0)]
    [InlineData(0.5, 4.0)]
    public void Game_time_waits_follow_the_time_scale_and_real_time_waits_do_not(double scale, double gameWaitRealSeconds)
    {
        Recorder game = null!, real = null!;
        // -1 stands for "never finished", so a wait that does not complete fails the time checks
        // below.
        double realDoneAt = -1, gameDoneAt = -1;
        using var host = FixtureGame.Host(s =>
        {
            game = s.CreateObject("g").AddComponent<Recorder>();
            real = s.CreateObject("r").AddComponent<Recorder>();
        });
        using (host.Run.Enter())
        {
            host.Run.Clock.TimeScale = (float)scale;
            game.StartRoutine(Wait1(game, Wait.GameSeconds(2), () => gameDoneAt = host.Run.Clock.RealTime));
            real.StartRoutine(Wait1(real, Wait.RealSeconds(2), () => realDoneAt = host.Run.Clock.RealTime));
        }
        // 300 frames are 5 s of real time, enough for the longest expected wait of 4 s.
        host.RunFrames(60 * 5);
        // The tolerance is a little more than one frame (1/60 is about 0.017), as a wait can end
        // only on a frame.
        Assert.Equal(2.0, realDoneAt, 0.02);
        Assert.Equal(gameWaitRealSeconds, gameDoneAt, 0.02);
    }

    /// <summary>
    /// done runs in the same step that resumes after the wait, so the clock it reads is the moment
    /// the wait ended.
    /// </summary>
    private static IEnumerator<Wait> Wait1(Component _, Wait w, Action done)
    {
        yield return w;
        done();
    }

    [Fact]
    public void A_real_time_continuation_waits_real_time_even_when_game_time_is_frozen_and_is_dropped_with_its_component()
    {
        Recorder r = null!, gone = null!;
        int ran = 0, dropped = 0;
        using var host = FixtureGame.Host(s =>
        {
            r = s.CreateObject("r").AddComponent<Recorder>();
            gone = s.CreateObject("gone").AddComponent<Recorder>();
        });
        using (host.Run.Enter())
        {
            // Freezes game time altogether, so a continuation that counted game seconds would
            // never come due.
            host.Run.Clock.TimeScale = 0;
            r.AfterRealTime(0.2, () => ran++);
            gone.AfterRealTime(0.2, () => dropped++);
            gone.Destroy();
            r.AfterRealTime(0, () => ran += 10); // a zero wait runs within the call
        }
        Assert.Equal(10, ran);
        // 13 frames are about 0.217 s, just past the 0.2 s wait; 12 would land on the limit
        // itself. The pending continuation adds 1 to the 10 already there, and that of the
        // destroyed component adds nothing.
        host.RunFrames(13);
        Assert.Equal(11, ran);
        Assert.Equal(0, dropped);
    }
}
