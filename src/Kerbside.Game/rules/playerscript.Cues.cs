using Kerbside.Game.Levels;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Rules;

// The praise and penalty cues of the driving school, and the indicator check that gives them.
public sealed partial class playerscript
{
    /// <summary>Seconds the praise panel stays up (the indicators go off with it).</summary>
    public const float PraiseSeconds = 2.5f;

    /// <summary>Seconds the angry emoji stays up, and the neglect panel.</summary>
    public const float EmojiSeconds = 1.5f, NeglectSeconds = 2.5f;

    /// <summary>
    /// Judges the indicator of the active player car against the expected side: the right one is
    /// praised, the other one is switched off and penalised, none is penalised, hazard lights pass.
    /// </summary>
    private void IndicatorCheck(SceneObject volume, IndicatorState expected)
    {
        if (Mode<gameplay>(volume.Tag) is not { } gp) return;
        volume.SetActive(false);
        var vehicle = Run.Get<VehicleSettings>();
        var other = expected == IndicatorState.Left ? IndicatorState.Right : IndicatorState.Left;
        var state = vehicle.Indicator;
        if (state == expected) PraiseCue(gp, expected == IndicatorState.Left ? LessonReport.LeftIndicator : LessonReport.RightIndicator);
        else if (state == other)
        {
            vehicle.Indicator = IndicatorState.Off;
            PenaltyCue(gp, LessonReport.WrongIndicator);
        }
        else if (state == IndicatorState.Off) PenaltyCue(gp, LessonReport.NoIndicator);
    }

    private void PraiseCue(gameplay gp, string rule)
    {
        Scene.Service<LessonReport>().Add(Scene, praise: true, rule);
        gp.excellent_panel.SetActive(true);
        gp.excellent_sound.Play();
        Schedule(nameof(excelent_delay), PraiseSeconds);
    }

    private void PenaltyCue(gameplay gp, string rule)
    {
        Scene.Service<LessonReport>().Add(Scene, praise: false, rule);
        gp.level_neglect_panel.SetActive(true);
        gp.hate_emoji.SetActive(true);
        gp.hit_sound.Play();
        Schedule(nameof(hate_emoji_delayyyy_gameplay), EmojiSeconds);
        Run.App.Vibrate();
        Schedule(nameof(instruction_neglect_delay), NeglectSeconds);
    }

    /// <summary>Switches every indicator off, even one the player has set since the praise.</summary>
    public void excelent_delay()
    {
        if (Mode<gameplay>(nameof(excelent_delay)) is not { } gp) return;
        Run.Get<VehicleSettings>().Indicator = IndicatorState.Off;
        gp.excellent_panel.SetActive(false);
    }

    public void instruction_neglect_delay() =>
        Mode<gameplay>(nameof(instruction_neglect_delay))?.level_neglect_panel.SetActive(false);

    public void hate_emoji_delayyyy_gameplay()
    {
        if (Mode<gameplay>(nameof(hate_emoji_delayyyy_gameplay)) is not { } gp) return;
        gp.hate_emoji.SetActive(false);
        gp.hit_sound.Stop();
    }
}
