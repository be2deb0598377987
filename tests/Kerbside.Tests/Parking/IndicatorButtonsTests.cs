using Kerbside.Platform.Vehicle;

namespace Kerbside.Tests.Parking;

/// <summary>The on-screen indicator buttons light and blink with the car's indicators, so the driver sees what is on in any view.</summary>
public class IndicatorButtonsTests
{
    [Theory]
    [InlineData(IndicatorState.Off, false, false, false)]
    [InlineData(IndicatorState.Left, true, false, false)]
    [InlineData(IndicatorState.Right, false, true, false)]
    [InlineData(IndicatorState.All, true, true, true)]
    public void The_buttons_of_the_indicators_that_are_on_blink_with_the_lamps(IndicatorState state, bool left, bool right, bool hazard)
    {
        using var run = ParkingRun.Start(0);
        run.Settled();
        var controls = run.Get(() => run.Host.Scene.FindOne<DrivingControls>()!);
        var car = run.Get(() => run.Car.GetComponent<CarController>()!);
        run.Do(() => car.Indicator = state);
        var seen = new HashSet<(Platform.Engine.Rgba L, Platform.Engine.Rgba R, Platform.Engine.Rgba H)>();
        for (int i = 0; i < 90; i++)
        {
            run.Host.Frame();
            seen.Add(run.Get(() => (controls.LeftIndicatorButton.Color, controls.RightIndicatorButton.Color, controls.HazardButton.Color)));
            // A lit button is lit exactly while the car's lamps are.
            bool lamps = run.Get(() => car.IndicatorLampsLit);
            if (left) Assert.Equal(lamps ? DrivingControls.IndicatorLit : DrivingControls.IndicatorOn, run.Get(() => controls.LeftIndicatorButton.Color));
        }
        Assert.All(seen, s =>
        {
            Assert.Equal(left, s.L != DrivingControls.ButtonColor);
            Assert.Equal(right, s.R != DrivingControls.ButtonColor);
            Assert.Equal(hazard, s.H != DrivingControls.ButtonColor);
        });
        // On, they blink: both the lit and the glowing shade are seen within a second and a half.
        Assert.Equal(state == IndicatorState.Off ? 1 : 2, seen.Count);
    }
}
