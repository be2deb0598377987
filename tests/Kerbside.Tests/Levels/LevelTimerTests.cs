/*
 * Checks the countdown of a parking level: its starting time, its label, its run-out message and
 * its registration. Each test builds a headless stage through Parking, which has already run one
 * frame when it returns, so the first label read belongs to a clock one step below its full time.
 * The tests then move game time on through the stage and read the label, the timer's fields and
 * the run's log. The static registration is read through Get, while the stage's run is entered.
 */
using Kerbside.Game.Levels;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Tests.Levels;

public class LevelTimerTests
{
    /// <summary>
    /// The timers are made while the scene is being built, either ahead of the controller object or
    /// after its fields are filled, so they take part in the scene's normal start. sceneTime counts
    /// only where the level gives no time of its own.
    /// </summary>
    private static ModeStage Parking(int level, float sceneTime = 0f, int timers = 1, bool timersFirst = false)
    {
        void MakeTimers(Scene s)
        {
            for (int i = 0; i < timers; i++)
            {
                var o = s.CreateObject($"timer{i}");
                var t = o.AddComponent<TimerSecondss>();
                t.timeRemaining = sceneTime;
                t.timeText = o.AddComponent<Label>();
            }
        }
        return timersFirst
            ? ModeStage.Of<carparking>(level, before: MakeTimers)
            : ModeStage.Of<carparking>(level, setup: (s, _) => MakeTimers(s));
    }

    private static TimerSecondss Timer(ModeStage stage, int i = 0) => stage[$"timer{i}"].GetComponent<TimerSecondss>()!;

    [Fact]
    public void Level_0_counts_down_from_one_minute_and_says_once_a_frame_after_zero_that_time_has_run_out()
    {
        using var stage = Parking(0);
        var timer = Timer(stage);
        Assert.Equal("01:00", timer.timeText.Text);
        // With 59.9 seconds gone, at most a tenth of a second is left, and the label still reads
        // 00:01 because it counts a second that has begun.
        stage.Seconds(59.9);
        Assert.Equal("00:01", timer.timeText.Text);
        Assert.True(stage.Host.RunUntil(() => timer.timeRemaining <= 0, 60));
        Assert.Equal("00:00", timer.timeText.Text);
        // Reaching zero and reporting it fall in different frames: the label already reads 00:00,
        // but the message comes with the next frame.
        Assert.Equal(0, stage.Count(LogLevel.Info, TimerSecondss.RunOutLine));
        stage.Host.Frame();
        Assert.Equal(1, stage.Count(LogLevel.Info, TimerSecondss.RunOutLine));
        Assert.False(timer.timerIsRunning);
        Assert.Equal(0f, timer.timeRemaining);
        stage.Seconds(5);
        Assert.Equal(1, stage.Count(LogLevel.Info, TimerSecondss.RunOutLine));
        Assert.Equal("00:00", timer.timeText.Text);
    }

    // Made ahead of the controller, the timer starts first and still finds the level being played.
    [Theory]
    [InlineData(1, "02:00", false)]
    [InlineData(8, "09:00", false)]
    [InlineData(8, "09:00", true)]
    public void Each_level_up_to_8_has_a_minute_more(int level, string first, bool timerFirst)
    {
        using var stage = Parking(level, timersFirst: timerFirst);
        Assert.Equal(first, Timer(stage).timeText.Text);
        Assert.Equal(0, stage.Run.Log.WarningCount);
    }

    [Fact]
    public void Level_9_has_no_time_of_its_own_and_counts_from_the_scene_value()
    {
        using var stage = Parking(9, sceneTime: 30f);
        Assert.Equal(1, stage.Count(LogLevel.Warning, TimerSecondss.NoTimeLine));
        Assert.Equal("00:30", Timer(stage).timeText.Text);
    }

    [Fact]
    public void With_a_scene_value_of_0_the_next_frame_says_time_has_run_out()
    {
        // The frame that finds no time left is the one the stage runs while being built, so the
        // message is already logged here.
        using var stage = Parking(9, sceneTime: 0f);
        Assert.Equal(1, stage.Count(LogLevel.Info, TimerSecondss.RunOutLine));
        Assert.False(Timer(stage).timerIsRunning);
    }

    [Fact]
    public void A_second_timer_reports_itself_and_is_removed_while_the_first_counts_on()
    {
        using var stage = Parking(2, timers: 2);
        Assert.Equal(1, stage.Count(LogLevel.Error, TimerSecondss.DuplicateLine));
        Assert.Null(stage["timer1"].GetComponent<TimerSecondss>());
        Assert.True(stage["timer1"].ActiveSelf);
        Assert.Same(Timer(stage), stage.Get(() => TimerSecondss.insss));
        Assert.Equal("03:00", Timer(stage).timeText.Text);
    }

    [Fact]
    public void Registration_belongs_to_the_run_and_a_reloaded_scene_registers_its_new_timer()
    {
        // Both stages are alive at once, so a registration shared between runs would make the
        // second timer report itself as a duplicate.
        using var a = Parking(0);
        using var b = Parking(1);
        var first = Timer(a);
        Assert.Equal(0, a.Run.Log.ErrorCount + b.Run.Log.ErrorCount);
        a.Do(() => a.C.Restart());
        a.Seconds(4.6);
        a.Host.Frame();
        Assert.NotSame(first, Timer(a));
        Assert.Same(Timer(a), a.Get(() => TimerSecondss.insss));
        Assert.Equal(0, a.Run.Log.ErrorCount);
    }

    [Fact]
    public void The_failure_and_the_pause_do_not_stop_the_count()
    {
        using var stage = Parking(0);
        stage.Do(() => { stage.Park.level_fails(); stage.C.pause(); });
        stage.Seconds(10);
        Assert.Equal("00:50", Timer(stage).timeText.Text);
    }

    /// <summary>
    /// The cases fit the whole seconds of the time plus one: 58.9 gives 59, while exactly 61 gives
    /// 62, shown as 01:02, where plain rounding up would give 01:01.
    /// </summary>
    [Theory]
    [InlineData(59.5f, "01:00")]
    [InlineData(58.9f, "00:59")]
    [InlineData(0.5f, "00:01")]
    [InlineData(-0.01f, "00:00")]
    [InlineData(-0.99f, "00:00")]
    [InlineData(539.2f, "09:00")]
    [InlineData(61f, "01:02")]
    public void The_label_shows_the_seconds_begun(float left, string shown)
    {
        using var stage = Parking(0);
        var timer = Timer(stage);
        stage.Do(() => timer.DisplayTime(left));
        Assert.Equal(shown, timer.timeText.Text);
    }
}
