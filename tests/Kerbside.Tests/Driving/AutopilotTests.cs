/*
 * Drives an assembled car with the autopilot over short hand-written routes on a flat floor and
 * checks where, and in what state, it comes to rest. Start builds the scene and hands back a
 * Drive, whose disposal ends the host. Each test then steps the host until the pilot reports
 * Finished or a set time has passed, and reads the car's pose, speed and indicator.
 */
using System.Numerics;
using Kerbside.Game.Driving;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Tests.Driving;

public class AutopilotTests
{
    private sealed record Drive(HeadlessHost Host, Kerbside.Game.Driving.Autopilot Pilot, CarController Car) : IDisposable
    {
        public void Dispose() => Host.Dispose();
    }

    private static Drive Start(IReadOnlyList<RoutePoint> route, float yaw = 0)
    {
        // Both are filled in by the set-up callback, which has to run before Host returns, since
        // the Drive is built from them straight after.
        Kerbside.Game.Driving.Autopilot pilot = null!;
        CarController car = null!;
        var host = FixtureGame.Host(s =>
        {
            var ground = s.CreateObject("ground");
            // The box is 1 m high and centred at -0.5, so its top lies at y = 0, the height the
            // car is set down at.
            ground.Position = new Vector3(0, -0.5f, 0);
            var c = ground.AddComponent<Collider>();
            c.Size = new Vector3(400, 1, 400);
            var o = s.CreateObject("car");
            // The car starts on the route's first point, so a route needs at least one entry.
            o.SetPose(new Vector3(route[0].X, 0, route[0].Z), MathUtil.Yaw(yaw));
            car = CarSetup.Assemble(o, isPlayer: true);
            pilot = o.AddComponent<Kerbside.Game.Driving.Autopilot>();
            pilot.Car = car;
            pilot.Route = route;
        });
        return new Drive(host, pilot, car);
    }

    private static float DistanceTo(Drive d, RoutePoint p) =>
        Vector2.Distance(new Vector2(d.Car.Owner.Position.X, d.Car.Owner.Position.Z), new Vector2(p.X, p.Z));

    [Fact]
    public void It_drives_a_square_with_right_and_left_turns_and_stops_at_the_end()
    {
        RoutePoint[] route =
        [
            new(0, 0), new(0, 40) { Speed = 40 }, new(30, 40) { Speed = 25 }, new(30, 80) { Speed = 40 },
            new(0, 80) { Speed = 25 }, new(0, 100) { Speed = 20, Stop = true },
        ];
        using var d = Start(route);
        // The limit counts frames: 60 * 60 is one minute at 60 frames a second.
        Assert.True(d.Host.RunUntil(() => d.Pilot.Finished, 60 * 60), $"not finished: target {d.Pilot.TargetIndex}, at {d.Car.Owner.Position}");
        Assert.True(DistanceTo(d, route[^1]) < 1.5f, $"stopped {DistanceTo(d, route[^1]):0.0} m from the end");
        // Thirty frames after Finished the car must still be at rest, so a pilot that reports the
        // end while rolling through it fails here.
        d.Host.RunFrames(30);
        Assert.True(d.Car.SpeedKmh < 0.5f, $"still rolling at {d.Car.SpeedKmh:0.0} km/h");
    }

    [Fact]
    public void It_reverses_along_a_leg_marked_so_and_parks_at_its_end()
    {
        RoutePoint[] route =
        [
            new(0, 0), new(0, 20) { Speed = 20 }, new(0, 8) { Speed = 8, Reverse = true },
            new(-4, 2) { Speed = 6, Reverse = true, Stop = true },
        ];
        using var d = Start(route);
        Assert.True(d.Host.RunUntil(() => d.Pilot.Finished, 60 * 60), $"not finished: target {d.Pilot.TargetIndex}, at {d.Car.Owner.Position}");
        Assert.True(DistanceTo(d, route[^1]) < 1.5f, $"stopped {DistanceTo(d, route[^1]):0.0} m from the end");
        // Backing up, the car still faces roughly its first way.
        Assert.True(d.Car.Owner.Forward.Z > 0.3f, $"facing {d.Car.Owner.Forward}");
    }

    [Fact]
    public void It_waits_at_a_stop_line_while_the_light_holds_it_and_sets_its_indicator()
    {
        bool red = true;
        RoutePoint[] route =
        [
            new(0, 0), new(0, 30) { Speed = 30, StopLine = true }, new(0, 45) { Speed = 30, Indicate = "left" },
            new(-20, 60) { Speed = 25 }, new(-40, 60) { Speed = 20, Stop = true },
        ];
        using var d = Start(route);
        // The lambda captures the variable, not its value, so setting red to false below releases
        // the car without touching the pilot again.
        d.Pilot.MustStopAt = p => p.StopLine && red;
        d.Host.RunGameSeconds(12);
        Assert.True(d.Car.SpeedKmh < 1f, $"{d.Car.SpeedKmh:0.0} km/h at {d.Car.Owner.Position}, target {d.Pilot.TargetIndex}");
        // The line is at z = 30: the car may stop up to 4 m short of it or half a metre past.
        Assert.InRange(d.Car.Owner.Position.Z, 26f, 30.5f);
        red = false;
        Assert.True(d.Host.RunUntil(() => d.Pilot.Finished, 60 * 60));
        Assert.Equal(IndicatorState.Left, d.Car.Indicator);
    }
}
