/*
 * Lets the autopilot drive each of ten car parks, and two of them again with another car, until
 * the car is parked or the level fails. Reaching the bay is not enough: time must be left, at most
 * two crashes are allowed, and the reward and the next level must be in the preferences.
 * ParkingRun supplies the running scene, and its state is read through Get.
 */
using Kerbside.Game.Driving;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;
using Kerbside.Game.Scenes.Parking;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Tests.Parking;

public class ParkingAutopilotTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 0)]
    [InlineData(6, 0)]
    [InlineData(7, 0)]
    [InlineData(8, 0)]
    [InlineData(9, 0)]
    [InlineData(3, 2)] // the sports car, with its own steering lock, at the kerb
    [InlineData(8, 2)] // and backing in between two cars
    public void The_autopilot_parks_in_every_car_park_in_time_without_three_crashes_and_is_paid(int level, int car)
    {
        using var run = ParkingRun.Start(level, autopilot: true, car: car);
        run.Host.Frame();
        Assert.Equal(car, run.Get(() => run.C.car_no));
        var pilot = run.Get(() => run.Car.GetComponent<Autopilot>());
        Assert.NotNull(pilot);
        // With the player's driver still enabled, two components would be steering the same car.
        Assert.False(run.Get(() => run.Car.GetComponent<PlayerDriver>()!.Enabled));

        var timer = run.Get(() => run.Host.Scene.FindOne<TimerSecondss>()!);
        // Read before the drive, while the clock still shows the full allowance.
        float limit = run.Get(() => timer.timeRemaining);
        // Turns the limit from seconds into frames at 60 a second and adds 120 frames, so a stuck
        // car ends the test soon after its time is up.
        bool ended = run.Host.RunUntil(() => run.Parked || run.C.level_fail.ActiveSelf, (int)(limit * 60) + 120);
        string where = run.Get(() => $"at {run.Car.Position}, route point {pilot!.TargetIndex} of {pilot.Route.Count}, {run.C.crash_count - 1} crashes");
        Assert.True(ended && run.Parked, $"car park {level} was not parked: {where}");
        Assert.True(run.Get(() => timer.timeRemaining) > 0, $"parked after the clock ran out: {where}");
        // The counter runs one ahead of the crashes, hence the subtraction: a value of 3 means two
        // crashes, the most that is allowed.
        Assert.InRange(run.Get(() => run.C.crash_count) - 1, 0, 2);

        // The panel appears some time after the car has parked, so up to 12 seconds of frames are
        // allowed for it before the savings are read.
        Assert.True(run.Host.RunUntil(() => run.C.complete_panel.ActiveSelf, 60 * 12));
        Assert.Equal(500 + CarParkingScene.ShowMoney, run.Prefs.GetInt(Keys.UserMoney));
        Assert.Equal(level + 1, run.Prefs.GetInt(Keys.UnlockLevel_drive));
    }
}
