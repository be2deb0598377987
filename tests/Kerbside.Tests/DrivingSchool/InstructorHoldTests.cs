using Kerbside.Game.Levels;
using Kerbside.Game.Rules;
using Kerbside.Platform.UI;

namespace Kerbside.Tests.DrivingSchool;

/// <summary>
/// The instructor's holds say they are the instructor's, and their bar runs out over the hold's
/// designed time (2.5 s at an indicator prompt, 10 s for crossing traffic, 12 s at the zebra, the
/// light's 3 s of yellow), so that a wait never looks like a car that has broken down.
/// </summary>
public class InstructorHoldTests
{
    public static TheoryData<string, bool, float> Holds => new()
    {
        { nameof(gameplay.leftindicator_panel), false, playerscript.InstructionSeconds },
        { nameof(gameplay.rightindicator_panel), false, playerscript.InstructionSeconds },
        { nameof(gameplay.passing_peoeple_panel), false, playerscript.CrossingSeconds },
        { nameof(gameplay.wait_panel), true, playerscript.TrafficWaitSeconds },
        { nameof(gameplay.wait_panel), false, playerscript.YellowSeconds },
    };

    [Theory, MemberData(nameof(Holds))]
    public void A_hold_panel_is_the_instructors_and_its_bar_runs_out_with_the_hold(string panel, bool crossingTraffic, float seconds)
    {
        using var host = SchoolRuns.Host(3);
        host.Run.Get<Kerbside.Game.Driving.AutopilotRequest>().Enabled = false;
        host.Start("gameplay");
        host.Frame();
        gameplay gp = null!;
        Kerbside.Platform.Engine.SceneObject shown = null!;
        using (host.Run.Enter())
        {
            gp = host.Scene.FindOne<gameplay>()!;
            gp.skip();
            shown = (Kerbside.Platform.Engine.SceneObject)typeof(gameplay).GetField(panel)!.GetValue(gp)!;
            if (crossingTraffic) gp.traffic_9.SetActive(true);
            shown.SetActive(true);
        }
        host.Frame();
        float Fill() { using (host.Run.Enter()) return shown.FindChild("hold bar")!.GetComponent<ImageFill>()!.FillAmount; }
        string Text() { using (host.Run.Enter()) return shown.FindChild("text")!.GetComponent<Label>()!.Text; }
        Assert.StartsWith("Instructor: ", Text());
        Assert.InRange(Fill(), 0.95f, 1f);
        host.RunGameSeconds(seconds / 2);
        Assert.InRange(Fill(), 0.45f, 0.55f);
        host.RunGameSeconds(seconds / 2 + 0.05);
        Assert.Equal(0f, Fill());
    }
}
