using System.Numerics;
using Kerbside.Game.Drift;
using Kerbside.Platform.Engine;

namespace Kerbside.Tests.Drift;

public class DriftScoringTests
{
    /// <summary>10 m/s at 8° to the heading: fast, but measures about 7.3°, under the minimum angle.</summary>
    private static readonly Vector3 Creep = 10f * new Vector3(MathF.Sin(8f * MathUtil.Deg2Rad), 0f, MathF.Cos(8f * MathUtil.Deg2Rad));

    private const double Frame = 1.0 / 60.0;

    [Theory]
    [InlineData(1.0f)]
    [InlineData(0.35f)]
    public void Each_start_request_completes_its_delay_of_real_time_later_and_resets_the_multiplier(float timeScale)
    {
        using var rig = DriftRig.Build();
        // A frame time that is exact in binary keeps every request's due time off a frame boundary.
        rig.Host.FrameTime = 1.0 / 64;
        rig.TimeScale = timeScale;
        rig.DriveFrames(DriftRig.Slide, sliding: true, frames: 96);

        var requests = rig.Samples.Where(s => s.RequestDue).ToList();
        var resets = rig.Samples.Where(s => s.IsDrifting && s.Factor == 1f).ToList();
        var firstOn = rig.Samples.First(s => s.IsDrifting);

        // A request on every frame until the first one completes, each completing on its own.
        Assert.Equal(firstOn.Frame, requests[^1].Frame);
        Assert.Equal(requests.Count, resets.Count);
        for (int i = 0; i < requests.Count; i++)
            Assert.InRange(resets[i].RealTime - requests[i].RealTime, 0.2, 0.2 + rig.Host.FrameTime);
        Assert.Equal(firstOn.Frame, resets[0].Frame);

        // From the last reset on the multiplier climbs by the game time that passes.
        var last = rig.Last;
        Assert.Equal(1f + (float)(last.GameTime - resets[^1].GameTime), last.Factor, 1e-4);
        Assert.True(last.Score > 0);
        Assert.Equal(Rgba.Black, last.ScoreColor);
    }

    [Theory]
    [InlineData(0.2f, 200)]
    [InlineData(0.0125f, 12)]   // 12.5 ms: halves go to the even number
    [InlineData(0.0625f, 62)]
    [InlineData(0.1875f, 188)]
    [InlineData(0.0004f, 0)]    // under half a millisecond: no wait at all
    public void A_start_waits_the_delay_in_whole_milliseconds_rounded_half_to_even(float delay, int milliseconds)
    {
        using var rig = DriftRig.Build(d => d.driftingDelay = delay);
        rig.Host.FrameTime = 1.0 / 1024;
        rig.DriveFrames(DriftRig.Slide, sliding: true, frames: 1);
        rig.DriveFrames(DriftRig.Straight, sliding: false, frames: 300);

        var request = Assert.Single(rig.Samples, s => s.RequestDue);
        var on = rig.Samples.First(s => s.IsDrifting);
        double waited = on.RealTime - request.RealTime;
        Assert.InRange(waited, milliseconds / 1000.0, milliseconds / 1000.0 + rig.Host.FrameTime - 1e-9);
    }

    [Fact]
    public void With_no_delay_a_start_completes_within_its_own_frame()
    {
        using var rig = DriftRig.Build(d => d.driftingDelay = 0f);
        rig.DriveFrames(DriftRig.Slide, sliding: true, frames: 1);
        var first = rig.Last;
        Assert.True(first.IsDrifting);
        Assert.True(first.DisplayShown);
        Assert.Equal(1f + first.DeltaTime, first.Factor);
        Assert.Equal(first.DeltaTime * rig.Scorer.driftAngle, first.Score);

        // Its stop phase is the warning alone: banked just after a tenth of a second.
        rig.Drive(DriftRig.Straight, sliding: false, gameSeconds: 0.15);
        Assert.Equal(first.Score, rig.Last.Total);
        Assert.False(rig.Last.IsDrifting);
    }

    [Fact]
    public void A_slide_of_one_frame_still_becomes_a_drift_that_scores_through_its_stop_phase_and_is_banked()
    {
        using var rig = DriftRig.Build();
        rig.DriveFrames(DriftRig.Slide, sliding: true, frames: 1);
        rig.Drive(Creep, sliding: false, gameSeconds: 2.0);

        Assert.Single(rig.Samples, s => s.RequestDue);
        var on = rig.Samples.Where(s => s.IsDrifting).ToList();
        Assert.InRange(on[^1].GameTime - on[0].GameTime, 0.9 - 2 * Frame, 0.9 + 2 * Frame);

        // Scored at the creeping angle with a multiplier from 1: angle × (T + T²/2) for T of about 0.9 s.
        float angle = rig.Scorer.driftAngle;
        Assert.InRange(angle, 7f, 7.5f);
        static double Integral(double a, double t) => a * (t + t * t / 2);
        Assert.InRange(rig.Last.Total, Integral(angle, 0.9 - 2 * Frame), Integral(angle, 0.9 + 2 * Frame));
        Assert.Equal((0f, false), (rig.Last.Score, rig.Last.DisplayShown));
        Assert.Equal("000", rig.Current.Text);
    }

    [Theory]
    [InlineData(0.05)]  // before the label warns
    [InlineData(0.5)]   // after it warns, before the drift is banked
    public void A_drift_taken_up_again_before_it_is_banked_keeps_its_score_and_multiplier(double pause)
    {
        using var rig = DriftRig.Build();
        rig.Drive(DriftRig.Slide, sliding: true, gameSeconds: 1.5);
        var before = rig.Last;
        Assert.True(before.IsDrifting);
        rig.Drive(DriftRig.Straight, sliding: false, gameSeconds: pause);
        var paused = rig.Last;
        rig.Drive(DriftRig.Slide, sliding: true, gameSeconds: 0.5);
        var after = rig.Last;

        var since = rig.Samples.Where(s => s.Frame > before.Frame).ToList();
        Assert.All(since, s => Assert.True(s.IsDrifting && s.Total == 0f));
        // The multiplier went on climbing through the pause; it was never set back to 1.
        Assert.Equal(before.Factor + (float)(after.GameTime - before.GameTime), after.Factor, 1e-4);
        Assert.Equal(before.Score, paused.Score); // a straight car adds nothing, and nothing is lost
        Assert.True(after.Score > before.Score);
        Assert.Equal(pause > 0.1, since.Any(s => s.ScoreColor == rig.Scorer.nearStopColor));
        Assert.Equal((Rgba.Black, false), (after.ScoreColor, after.HandleHeld));

        rig.Drive(DriftRig.Straight, sliding: false, gameSeconds: 2.0);
        Assert.Equal(after.Score, rig.Last.Total); // banked once
        Assert.Equal((0f, false, false), (rig.Last.Score, rig.Last.DisplayShown, rig.Last.IsDrifting));
        Assert.Contains(rig.Samples, s => s.ScoreColor == rig.Scorer.driftEndedColor);
    }

    [Theory]
    [InlineData(0.95, true)]  // the new drift starts while the banked score is still up
    [InlineData(1.6, false)]  // the stop routine has cleared it first
    public void A_start_completing_while_the_banked_score_is_shown_carries_that_score_into_the_new_drift(double gap, bool carries)
    {
        using var rig = DriftRig.Build();
        rig.Drive(DriftRig.Slide, sliding: true, gameSeconds: 1.0);
        float first = rig.Last.Score;
        rig.Drive(DriftRig.Straight, sliding: false, gameSeconds: gap);
        Assert.Equal(first, rig.Last.Total);
        long gapEnd = rig.Last.Frame;
        rig.Drive(DriftRig.Slide, sliding: true, gameSeconds: 1.0);

        var restart = rig.Samples.First(s => s.Frame > gapEnd && s.IsDrifting);
        Assert.Equal(carries ? first : 0f, restart.Score);
        Assert.Equal(1f, restart.Factor);
        Assert.Equal(carries, rig.Samples.All(s => s.Frame <= rig.Samples.First(x => x.IsDrifting).Frame || s.DisplayShown));

        float second = rig.Last.Score;
        rig.Drive(DriftRig.Straight, sliding: false, gameSeconds: 2.0);
        Assert.Equal(first + second, rig.Last.Total); // a carried score is banked a second time
    }

    [Fact]
    public void Frozen_game_time_holds_the_score_the_multiplier_and_the_stop_routine_but_not_a_waiting_start()
    {
        using var rig = DriftRig.Build();
        rig.TimeScale = 0f;
        rig.DriveFrames(DriftRig.Slide, sliding: true, frames: 30);
        Assert.Equal((true, true, 1f, 0f), (rig.Last.IsDrifting, rig.Last.DisplayShown, rig.Last.Factor, rig.Last.Score));

        rig.TimeScale = 1f;
        rig.Drive(DriftRig.Slide, sliding: true, gameSeconds: 1.0);
        var drifting = rig.Last;
        rig.TimeScale = 0f;
        rig.DriveFrames(DriftRig.Straight, sliding: false, frames: 180);
        var frozen = rig.Last;
        Assert.Equal((true, drifting.Factor, drifting.Score, 0f), (frozen.IsDrifting, frozen.Factor, frozen.Score, frozen.Total));
        Assert.Equal((Rgba.Black, true), (frozen.ScoreColor, frozen.HandleHeld)); // not even the first tenth of a second has passed

        rig.TimeScale = 1f;
        rig.Drive(DriftRig.Straight, sliding: false, gameSeconds: 1.0);
        Assert.Equal(drifting.Score, rig.Last.Total);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_start_still_waiting_when_the_scene_is_left_changes_nothing(bool leave)
    {
        using var rig = DriftRig.Build();
        rig.DriveFrames(DriftRig.Slide, sliding: true, frames: 1);
        if (leave)
            using (rig.Host.Run.Enter()) rig.Host.Run.Scenes.Load("other");
        rig.Host.RunFrames(30);

        Assert.Equal(!leave, rig.Scorer.isDrifting);
        Assert.Equal(leave ? Rgba.White : Rgba.Black, rig.Current.Color);
        Assert.Equal(0, rig.Host.Run.Log.ErrorCount);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0f)]
    public void An_error_inside_a_start_is_caught_and_logged_and_the_start_goes_no_further(float delay)
    {
        using var rig = DriftRig.Build(d =>
        {
            d.driftingDelay = delay;
            d.currentScoreText = null!;
        });
        rig.Drive(DriftRig.Slide, sliding: true, gameSeconds: 0.5);

        Assert.False(rig.Scorer.isDrifting);
        Assert.Equal(0f, rig.Scorer.currentScore);
        Assert.Contains(rig.Host.Run.Log.Lines, l =>
            l.Level == LogLevel.Error && l.Text.StartsWith("DriftManager: a drift start failed: NullReferenceException", StringComparison.Ordinal));
    }

    [Fact]
    public void A_disabled_scorer_runs_none_of_its_steps()
    {
        using (var off = DriftRig.Build(d => d.Enabled = false))
        {
            off.Drive(DriftRig.Slide, sliding: true, gameSeconds: 1.0);
            Assert.True(off.Display.ActiveSelf); // not even hidden at the start
            Assert.Equal(("", "", "", ""), (off.Total.Text, off.Factor.Text, off.Current.Text, off.Angle.Text));
            Assert.Equal((0f, 0f, false), (off.Scorer.speed, off.Scorer.driftAngle, off.Scorer.isDrifting));
        }

        // Switched off in the middle of a drift, as the drift ending does: everything stands still.
        using var rig = DriftRig.Build();
        rig.Drive(DriftRig.Slide, sliding: true, gameSeconds: 1.0);
        var atEnd = rig.Last;
        var labels = (rig.Total.Text, rig.Factor.Text, rig.Current.Text, rig.Angle.Text);
        rig.Scorer.Enabled = false;
        rig.Drive(Creep, sliding: false, gameSeconds: 2.0);
        Assert.Equal(labels, (rig.Total.Text, rig.Factor.Text, rig.Current.Text, rig.Angle.Text));
        Assert.Equal((true, atEnd.Factor, atEnd.Score, 0f, false), (rig.Last.IsDrifting, rig.Last.Factor, rig.Last.Score, rig.Last.Total, rig.Last.HandleHeld));
    }
}
