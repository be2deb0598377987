/*
 * Checks how a level is failed: by repeated crashes or a failure volume in the parking scene, and
 * by staying in a wrong-way volume in the gameplay scene, which gives an angry cue. The tests move
 * game time forward in steps and look just before and just after a deadline, since the cues are
 * started and ended by delayed handlers. Those handlers can overlap, so several tests pin down
 * which one ends a cue or cancels a check.
 */
using Kerbside.Game.Rules;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Engine;
using Kerbside.Tests.Levels;

namespace Kerbside.Tests.Rules;

public class FailureTests
{
    private const string G = SceneNames.Gameplay, P = SceneNames.CarParking;

    /// <summary>
    /// Counts requests to show banner 1, skipping the first calls, which were logged before the
    /// part under test.
    /// </summary>
    private static int FailureBanners(ModeStage stage, int before) => stage.Run.Ads.Calls.Skip(before).Count(c => c == "show 1");

    // crash number, what holds right after it (the emoji of a failing crash is gone in the same frame)
    [Theory]
    [InlineData(1, "chances_remaining=1 hate_emoji+ hit_sound> level_fail- engine+ car_canvas+")]
    [InlineData(2, "chances_remaining=2 hate_emoji+ hit_sound> level_fail- engine+ car_canvas+")]
    [InlineData(3, "chances_remaining=3 hate_emoji- hit_sound# level_fail+ engine- drag=50 car_canvas-")]
    [InlineData(4, "chances_remaining=4 hate_emoji- hit_sound# level_fail+ engine-")]
    [InlineData(5, "chances_remaining=5 hate_emoji- hit_sound# level_fail+ engine-")]
    public void Every_marked_crash_counts_and_from_the_third_on_each_fails_the_level(int crash, string expected)
    {
        using var stage = ModeStage.Driving(P);
        int calls = stage.Run.Ads.Calls.Count;
        // Makes the crashes that come before the one under test. The 2 s pause outlasts the 1.5 s
        // emoji, so no earlier handler can disturb the final check.
        for (int i = 1; i < crash; i++)
        {
            stage.Crash("hit_fail");
            stage.Seconds(2);
            stage.Do(() => stage.C.EngineRunning = true); // so that a repeated failure shows
        }
        stage.Crash("hit_fail");
        stage.Expect($"{expected} vibrate={crash}");
        // The counter starts at 1, so it reads 4 after the third crash.
        Assert.Equal(crash + 1, stage.Park.crash_count);
        // Crashes 1 and 2 show no banner and each later one shows one more, so five crashes give
        // 3.
        Assert.Equal(Math.Max(0, crash - 2), FailureBanners(stage, calls));
    }

    [Fact]
    public void The_emoji_of_a_crash_goes_after_1_5_s_and_the_first_crashs_handler_ends_the_second_ones_early()
    {
        using var stage = ModeStage.Driving(P);
        stage.Crash("hit_fail");
        stage.Seconds(1);
        stage.Crash("hit_fail");
        stage.Seconds(0.4);
        stage.Expect("hate_emoji+ hit_sound>");
        // This is 1.6 s after the first crash but only 0.6 s after the second. The first handler,
        // due at 1.5 s, has hidden the emoji that the second crash would have kept until 2.5 s.
        stage.Seconds(0.2);
        stage.Expect("hate_emoji- hit_sound# level_fail-");
    }

    // Untagged bodies, near misses of the tag, and the tag outside the parking mode.
    [Theory]
    [InlineData(P, "")]
    [InlineData(P, "Hit_fail")]
    [InlineData(P, "ENEMIES")]
    [InlineData(G, "hit_fail")]
    public void Touching_a_body_that_does_not_count_changes_nothing(string mode, string tag)
    {
        using var stage = ModeStage.Driving(mode);
        var before = stage.Snapshot();
        stage.Crash(tag);
        Assert.Equal(before, stage.Snapshot().Replace("volume+ ", ""));
        stage.Seconds(2);
        // The crash counter belongs to the parking controller, so it is read in that mode alone; 1
        // is its starting value.
        if (mode == P) Assert.Equal(1, stage.Park.crash_count);
    }

    [Fact]
    public void A_restart_counts_crashes_from_1_again()
    {
        using var stage = ModeStage.Driving(P);
        stage.Crash("hit_fail");
        stage.Crash("hit_fail");
        stage.Do(() => stage.C.Restart());
        // Gives the restart time to finish, so that the counter read below is the new scene's.
        stage.Seconds(4.6);
        stage.Host.Frame();
        Assert.Equal(1, stage.Park.crash_count);
    }

    // Leave the volume after this many seconds (never: stay inside).
    [Theory]
    [InlineData(2.9, 0)]
    [InlineData(null, 1)]
    public void Staying_3_s_in_a_wrong_way_volume_gives_one_angry_cue(double? leaveAfter, int cues)
    {
        using var stage = ModeStage.Driving(G);
        var zone = stage.Enter("wrongway_trigger");
        Assert.True(stage.Rules.isInsideTrigger);
        double t = 0;
        while (t < 10)
        {
            // Leaving clears the flag, so the volume is left once and later steps neither stay nor
            // leave.
            if (leaveAfter is { } l && t >= l && stage.Rules.isInsideTrigger) stage.Leave(zone);
            else if (stage.Rules.isInsideTrigger) stage.Stay(zone);
            stage.Seconds(0.1);
            t += 0.1;
            // Adding 0.1 repeatedly leaves a rounding error, hence the tolerance. At 3.1 s the
            // check has just run and its emoji is still up.
            if (Math.Abs(t - 3.1) < 0.01) Assert.Equal(cues == 1, stage.Gp.hate_emoji.ActiveSelf);
        }
        // After 10 s inside there is still one cue: staying on does not repeat it.
        Assert.Equal(cues, stage.Count(LogLevel.Info, playerscript.LevelFailedLine));
        Assert.Equal(cues, stage.Gp.hit_sound.PlayCount);
        stage.Expect($"hate_emoji- hit_sound# wronyway_panel{(cues == 1 ? '+' : '-')}");
        Assert.Equal(cues == 1, stage.Rules.isInsideTrigger);
        stage.Leave(zone);
        stage.Expect("wronyway_panel-");
    }

    [Fact]
    public void Entering_the_wrong_way_again_starts_a_new_3_s_check()
    {
        using var stage = ModeStage.Driving(G);
        var zone = stage.Enter("wrongway_trigger");
        stage.Seconds(1);
        stage.Leave(zone);
        stage.Seconds(1);
        stage.Enter(zone);
        // The clock is at 4.5 s. The first entry's check would have run at 3 s but was cancelled
        // by leaving; the second, begun at 2 s, is due at 5 s.
        stage.Seconds(2.5);
        Assert.Equal(0, stage.Count(LogLevel.Info, playerscript.LevelFailedLine));
        stage.Seconds(0.6);
        Assert.Equal(1, stage.Count(LogLevel.Info, playerscript.LevelFailedLine));
        stage.Expect("hate_emoji+ hit_sound>");
        stage.Seconds(1.6);
        stage.Expect("hate_emoji- hit_sound#");
    }

    // Leaving one of two overlapping volumes cancels every pending check; staying in the other marks the car inside again.
    [Fact]
    public void Overlapping_wrong_way_volumes_leave_the_car_marked_inside_while_it_stays_in_one()
    {
        using var stage = ModeStage.Driving(G);
        var a = stage.Enter("wrongway_trigger");
        var b = stage.Enter("wrongway_trigger");
        stage.Seconds(1);
        stage.Leave(a);
        // The flag is cleared although the car is still in the other volume, until that one
        // reports a stay.
        Assert.False(stage.Rules.isInsideTrigger);
        stage.Stay(b);
        Assert.True(stage.Rules.isInsideTrigger);
        // The second volume's check was due at 3 s and the clock is now at 4 s, so the stay set
        // the flag without starting a new check.
        stage.Seconds(3);
        Assert.Equal(0, stage.Count(LogLevel.Info, playerscript.LevelFailedLine));
    }

    [Fact]
    public void A_failure_volume_fails_the_parking_level()
    {
        using var stage = ModeStage.Driving(P);
        stage.Enter("levelfail");
        stage.Expect("volume- level_fail+ engine- drag=50 car_canvas- loading_panel-");
        Assert.True(stage.Run.Ads.IsBannerShown(1));
    }
}
