/*
 * Runs the whole drift level on the autopilot, course by course, and checks what a player would
 * have earned by the end. A callback runs as the scene advances, recording coin changes, the drift
 * display and the moment the scorer goes off, and stops the run once the completion panel is up.
 * The assertions afterwards compare that record with the course's checkpoints, the progress rules
 * and the stored unlock level.
 */
using Kerbside.Game.Drift;
using Kerbside.Game.Driving;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;
using Kerbside.Game.Scenes.Drift;
using Kerbside.Platform.Vehicle;
using Xunit.Abstractions;

namespace Kerbside.Tests.DriftMode;

public class AutopilotCourseTests(ITestOutputHelper output)
{
    /// <summary>Frames of 1/30 s keep the five runs quick; physics still steps at its fixed 1/50 s.</summary>
    private const double FrameTime = 1.0 / 30.0;

    /// <summary>Longest a course may take, opening included, in seconds of game time.</summary>
    private const double Limit = 180;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_autopilot_drifts_each_course_to_its_finish_through_every_checkpoint(int level)
    {
        // A balance other than zero shows that payments are added to what the player already has;
        // the record below holds differences, not totals.
        const int Before = 1000;
        using var d = DriftScene.Start(level, autopilot: true, frameTime: FrameTime, coins: Before);
        var c = d.C;
        var pilot = d.Car.GetComponent<Autopilot>()!;
        Assert.False(d.Car.GetComponent<PlayerDriver>()!.Enabled);

        var payments = new List<int>();
        int last = Before, shownWithPayment = 0;
        bool displayed = false, angleRead = false;
        float finished = 0f;
        // The opening's end is reckoned from the clock as the scene is handed over, so the drive
        // time leaves the opening out.
        float cutsceneEnd = (float)d.Run.Clock.GameTime + Kerbside.Game.Levels.cardrifting.CutsceneSeconds;
        bool complete = d.Host.RunUntil(() =>
        {
            int coins = d.Coins;
            // A payment is noticed as a change in the stored balance since the last look. Two
            // payments between looks would merge into one entry and fail the exact list below.
            if (coins != last)
            {
                payments.Add(coins - last);
                if (c.checkpoint_panel.ActiveSelf) shownWithPayment++;
                last = coins;
            }
            displayed |= d.Scorer.driftingObject.ActiveSelf;
            angleRead |= d.Scorer.driftAngleText.Text != "0°";
            if (finished == 0f && !d.Scorer.Enabled) finished = (float)d.Run.Clock.GameTime; // the end volume switches the scorer off
            return c.complete_panel.ActiveSelf;
        }, (int)(Limit / FrameTime));

        // Printed before the assertions so that a failing run reports its figures too. If the
        // scorer never went off, finished is still 0 and this time comes out negative.
        float drive = finished - cutsceneEnd;
        output.WriteLine($"course {level}: finished {complete} {drive:0.0} s from the start line to the finish, drift score {d.Scorer.totalScore:0}, coins {string.Join(" ", payments)}");
        Assert.True(complete, $"course {level} not finished: route point {pilot.TargetIndex} of {pilot.Route.Count}, car at {d.Car.Position}");
        Assert.True(d.Scorer.totalScore > 0, "no drift was banked");
        Assert.True(displayed && angleRead, "the drift display never showed, or the angle never moved");
        Assert.Equal(d.Scorer.totalScoreText.Text, NumberPattern.Parse("###,###,000").Format(d.Scorer.totalScore));

        // Each checkpoint paid 50 with its panel up, then the first completion 500 plus the scene's bonus.
        int gates = d.Course.Checkpoints.Count;
        Assert.Equal([.. Enumerable.Repeat(ProgressRules.DriftCheckpointCoins, gates), ProgressRules.CompletionCoins + CarDriftingScene.ShowMoney], payments);
        // The list holds one payment more than there are gates, so this also demands that the
        // completion payment came with the checkpoint panel down.
        Assert.Equal(gates, shownWithPayment);
        // The run began with this level as the highest open one, so completing it must open the
        // next: course 0 stores 1.
        Assert.Equal(level + 1, d.Prefs.GetInt(Keys.UnlockLevel_drift));
        Assert.Equal(0, d.Run.Log.ErrorCount);
    }
}
