/*
 * Tests what the player meets when a car park opens: the car on its start, the clock, the driving
 * camera and its controls. Both tests start a ParkingRun and play one frame before looking, so
 * that the scene has been updated once. State is then read inside the run's scope through Do and
 * Get, while keys and clicks go in through the host as player input.
 */
using System.Numerics;
using Kerbside.Game.Levels;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Tests.Parking;

public class ParkingStartTests
{
    [Theory]
    [InlineData(0, "01:00")]
    [InlineData(4, "05:00")]
    [InlineData(9, "10:00")] // the last car park runs from the scene's own time
    public void In_the_first_frame_the_car_stands_on_its_start_drivable_with_camera_controls_and_the_clock(int level, string clock)
    {
        using var run = ParkingRun.Start(level);
        run.Host.Frame();
        run.Do(() =>
        {
            var c = run.C;
            Assert.Equal(level, c.levels_no);
            Assert.True(c.Car.ActiveInHierarchy);
            Assert.True(c.EngineRunning);
            Assert.True(c.Car.GetComponent<PlayerDriver>()!.IsActiveAndEnabled);
            Assert.True(c.car_camera.ActiveInHierarchy);
            Assert.True(c.car_canvas.ActiveInHierarchy);
            Assert.Same(c.Car, c.car_camera.GetComponent<CameraController>()!.Target);
            var start = c.car_pos[level];
            Assert.True(Vector3.Distance(start.Position, c.Car.Position) < 0.1f, $"the car is at {c.Car.Position}, its start at {start.Position}");
            // A dot product above 0.999 allows a heading error of about 2.5 degrees.
            Assert.True(Vector3.Dot(start.Forward, c.Car.Forward) > 0.999f);
            Assert.Equal(clock, run.Host.Scene.FindOne<TimerSecondss>()!.timeText.Text);
            Assert.Equal("0", c.chances_remaining.Text);
            Assert.True(run.Host.Scene.FindByName("high view button")!.ActiveInHierarchy);
            Assert.Equal("C: high view", run.Host.Scene.FindByName("high view key")!.GetComponent<Label>()!.Text);
            Assert.Equal(0, run.Host.Run.Log.ErrorCount);
        });

        // Drivable: the throttle moves it along its heading.
        var from = run.Get(() => run.Car.Position);
        // Progress is measured along the start's forward direction, so sliding sideways or rolling
        // backwards would not pass.
        run.Hold(Key.W, true);
        run.Host.RunGameSeconds(1.5);
        var moved = run.Get(() => Vector3.Dot(run.Car.Position - from, run.C.car_pos[level].Forward));
        Assert.True(moved > 1f, $"moved {moved:0.00} m");
    }

    [Fact]
    public void The_high_view_button_and_its_key_switch_the_driving_camera_up_and_back()
    {
        using var run = ParkingRun.Start(1);
        run.Host.Frame();
        var cam = run.Get(() => run.C.car_camera.GetComponent<CameraController>()!);
        var button = run.Get(() => run.Host.Scene.FindByName("high view button")!.GetComponent<Button>()!);
        // The click lands on the button's place on the screen, so it also needs the button to be
        // reachable there.
        run.Host.Click(run.Get(() => button.Center));
        Assert.True(cam.TopView);
        run.Host.RunGameSeconds(1);
        // Taken relative to the car, after a second in which the camera can travel up.
        float high = run.Get(() => cam.Owner.Position.Y - run.Car.Position.Y);
        Assert.True(high > 15f, $"the camera is {high:0.0} m above the car");
        run.Host.Tap(Key.C);
        Assert.False(cam.TopView);
    }
}
