using System.Numerics;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes;
using Kerbside.Tests.Levels;

namespace Kerbside.Tests.Rules;

public class SpeedZoneTests
{
    /// <summary>
    /// Sets the car moving along z (the sign is the direction) at <paramref name="kmh"/>; at the limit itself
    /// exactly, as the car service reports it.
    /// </summary>
    private static void Drive(ModeStage stage, float kmh)
    {
        var drive = stage.C.CarDrive!;
        float want = Math.Abs(kmh), v = kmh / 3.6f;
        // nudge by the last bit until the service's own figure is the one wanted
        for (int i = 0; i < 16; i++)
        {
            stage.C.CarBody!.LinearVelocity = new Vector3(0, 0, v);
            float got = drive.SpeedKmh;
            if (got == want || want != gameplay.SpeedLimitKmh) break;
            float size = got < want ? MathF.BitIncrement(MathF.Abs(v)) : MathF.BitDecrement(MathF.Abs(v));
            v = MathF.CopySign(size, kmh);
        }
        Assert.Equal(want, drive.SpeedKmh, 1e-3f);
        if (want == gameplay.SpeedLimitKmh) Assert.Equal(want, drive.SpeedKmh);
    }

    // Each step inside the zone sets the warning from the speed alone, whatever it showed before.
    [Theory]
    [InlineData(49.9f, false)]
    [InlineData(50.0f, false)]
    [InlineData(50.00001f, false)] // the float noise of a car held at 50 (a unit or two in the last place)
    [InlineData(50.001f, true)]    // a thousandth above is above: only noise is forgiven, not a tenth
    [InlineData(50.04f, true)]
    [InlineData(50.06f, true)]
    [InlineData(50.1f, true)]
    [InlineData(-50.1f, true)]
    [InlineData(-49.9f, false)]
    [InlineData(0f, false)]
    public void Above_50_kmh_either_way_the_speeding_warning_shows_and_at_50_or_below_it_hides(float kmh, bool shown)
    {
        using var stage = ModeStage.Driving(SceneNames.Gameplay);
        var zone = stage.MakeVolume("speed_trigger");
        stage.Enter(zone);
        stage.Do(() =>
        {
            stage.Gp.speed_panel.SetActive(!shown);
            stage.Gp.speed_sign.SetActive(!shown);
            Drive(stage, kmh);
        });
        stage.Stay(zone);
        Assert.Equal((shown, shown), (stage.Gp.speed_panel.ActiveSelf, stage.Gp.speed_sign.ActiveSelf));
    }

    [Fact]
    public void Falling_back_to_50_hides_both_and_leaving_above_50_hides_the_panel_only()
    {
        using var stage = ModeStage.Driving(SceneNames.Gameplay);
        var zone = stage.Enter("speed_trigger");
        stage.Do(() => Drive(stage, 60f));
        stage.Stay(zone);
        stage.Do(() => Drive(stage, 50f));
        stage.Stay(zone);
        stage.Expect("speed_panel- speed_sign-");
        stage.Do(() => Drive(stage, 70f));
        stage.Stay(zone);
        stage.Leave(zone);
        stage.Expect("speed_panel- speed_sign+ volume+");
    }
}
