/*
 * Checks the physical props of the drift courses: poles, cones and paired obstacles must rest
 * until the car comes, then react with the right movement and sounds. The resting test leaves the
 * car without input on all five courses. The two collision tests skip the opening, place the car
 * on a measured run-up and hold a constant input. A condition checked as the scene runs proves
 * that the prop was still untouched up to the contact, and later assertions look at the outcome.
 */
using System.Numerics;
using Kerbside.Game.Rules;
using Kerbside.Game.Scenes.Drift;
using Kerbside.Game.World;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Tests.DriftMode;

public class CoursePropTests
{
    /// <summary>
    /// Angle in degrees between the object's up axis and the world's. Rounding can push the dot
    /// product just past 1, where Acos gives NaN and an upright prop would fail its limit, hence
    /// the clamp.
    /// </summary>
    private static float Tilt(SceneObject o) => MathF.Acos(Math.Clamp(Vector3.Dot(o.Up, Vector3.UnitY), -1f, 1f)) * MathUtil.Rad2Deg;

    /// <summary>
    /// Drops the height: world X and Z become the X and Y in which the course line is measured.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>The car under a script of its own: the player's controls off, the same input every physics step.</summary>
    private static void Steady(DriftScene d, DriveInput input)
    {
        // The player's driver goes off first, so that the scripted input is not competing with the
        // keyboard's.
        d.Do(() => d.Car.GetComponent<PlayerDriver>()!.Enabled = false);
        d.Do(() => d.Drive.Input = input);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Poles_cones_and_obstacles_stand_still_until_something_touches_them(int level)
    {
        using var d = DriftScene.Start(level, frameTime: 1.0 / 30.0);
        var scene = d.Host.Scene;
        var poles = scene.AllObjects.Where(o => o.GetComponent<polescript>() is not null).ToList();
        var cones = scene.AllObjects.Where(o => o.Name == "cone" && o.GetComponent<Rigidbody>() is not null).ToList();
        // One tagged volume stands for one obstacle entry of the course, and its first two
        // children are the obstacles themselves.
        var pairs = scene.FindObjectsWithTag(VolumeTags.traffic_drifting);
        var obstacles = pairs.SelectMany(v => new[] { v.GetChild(0), v.GetChild(1) }).ToList();
        Assert.Equal(d.Course.Poles.Count, poles.Count);
        Assert.Equal(d.Course.Obstacles.Count, pairs.Count);
        var props = poles.Concat(cones).Concat(obstacles).ToList();
        var before = props.Select(o => o.Position).ToList();

        // Covers the opening and 8 s of the level after it, so props that start to slide or topple
        // once play begins are caught as well.
        d.Seconds(Kerbside.Game.Levels.cardrifting.CutsceneSeconds + 8);
        for (int i = 0; i < props.Count; i++)
        {
            // Two centimetres and one degree leave room for bodies settling on the ground, but not
            // for a fall.
            Assert.True(Vector3.Distance(props[i].Position, before[i]) < 0.02f, $"{props[i].Name} {i} moved from {before[i]} to {props[i].Position}");
            Assert.True(Tilt(props[i]) < 1f, $"{props[i].Name} {i} leans {Tilt(props[i]):0.0}°");
        }
        // Still kinematic means that the pair has not been released, and not merely that it has
        // not yet moved.
        Assert.All(obstacles, o => Assert.True(o.GetComponent<Rigidbody>()!.IsKinematic));
        Assert.Equal((0, 0, 0), (d.C.sound1.PlayCount, d.C.sound2.PlayCount, d.C.sound3.PlayCount));
    }

    [Fact]
    public void A_pole_hit_by_the_car_falls_into_its_fall_volumes_and_both_sounds_play()
    {
        using var d = DriftScene.Start(0);
        d.Skip();
        var pole = d.Host.Scene.AllObjects.First(o => o.GetComponent<polescript>() is not null);
        var foot = pole.Position;
        // The car 15 m off, on the track, headed straight at the pole.
        var spot = d.Course.Poles[0];
        // The heading is taken from a centreline point 12 m before the pole. For a pole 8 m to the
        // side of a straight that point is about 14.4 m away, so backing off to 15 m leaves the
        // car close to the centreline. Yaw 0 faces +Z, which is why Atan2 takes X first.
        var from = d.Course.Line.Place(spot.Along - 12f, 0f);
        var towards = Vector2.Normalize(Flat(foot) - from);
        var start = Flat(foot) - towards * 15f;
        d.Do(() => d.Car.SetPose(new Vector3(start.X, 0.05f, start.Y), MathUtil.Yaw(MathF.Atan2(towards.X, towards.Y) * MathUtil.Rad2Deg)));
        Steady(d, new DriveInput(0.6f, 0f, 0f, false));

        bool reached = d.Host.RunUntil(() =>
        {
            // The distance runs to the car's position, not its nose, so the checks on an untouched
            // pole stop 4 m out, before the bodywork can reach it.
            bool near = Vector2.Distance(Flat(d.Car.Position), Flat(foot)) < 4f;
            if (!near)
            {
                Assert.True(Vector3.Distance(pole.Position, foot) < 0.01f && Tilt(pole) < 0.5f, $"the pole moved before the car reached it: {foot} to {pole.Position}, leaning {Tilt(pole):0.0}°, car at {d.Car.Position}");
                Assert.Equal(0, d.C.sound2.PlayCount);
            }
            return near;
        }, 60 * 6);
        Assert.True(reached, $"the car never reached the pole: it is at {d.Car.Position}");
        d.Seconds(3);
        Assert.True(Tilt(pole) > 60f, $"the pole leans only {Tilt(pole):0}° after the hit");
        Assert.True(d.C.sound2.PlayCount >= 1, "no falling sound");
        // The two falling sounds must start together, however often the pole sets them off. The
        // other one, sound1, belongs to the obstacle pairs and has to stay silent.
        Assert.Equal(d.C.sound2.PlayCount, d.C.sound3.PlayCount);
        Assert.Equal(0, d.C.sound1.PlayCount);
    }

    [Fact]
    public void An_obstacle_pair_hangs_still_until_the_car_enters_its_volume_then_falls_and_scatters_when_hit()
    {
        using var d = DriftScene.Start(0);
        d.Skip();
        var spot = d.Course.Obstacles[0];
        // Single relies on course 0 having exactly one obstacle pair; a second one would make it
        // throw.
        var volume = d.Host.Scene.FindObjectsWithTag(VolumeTags.traffic_drifting).Single();
        var pair = new[] { volume.GetChild(0), volume.GetChild(1) };
        var before = pair.Select(o => o.Position).ToArray();
        // Down the straight in line with the first of the pair.
        float lineOffset = spot.Offset - Kerbside.Game.Scenes.Drift.CarDriftingScene.ObstacleSpacing / 2;
        // The first obstacle stands half the spacing to the left of the pair's offset. Starting 30
        // m back in that lane sends the car straight into it.
        d.PlaceCar(spot.Along - 30f, lineOffset);
        Steady(d, new DriveInput(0.5f, 0f, 0f, false));

        // The near edge of the volume, half its depth before the pair. With a depth of 20 m and a
        // pair at 100 m along, this would be 90 m.
        float entry = spot.Along - Kerbside.Game.Scenes.Drift.CarDriftingScene.ObstacleVolumeDepth / 2;
        bool entered = d.Host.RunUntil(() =>
        {
            // The first play of sound1 marks the entry. Until then both bodies must be kinematic,
            // free of gravity and within a millimetre of their places.
            bool inside = d.C.sound1.PlayCount > 0;
            if (!inside)
            {
                for (int k = 0; k < 2; k++)
                {
                    var body = pair[k].GetComponent<Rigidbody>()!;
                    Assert.True(body.IsKinematic && !body.UseGravity, $"obstacle {k} let go before the car came");
                    Assert.True(Vector3.Distance(pair[k].Position, before[k]) < 0.001f, $"obstacle {k} moved before the car came");
                }
            }
            return inside;
        }, 60 * 8);
        Assert.True(entered, $"the car never entered the pair's volume: it is at {d.Car.Position}");
        var front = d.Course.Line.Place(entry, lineOffset);
        // Proves that the volume's edge woke the pair and not something earlier or later; the 4 m
        // allow for the distance between the car's position and the part of it that touches first.
        Assert.True(Vector2.Distance(Flat(d.Car.Position), front) < 4f, $"the pair woke with the car at {d.Car.Position}, not at its volume's edge");
        Assert.All(pair, o => Assert.True(o.GetComponent<Rigidbody>() is { IsKinematic: false, UseGravity: true }));

        d.Seconds(3);
        // Only the obstacle in the car's lane has to be thrown more than a metre. Its partner just
        // has to be released and stay above the ground.
        float knocked = Vector3.Distance(pair[0].Position, before[0]);
        Assert.True(knocked > 1f, $"the obstacle in the car's way moved only {knocked:0.00} m");
        Assert.True(pair.All(o => o.Position.Y > -0.5f), "an obstacle fell through the ground");
        Assert.Equal(1, d.C.sound1.PlayCount);
    }
}
