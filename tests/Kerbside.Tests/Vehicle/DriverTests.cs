/*
 * Checks how PlayerDriver turns keys and gamepad axes into throttle, brake and steer, and how the
 * indicators, the active car and the follow camera react. Each test builds a CarRig host, queues
 * input or taps keys, runs game time, and then reads driver.Last, the car or VehicleSettings.
 * Queued keys stay down until a later entry releases them, so a test that changes from one key to
 * another has to let go of the first.
 */
using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;
using Kerbside.Platform.Visuals;
using Kerbside.Tests.Physics;

namespace Kerbside.Tests.Vehicle;

public class DriverTests
{
    private static void Hold(Kerbside.Platform.Hosting.HeadlessHost host, Key key, bool down) => host.QueueInput(i => i.SetKey(key, down));

    [Fact]
    public void Holding_S_brakes_a_moving_car_then_reverses_once_it_has_stopped()
    {
        using var host = CarRig.Host(driver: true);
        var car = CarRig.Car(host);
        var driver = Phys.Get<PlayerDriver>(host, "car");
        Hold(host, Key.W, true);
        host.RunGameSeconds(3);
        Assert.True(car.ForwardSpeed > 8f);
        Hold(host, Key.W, false);
        Hold(host, Key.S, true);
        // A short wait, so that the car is still rolling forwards and S must mean brake.
        host.RunGameSeconds(0.2);
        Assert.True(driver.Last.Brake > 0f && driver.Last.Throttle == 0f, $"braking: {driver.Last}");
        Assert.True(host.RunUntil(() => car.ForwardSpeed < 0f, 600), "the car should come to a stop and back up");
        host.RunGameSeconds(2);
        // Reverse is a negative throttle with no brake, where braking was a positive brake with no
        // throttle; S has been held all along, so the switch comes from the car's speed.
        Assert.True(driver.Last.Throttle < 0f && driver.Last.Brake == 0f, $"reversing: {driver.Last}");
        Assert.True(car.ForwardSpeed < -2f);
    }

    [Fact]
    public void Keyboard_steering_eases_in_and_centres_itself()
    {
        using var host = CarRig.Host(driver: true);
        var driver = Phys.Get<PlayerDriver>(host, "car");
        Hold(host, Key.D, true);
        // Three frames are about 0.05 s at 60 frames a second, so steering must have begun but be
        // no more than half way.
        host.RunFrames(3);
        float early = driver.Last.Steer;
        Assert.InRange(early, 0.01f, 0.5f);
        host.RunGameSeconds(1);
        Assert.Equal(1f, driver.Last.Steer);
        Hold(host, Key.D, false);
        host.RunGameSeconds(0.5);
        Assert.Equal(0f, driver.Last.Steer);
    }

    [Fact]
    public void Indicator_keys_toggle_the_lamps_which_blink_with_a_tick_at_one_and_a_half_hertz()
    {
        using var host = CarRig.Host(driver: true);
        var car = CarRig.Car(host);
        var look = car.Owner.GetComponent<CarLook>()!;
        host.Tap(Key.Q);
        Assert.Equal(IndicatorState.Left, host.Run.Get<VehicleSettings>().Indicator);
        // The tap may already have lit the lamp and sounded a tick, so both the tick count and the
        // lamp state are taken as a baseline before counting.
        int lit = 0, ticks0 = car.IndicatorSound!.PlayCount;
        bool was = look.LeftIndicatorLit;
        for (int i = 0; i < 120; i++)
        {
            host.Frame();
            Assert.False(look.RightIndicatorLit);
            // Counts only the change from dark to lit, which should come with one tick each; a
            // lamp that stays lit adds nothing.
            if (look.LeftIndicatorLit && !was) lit++;
            was = look.LeftIndicatorLit;
        }
        Assert.Equal(car.IndicatorSound.PlayCount - ticks0, lit);
        Assert.InRange(lit, 3, 4); // two seconds at 1.5 Hz
        // The same key again switches its indicator off, whereas E pressed during the hazards
        // replaces them with the right one.
        host.Tap(Key.Q);
        Assert.Equal(IndicatorState.Off, car.Indicator);
        host.Tap(Key.X);
        Assert.Equal(IndicatorState.All, car.Indicator);
        host.Tap(Key.E);
        Assert.Equal(IndicatorState.Right, car.Indicator);
    }

    [Fact]
    public void The_active_player_car_is_cleared_when_the_car_goes()
    {
        using var host = CarRig.Host();
        var settings = host.Run.Get<VehicleSettings>();
        var car = CarRig.Car(host);
        Assert.Same(car, settings.ActivePlayerCar);
        car.Owner.Destroy();
        // The car's removal is given a frame to take effect before the settings are read.
        host.Frame();
        Assert.Null(settings.ActivePlayerCar);
        Assert.Equal(IndicatorState.Off, settings.Indicator);
    }

    [Fact]
    public void The_gamepad_steers_through_its_dead_zone_and_its_loss_is_noticed()
    {
        using var host = CarRig.Host(driver: true);
        var driver = Phys.Get<PlayerDriver>(host, "car");
        // A stick at 0.1 falls inside the default dead zone and steers nothing, while the trigger
        // goes through as full throttle.
        host.QueueInput(i => { i.SetGamepad(true, "pad"); i.SetPadAxis(PadAxis.LeftX, 0.1f); i.SetPadAxis(PadAxis.RightTrigger, 1f); });
        host.RunFrames(3);
        Assert.Equal(0f, driver.Last.Steer);
        Assert.Equal(1f, driver.Last.Throttle);
        host.QueueInput(i => i.SetPadAxis(PadAxis.LeftX, -1f));
        host.RunFrames(3);
        Assert.Equal(-1f, driver.Last.Steer);
        // The test does not reset the stick or the trigger, so the zeros below must come from the
        // loss of the pad itself.
        host.QueueInput(i => i.SetGamepad(false));
        host.RunFrames(3);
        Assert.Equal(0f, driver.Last.Steer);
        Assert.Equal(0f, driver.Last.Throttle);
        Assert.True(host.Run.Log.Has(LogLevel.Info, "Gamepad disconnected"));
    }

    [Fact]
    public void The_camera_follows_while_enabled_and_stays_put_while_disabled()
    {
        using var host = CarRig.Host(extra: s =>
        {
            var cam = s.CreateObject("camera");
            cam.AddComponent<Camera>().Priority = Camera.DrivingPriority;
            cam.AddComponent<CameraController>();
        });
        var car = CarRig.Car(host);
        var cam = host.Scene.FindByName("camera")!;
        CarRig.Drive(host, 3, new DriveInput(1, 0, 0, false));
        // Points from the camera to the car, which drives along +Z, so a positive Z means the
        // camera is behind it. The dot product above 0.9 then keeps the car within about 26
        // degrees of the view direction.
        var behind = car.Owner.Position - cam.Position;
        Assert.True(behind.Z > 3f && cam.Position.Y > 1f, $"camera at {cam.Position}, car at {car.Owner.Position}");
        Assert.True(Vector3.Dot(cam.Forward, Vector3.Normalize(behind)) > 0.9f, "the camera looks at the car");
        cam.GetComponent<CameraController>()!.Enabled = false;
        var at = cam.Position;
        CarRig.Drive(host, 1, new DriveInput(1, 0, 0, false));
        // Exact equality, though the car drives on for another second: a disabled controller must
        // not move the camera at all.
        Assert.Equal(at, cam.Position);

        cam.GetComponent<CameraController>()!.Enabled = true;
        host.Tap(Key.C);
        host.RunGameSeconds(2);
        Assert.True(cam.Position.Y > 15f, "high view");
        // T switches between slow motion at 0.35 and normal speed, so the second tap must bring
        // back exactly 1.
        host.Tap(Key.T);
        Assert.Equal(0.35f, host.Run.Clock.TimeScale);
        host.Tap(Key.T);
        Assert.Equal(1f, host.Run.Clock.TimeScale);
    }
}
