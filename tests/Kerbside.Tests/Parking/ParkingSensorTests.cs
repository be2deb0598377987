/*
 * Checks when the parking sensor beeps and how its reading drives the bar on the HUD.
 * ParkingSensorTests stages a motionless car and one wall at a chosen gap, runs game time, then
 * reads the beep source's PlayCount and the sensor's Nearest. SensorBarTests instead lets the
 * autopilot drive a car park through ParkingRun and compares bar and sensor frame by frame. A
 * staged host passes to the caller, who has to dispose it once the sensor has been read.
 */
using System.Numerics;
using Kerbside.Game.Rules;
using Kerbside.Game.Scenes.Parking;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Tests.Parking;

public class ParkingSensorTests
{
    /// <summary>A car standing still on flat ground with a wall <paramref name="gap"/> metres off its front (or back) bumper.</summary>
    private static (HeadlessHost Host, ParkingSensor Sensor) Stage(float gap, bool behind = false, string tag = VolumeTags.hit_fail, bool engine = true)
    {
        // Filled in by the scene callback below, which has to have run by the time the host is
        // returned.
        ParkingSensor sensor = null!;
        var host = FixtureGame.Host(s =>
        {
            var ground = s.CreateObject("ground");
            ground.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<Collider>().Size = new Vector3(100, 1, 100);
            var wall = s.CreateObject("wall");
            wall.Tag = tag;
            // Adds half the wall's 0.4 m thickness, so that its near face, not its centre, is the
            // gap away from the bumper: a gap of 1 puts the face 1 m beyond half the hull's
            // length.
            float z = CarSetup.HullSize.Z / 2 + gap + 0.2f;
            wall.Position = new Vector3(0, 1, behind ? -z : z);
            wall.AddComponent<Collider>().Size = new Vector3(6, 2, 0.4f);
            var car = s.CreateObject("car");
            CarSetup.Assemble(car, isPlayer: true).EngineRunning = engine;
            var beep = s.CreateObject("beep", car).AddComponent<AudioSource>();
            beep.Clip = "beep";
            sensor = car.AddComponent<ParkingSensor>();
            sensor.Beep = beep;
        });
        return (host, sensor);
    }

    private static int BeepsIn(float gap, double seconds)
    {
        // A new host for each gap starts PlayCount afresh, so the counts can be compared.
        var (host, sensor) = Stage(gap);
        using (host)
        {
            host.RunGameSeconds(seconds);
            return sensor.Beep.PlayCount;
        }
    }

    [Fact]
    public void The_beep_quickens_as_a_marked_wall_comes_near_and_is_silent_beyond_three_metres()
    {
        float[] gaps = [4f, 2.6f, 1.6f, 0.8f, 0.3f];
        var beeps = gaps.Select(g => BeepsIn(g, 4)).ToArray();
        Assert.True(beeps[0] == 0, $"beeps at {gaps[0]} m: {beeps[0]}");
        // Since the count at 4 m is zero, the strict rise also proves that 2.6 m is heard.
        for (int i = 1; i < gaps.Length; i++)
            Assert.True(beeps[i] > beeps[i - 1], $"beeps in 4 s at {string.Join(", ", gaps)} m: {string.Join(", ", beeps)}");
    }

    [Theory]
    [InlineData(true, VolumeTags.hit_fail, true, true)]   // the back bumper hears it too
    [InlineData(false, "", true, false)]                 // an unmarked wall is no crash, and no beep
    [InlineData(false, VolumeTags.hit_fail, false, false)] // engine off: the sensors are asleep
    public void The_sensors_hear_marked_bodies_at_either_end_while_the_engine_runs(bool behind, string tag, bool engine, bool beeps)
    {
        var (host, sensor) = Stage(1f, behind, tag, engine);
        using (host)
        {
            host.RunGameSeconds(2);
            Assert.Equal(beeps, sensor.Beep.PlayCount > 0);
            if (beeps) Assert.InRange(sensor.Nearest, 0.8f, 1.2f);
        }
    }
}

/// <summary>The parking sensors' bar on the parking HUD, in the game's own car park.</summary>
public class SensorBarTests
{
    [Fact]
    public void The_bar_shows_while_the_sensors_hear_something_and_fills_as_it_comes_near()
    {
        using var run = ParkingRun.Start(0, autopilot: true);
        var seen = new List<(float Metres, float Fill)>();
        bool hiddenWhenFar = true;
        // Stops at the bay, or after 2400 frames if the autopilot never gets there.
        for (int f = 0; f < 60 * 40 && !run.Parked; f++)
        {
            run.Host.Frame();
            run.Do(() =>
            {
                var sensor = run.Car.GetComponent<ParkingSensor>()!;
                var card = run.Host.Scene.FindByName("sensor bar")!;
                var fill = card.FindChild("sensor fill")!.GetComponent<Kerbside.Platform.UI.ImageFill>()!;
                bool shown = card.ActiveInHierarchy && card.GetComponent<Kerbside.Platform.UI.Panel>()!.Enabled && fill.Owner.ActiveSelf;
                // Out of range, one of the three conditions being off is enough to count as
                // hidden; a single frame that breaks this keeps the flag false until the check
                // after the loop.
                if (sensor.Nearest <= ParkingSensor.Range) { Assert.True(shown); seen.Add((sensor.Nearest, fill.FillAmount)); }
                else hiddenWhenFar &= !shown;
            });
        }
        Assert.True(hiddenWhenFar, "the bar showed with nothing in range");
        // Guards against a drive that never came near anything, which would leave the fill
        // comparison without data.
        Assert.True(seen.Count > 10, $"the sensors heard something on only {seen.Count} frames");
        // Nearer is fuller.
        var far = seen.MaxBy(s => s.Metres);
        // Only the two extremes are compared, so the fill need not rise on each frame between
        // them.
        var near = seen.MinBy(s => s.Metres);
        Assert.True(near.Fill > far.Fill, $"at {near.Metres:0.00} m the bar is {near.Fill:0.00} full, at {far.Metres:0.00} m {far.Fill:0.00}");
    }
}
