/*
 * Starts the full game on the test track, holds the throttle until the car has passed through the
 * test zone, and then checks the log, the speed label and the error count.
 */
using Kerbside.Game;
using Kerbside.Game.Scenes;
using Kerbside.Game.Scenes.Dev;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Tests.Vehicle;

public class TestTrackTests
{
    [Fact]
    public void The_test_track_is_a_development_scene_where_driving_through_the_zone_logs_entered_and_left()
    {
        using var host = new HeadlessHost(new KerbsideGame());
        Assert.True(host.Run.Scenes.Has(TestTrackScene.Name));
        // The scene can be started by name although it is not listed as part of the build.
        Assert.False(host.Run.Scenes.IsInBuild(TestTrackScene.Name));
        host.Start(TestTrackScene.Name);
        host.RunGameSeconds(1);
        var car = host.Run.Get<VehicleSettings>().ActivePlayerCar!;
        Assert.Equal("player_car", car.Owner.Name);
        host.QueueInput(i => i.SetKey(Key.W, true));
        bool through = host.RunUntil(() => host.Scene.FindByName("test_zone")!.GetComponent<TestTrackZone>()!.Left > 0, 60 * 30);
        Assert.True(through, $"car at {car.Owner.Position}, {car.SpeedKmh} km/h");
        // Waiting for Left to rise means that entry has happened too; the exact counts show that
        // one pass logs each message once.
        Assert.Equal(1, host.Run.Log.CountOf(LogLevel.Info, "entered"));
        Assert.Equal(1, host.Run.Log.CountOf(LogLevel.Info, "left"));
        Assert.Contains("km/h", host.Scene.FindByName("speed_label")!.GetComponent<Kerbside.Platform.UI.Label>()!.Text);
        Assert.Equal(0, host.Run.Log.ErrorCount);
    }
}
