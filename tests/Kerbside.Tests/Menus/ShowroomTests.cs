using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;

namespace Kerbside.Tests.Menus;

/// <summary>The showroom behind the menu, seen from everywhere its camera's orbit can take it.</summary>
public class ShowroomTests
{
    /// <summary>A car's body round its origin on the podium, half its width, height and length (the longest model), metres.</summary>
    private static readonly Vector3 CarHalf = new(1.0f, 0.85f, 2.5f);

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
