/*
 * Checks how driving is judged in the gameplay scene: the indicator at a turn and the lamps at a
 * stop line, each answered with a praise or a penalty cue. The indicator is set through the shared
 * vehicle settings before a volume is entered, while the lamps are either set directly or run by
 * the light volume's own sequence. Cues end through delayed handlers, so the tests look shortly
 * before and after each deadline. The last test follows the same cues into the lesson report.
 */
using Kerbside.Game.Scenes;
using Kerbside.Platform.Vehicle;
using Kerbside.Tests.Levels;

namespace Kerbside.Tests.Rules;

public class JudgingTests
{
    private const string G = SceneNames.Gameplay;

    /// <summary>
    /// The three outcomes of an indicator check as expectation strings; they are constants so that
    /// InlineData can take them.
    /// </summary>
    private const string Praise = "excellent_panel+ excellent_sound> level_neglect_panel- hate_emoji- vibrate=0";
    private const string Penalty = "excellent_panel- level_neglect_panel+ hate_emoji+ hit_sound> vibrate=1";
    /// <summary>
    /// Outcome for an indicator set to All: neither side counts as right or wrong, and the setting
    /// is left as it was.
    /// </summary>
    private const string Nothing = "excellent_panel- level_neglect_panel- hate_emoji- vibrate=0";

    /// <summary>
    /// Writes to the settings object the rules read, not to the car; the test below checks that the
    /// car's own indicator agrees with it.
    /// </summary>
    private static void SetIndicator(ModeStage stage, IndicatorState s) => stage.Do(() => stage.Run.Get<VehicleSettings>().Indicator = s);

    private static IndicatorState Indicator(ModeStage stage) => stage.Get(() => stage.Run.Get<VehicleSettings>().Indicator);

    // volume, indicator on entry, cue, indicator right after, indicator 2.6 s later
    [Theory]
    [InlineData("left_indicator", IndicatorState.Left, Praise, IndicatorState.Left, IndicatorState.Off)]
    [InlineData("left_indicator", IndicatorState.Right, Penalty, IndicatorState.Off, IndicatorState.Off)]
    [InlineData("left_indicator", IndicatorState.Off, Penalty, IndicatorState.Off, IndicatorState.Off)]
    [InlineData("left_indicator", IndicatorState.All, Nothing, IndicatorState.All, IndicatorState.All)]
    [InlineData("right_indicator", IndicatorState.Right, Praise, IndicatorState.Right, IndicatorState.Off)]
    [InlineData("right_indicator", IndicatorState.Left, Penalty, IndicatorState.Off, IndicatorState.Off)]
    [InlineData("right_indicator", IndicatorState.Off, Penalty, IndicatorState.Off, IndicatorState.Off)]
    [InlineData("right_indicator", IndicatorState.All, Nothing, IndicatorState.All, IndicatorState.All)]
    public void The_indicator_check_praises_the_expected_side_and_uses_the_volume_up_whatever_the_outcome(
        string tag, IndicatorState on, string cue, IndicatorState right, IndicatorState later)
    {
        using var stage = ModeStage.Driving(G);
        SetIndicator(stage, on);
        stage.Enter(tag);
        stage.Expect("volume- " + cue);
        // A wrong or missing indicator is off at once, while a correct one stays on until the
        // praise ends.
        Assert.Equal(right, Indicator(stage));
        Assert.Equal(right, stage.C.CarDrive!.Indicator);
        // Just past the 2.5 s after which the praise or penalty panel goes.
        stage.Seconds(2.6);
        Assert.Equal(later, Indicator(stage));
        stage.Expect("excellent_panel- level_neglect_panel- hate_emoji-");
    }

    [Fact]
    public void The_penalty_cue_ends_in_two_steps()
    {
        using var stage = ModeStage.Driving(G);
        stage.Enter("left_indicator");
        // The emoji and its sound end at 1.5 s and the panel at 2.5 s, so the looks at 1.4, 1.6
        // and 2.6 s catch each step apart.
        stage.Seconds(1.4);
        stage.Expect("hate_emoji+ hit_sound> level_neglect_panel+");
        stage.Seconds(0.2);
        stage.Expect("hate_emoji- hit_sound# level_neglect_panel+");
        stage.Seconds(1);
        stage.Expect("level_neglect_panel-");
    }

    [Fact]
    public void The_praise_ends_on_time_and_switches_off_an_indicator_set_since()
    {
        using var stage = ModeStage.Driving(G);
        SetIndicator(stage, IndicatorState.Left);
        stage.Enter("left_indicator");
        stage.Seconds(1);
        stage.Enter("right_indicator"); // left is still on: the right check switches it off and penalises
        SetIndicator(stage, IndicatorState.Right);
        // At 2.4 s both panels are up: the praise began at 0 s and ends at 2.5 s, the penalty
        // began at 1 s and ends at 3.5 s.
        stage.Seconds(1.4);
        stage.Expect("excellent_panel+ level_neglect_panel+");
        stage.Seconds(0.2);
        stage.Expect("excellent_panel- level_neglect_panel+");
        // The praise handler switches the indicator off without looking at which side is on, so
        // the right indicator set at 1 s is lost too.
        Assert.Equal(IndicatorState.Off, Indicator(stage));
    }

    // red, yellow, green shown at the check; penalty and praise cues given
    [Theory]
    [InlineData(true, false, false, 1, 0)]
    [InlineData(false, true, false, 1, 0)]
    [InlineData(false, false, true, 0, 1)]
    [InlineData(false, false, false, 0, 0)]
    [InlineData(true, true, false, 2, 0)]
    [InlineData(true, false, true, 1, 1)]
    public void The_stop_line_judges_each_lamp_shown_half_a_second_after_the_line(bool red, bool yellow, bool green, int penalties, int praises)
    {
        using var stage = ModeStage.Driving(G);
        stage.Do(() =>
        {
            // The lamps are set by hand to reach mixtures that show each lamp is judged by itself:
            // red with yellow gives two penalties, red with green one of each.
            stage.Gp.red_traffic_light.SetActive(red);
            stage.Gp.yellow_traffic_light.SetActive(yellow);
            stage.Gp.green_traffic_light.SetActive(green);
        });
        stage.Enter("traffic_lightdelay");
        // Nothing is judged at 0.4 s; the verdict falls between here and 0.6 s.
        stage.Seconds(0.4);
        stage.Expect("vibrate=0 excellent_panel- level_neglect_panel-");
        stage.Seconds(0.2);
        Assert.Equal(penalties, stage.Run.App.VibrateCount);
        Assert.Equal(penalties, stage.Gp.hit_sound.PlayCount);
        Assert.Equal(praises, stage.Gp.excellent_sound.PlayCount);
    }

    // Seconds after the light volume at which the car reaches the stop line.
    [Theory]
    [InlineData(1.0, 1, 0)]
    [InlineData(4.5, 1, 0)]
    [InlineData(6.4, 1, 0)]
    [InlineData(6.6, 0, 1)]
    public void Crossing_the_line_before_green_is_penalised_and_on_green_praised(double lineAfter, int penalties, int praises)
    {
        using var stage = ModeStage.Driving(G);
        stage.Enter("traffic_light");
        // The lamps are read half a second after the line and green comes at 7 s. Reaching the
        // line at 6.4 s is judged at 6.9 s, still yellow; 6.6 s is judged at 7.1 s, on green.
        stage.Seconds(lineAfter);
        stage.Enter("traffic_lightdelay");
        stage.Seconds(0.6);
        Assert.Equal(penalties, stage.Run.App.VibrateCount);
        Assert.Equal(praises, stage.Gp.excellent_sound.PlayCount);
    }

    [Fact]
    public void Each_cue_is_written_into_the_lesson_report_with_its_rule()
    {
        using var stage = ModeStage.Driving(G);
        SetIndicator(stage, IndicatorState.Left);
        stage.Enter("left_indicator");
        // Left is on for the right-hand check, so the second entry is a penalty for the wrong side
        // rather than for a missing indicator.
        SetIndicator(stage, IndicatorState.Left);
        stage.Enter("right_indicator");
        var report = stage.Host.Scene.Service<Kerbside.Game.Rules.LessonReport>();
        // Entries keep the order in which the cues were given, praise first.
        Assert.Equal([true, false], report.Entries.Select(e => e.Praise));
        Assert.Equal(Kerbside.Game.Rules.LessonReport.LeftIndicator, report.Entries[0].Rule);
        Assert.Equal(Kerbside.Game.Rules.LessonReport.WrongIndicator, report.Entries[1].Rule);
        Assert.StartsWith("0:", report.Lines().First());
    }
}
