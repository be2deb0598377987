using System.Numerics;
using Kerbside.Game.Scenes.Menu;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;

namespace Kerbside.Tests.Menus;

/// <summary>The showroom behind the menu, seen from everywhere its camera's orbit can take it.</summary>
public class ShowroomTests
{
    /// <summary>A car's body round its origin on the podium, half its width, height and length (the longest model), metres.</summary>
    private static readonly Vector3 CarHalf = new(1.0f, 0.85f, 2.5f);

    /// <summary>How near the orbit round the car in view may bring the camera to another car's body, and the way from one car to the next to any car's, metres.</summary>
    private const float OrbitClear = 5f, PassingClear = 3f;

    private static List<SceneObject> Cars(MenuVisit v)
    {
        var cars = new List<Visual>();
        v.Host.Scene.FindAll(cars);
        return [.. cars.Where(c => c.Shape == Shape.Car).Select(c => c.Owner)];
    }

    /// <summary>Browses the garage until <paramref name="car"/> is in view and lets the camera settle there.</summary>
    private static void InView(MenuVisit v, int car)
    {
        while (v.Garage.currentPlayer < car) v.Click("next car");
        while (v.Garage.currentPlayer > car) v.Click("previous car");
        v.Host.RunGameSeconds(1.5);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_whole_orbit_round_each_car_keeps_the_camera_clear_of_every_other_car(int car)
    {
        using var v = new MenuVisit();
        v.Click("garage button");
        InView(v, car);
        var mover = v.CameraMover;
        var cars = Cars(v);
        var inView = v.Garage.players[car];
        var near = new List<string>();
        foreach (float pitch in new[] { mover.yMinLimit, (mover.yMinLimit + mover.yMaxLimit) / 2, mover.yMaxLimit })
        {
            v.Do(() => mover.y = pitch);
            v.Host.RunGameSeconds(0.5);
            // Turned a whole way round, three degrees a frame, as a quick drag turns it.
            for (int step = 0; step <= 120; step++)
            {
                v.Do(() => mover.x += 3f);
                v.Host.Frame();
                var eye = mover.Owner.Position;
                foreach (var other in cars.Where(c => c != inView))
                    if (Distance(eye, other) is var d && d < OrbitClear)
                        near.Add($"round {inView.Name} at yaw {mover.x % 360:0}, pitch {pitch:0}: {d:0.0} m from {other.Name}");
                // Inside the hall, a metre or more from its walls and its ceiling.
                if (MathF.Abs(eye.X) > MainMenuScene.HallHalfWidth - 1 || MathF.Abs(eye.Z) > MainMenuScene.HallHalfDepth - 1 || eye.Y > MainMenuScene.HallHeight - 1)
                    near.Add($"round {inView.Name} at yaw {mover.x % 360:0}, pitch {pitch:0}: out of the hall at {eye}");
            }
        }
        Assert.True(near.Count == 0, string.Join("; ", near.Take(6)));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(1, 0)]
    public void On_the_way_to_the_next_car_the_camera_passes_clear_of_every_car(int from, int to)
    {
        using var v = new MenuVisit();
        v.Click("garage button");
        var mover = v.CameraMover;
        var cars = Cars(v);
        var near = new List<string>();
        // Setting off from every side of the car in view, high and low.
        for (float yaw = 0; yaw < 360; yaw += 30)
            foreach (float pitch in new[] { mover.yMinLimit, mover.yMaxLimit })
            {
                InView(v, from);
                v.Do(() => { mover.x = yaw; mover.y = pitch; });
                v.Host.RunGameSeconds(1);
                v.Click(to > from ? "next car" : "previous car");
                for (int f = 0; f < 90; f++)
                {
                    v.Host.Frame();
                    var eye = mover.Owner.Position;
                    foreach (var car in cars)
                        if (Distance(eye, car) is var d && d < PassingClear)
                            near.Add($"from car {from} at yaw {yaw:0}, pitch {pitch:0}, frame {f}: {d:0.0} m from {car.Name}");
                }
            }
        Assert.True(near.Count == 0, string.Join("; ", near.Take(6)));
    }

    [Fact]
    public void The_camera_view_button_glides_to_viewpoints_round_the_car_in_view()
    {
        using var v = new MenuVisit();
        v.Click("garage button");
        InView(v, 2);
        var mover = v.CameraMover;
        var inView = v.Garage.players[2];
        foreach (var _ in mover.cameraPositions!)
        {
            v.Click("camera view");
            double closest = double.MaxValue, farthest = 0;
            for (int f = 0; f < 90; f++)
            {
                v.Host.Frame();
                float d = Distance(mover.Owner.Position, inView);
                (closest, farthest) = (Math.Min(closest, d), Math.Max(farthest, d));
                foreach (var other in Cars(v).Where(c => c != inView))
                    Assert.True(Distance(mover.Owner.Position, other) >= OrbitClear, $"the glide passes {other.Name}");
            }
            // It frames the car in view, from neither too near nor across the hall.
            Assert.InRange(closest, PassingClear, 12);
            Assert.InRange(farthest, PassingClear, 12);
        }
    }

    [Fact]
    public void No_car_ever_stands_between_the_orbiting_camera_and_the_car_in_view()
    {
        using var visit = new MenuVisit();
        var mover = visit.CameraMover;
        var cars = new List<Visual>();
        visit.Host.Scene.FindAll(cars);
        cars.RemoveAll(v => v.Shape != Shape.Car);
        Assert.NotEmpty(cars);
        var blocked = new List<string>();
        foreach (var inView in cars)
        {
            var target = inView.Owner.Position + new Vector3(0, 0.7f, 0);
            foreach (float pitch in new[] { mover.yMinLimit, (mover.yMinLimit + mover.yMaxLimit) / 2, mover.yMaxLimit })
                for (float yaw = 0; yaw < 360; yaw += 5)
                {
                    var eye = target + Vector3.Transform(new Vector3(0, 0, -mover.distance), MathUtil.FromEulerDegrees(pitch, yaw, 0));
                    foreach (var other in cars)
                        if (other != inView && Crosses(eye, target, other.Owner))
                            blocked.Add($"looking at {inView.Owner.Name} from yaw {yaw}, pitch {pitch}: {other.Owner.Name} in the way");
                }
        }
        Assert.True(blocked.Count == 0, string.Join("; ", blocked.Take(6)));
    }

    /// <summary>Metres from a point to a car's body box, in the car's own frame.</summary>
    private static float Distance(Vector3 p, SceneObject car)
    {
        var centre = car.Position + new Vector3(0, CarHalf.Y, 0);
        var local = Vector3.Transform(p - centre, Quaternion.Inverse(car.Rotation));
        var outside = Vector3.Max(Vector3.Abs(local) - CarHalf, Vector3.Zero);
        return outside.Length();
    }

    /// <summary>True when the segment from a to b passes through the car's body box (slab test in the car's frame).</summary>
    private static bool Crosses(Vector3 a, Vector3 b, SceneObject car)
    {
        var inv = Quaternion.Inverse(car.Rotation);
        var centre = car.Position + new Vector3(0, CarHalf.Y, 0);
        var p = Vector3.Transform(a - centre, inv);
        var d = Vector3.Transform(b - a, inv);
        float t0 = 0f, t1 = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float h = axis == 0 ? CarHalf.X : axis == 1 ? CarHalf.Y : CarHalf.Z;
            if (MathF.Abs(v) < 1e-6f) { if (MathF.Abs(o) > h) return false; continue; }
            float ta = (-h - o) / v, tb = (h - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta); t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}
