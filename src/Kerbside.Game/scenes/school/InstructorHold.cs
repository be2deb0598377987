using Kerbside.Game.Lang;
using Kerbside.Game.Levels;
using Kerbside.Game.Rules;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Game.Scenes.School;

/// <summary>The instructor's words on the panels of the school's holds, from the run's string table.</summary>
public static class InstructorTexts
{
    public static string IndicateLeft => Texts.Get("school.instructor.indicateLeft");
    public static string IndicateRight => Texts.Get("school.instructor.indicateRight");
    public static string WaitForTraffic => Texts.Get("school.instructor.waitTraffic");
    public static string WaitForCrossing => Texts.Get("school.instructor.waitCrossing");
    public static string WatchTheLight => Texts.Get("school.instructor.watchLight");
}

/// <summary>
/// The bar on a hold panel: while the instructor holds the car (slows it at an indicator prompt, holds
/// it at a junction or at the zebra), the bar drains over the hold's designed time under the
/// instructor's words, so that the wait reads as the instructor's and as ending, never as a breakdown.
/// </summary>
public sealed class InstructorHold : Component
{
    public ImageFill Bar { get; set; } = null!;

    /// <summary>How long the hold lasts from the panel's showing, seconds of game time.</summary>
    public Func<float> Seconds { get; set; } = () => playerscript.InstructionSeconds;

    private double shownAt = double.NaN;
    private float length;

    protected override void OnShown()
    {
        shownAt = Clock.GameTime;
        length = MathF.Max(0.1f, Seconds());
        Bar.FillAmount = 1f;
    }

    protected override void OnUpdate()
    {
        if (double.IsNaN(shownAt)) OnShown();
        Bar.FillAmount = MathUtil.Clamp01(1f - (float)(Clock.GameTime - shownAt) / length);
    }

    /// <summary>The wait panel holds for the crossing traffic's wait, or for the light's yellow, whichever showed it.</summary>
    public static float WaitSeconds(gameplay gp) =>
        gp.traffic_9.ActiveSelf ? playerscript.TrafficWaitSeconds : playerscript.YellowSeconds;
}
