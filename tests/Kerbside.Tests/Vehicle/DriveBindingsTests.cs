/*
 * Checks the rebinding of keys and pad buttons, the limits on the steering settings, and that a
 * PlayerDriver obeys both. The first and last tests use a bare DriveBindings; the others take the
 * run's own instance from a CarRig host, change it while the game is live, and queue input to see
 * what the car or the driver's last input does.
 */
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Tests.Vehicle;

public class DriveBindingsTests
{
    [Fact]
    public void A_rebound_key_drives_its_new_action_only_and_defaults_come_back()
    {
        var b = new DriveBindings();
        b.SetKey(DriveAction.Handbrake, 0, Key.Q); // Q was the left indicator
        Assert.Equal(Key.Q, b.KeyFor(DriveAction.Handbrake, 0));
        // A key serves one action at a time, so giving Q to the handbrake empties the slot it came
        // from; an emptied key slot reads Key.None, an emptied pad binding null.
        Assert.Equal(Key.None, b.KeyFor(DriveAction.IndicatorLeft, 0));
        b.SetPad(DriveAction.Hazard, PadButton.A);  // A was the handbrake
        Assert.Null(b.PadFor(DriveAction.Handbrake));
        b.RestoreDefaults();
        Assert.Equal(Key.Q, b.KeyFor(DriveAction.IndicatorLeft, 0));
        Assert.Equal(Key.Space, b.KeyFor(DriveAction.Handbrake, 0));
        Assert.Equal(PadButton.A, b.PadFor(DriveAction.Handbrake));
    }

    [Fact]
    public void The_driver_follows_the_bindings()
    {
        using var host = CarRig.Host(driver: true);
        var bindings = host.Run.Get<DriveBindings>();
        bindings.SetKey(DriveAction.Accelerate, 0, Key.I);
        // Accelerate has two key slots, and both must change, or a default key in the second would
        // still drive the car.
        bindings.SetKey(DriveAction.Accelerate, 1, Key.None);
        var car = CarRig.Car(host);

        host.QueueInput(i => i.SetKey(Key.W, true)); // no longer bound
        host.RunGameSeconds(1);
        Assert.True(car.SpeedKmh < 2f, $"W still drives: {car.SpeedKmh:0.0} km/h");
        host.QueueInput(i => { i.SetKey(Key.W, false); i.SetKey(Key.I, true); });
        host.RunGameSeconds(2);
        Assert.True(car.SpeedKmh > 10f, $"I does not drive: {car.SpeedKmh:0.0} km/h");
    }

    // dead zone, stick, expected steering
    [Theory]
    [InlineData(0.15f, 0.1f, 0f)]
    [InlineData(0.3f, 0.25f, 0f)]
    [InlineData(0.0f, 0.25f, 0.25f)]
    [InlineData(0.15f, 1f, 1f)]
    public void The_stick_steers_through_the_set_dead_zone(float deadZone, float stick, float expected)
    {
        using var host = CarRig.Host(driver: true);
        var bindings = host.Run.Get<DriveBindings>();
        bindings.StickDeadZone = deadZone;
        host.QueueInput(i => { i.SetGamepad(true, "pad"); i.SetPadAxis(PadAxis.LeftX, stick); });
        host.RunFrames(3);
        // A stick at 0.25 gives nothing inside a dead zone of 0.3 but passes unchanged when the
        // zone is 0, and full stick still gives full steer with a zone of 0.15.
        Assert.Equal(expected, host.Scene.FindOne<PlayerDriver>()!.Last.Steer, 3);
    }

    [Fact]
    public void Out_of_range_settings_are_held_to_their_range()
    {
        var b = new DriveBindings { SteeringSensitivity = 9f, StickDeadZone = -1f };
        Assert.Equal(DriveBindings.MaxSensitivity, b.SteeringSensitivity);
        Assert.Equal(DriveBindings.MinDeadZone, b.StickDeadZone);
        // NaN fails every comparison with a bound, so it has no nearest limit and falls back to
        // the default instead.
        b.SteeringSensitivity = float.NaN;
        Assert.Equal(DriveBindings.DefaultSensitivity, b.SteeringSensitivity);
    }
}
