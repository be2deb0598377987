using System.Numerics;
using Kerbside.Game.Scenes.Parking;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;
using Kerbside.Platform.Visuals;

namespace Kerbside.Tests.Parking;

/// <summary>
/// The car park's high view frames the car with its bay in the part of the screen the HUD leaves free:
/// the clock and the indicator buttons above, the wheel and the pedals below cover neither.
/// </summary>
public class HighViewTests
{
    /// <summary>Where a point of the world shows on the screen, fractions from the top left, for the camera on <paramref name="cam"/>.</summary>
    internal static Vector2 OnScreen(SceneObject cam, Vector3 point, float aspect = 16f / 9f)
    {
        float fov = cam.GetComponent<Camera>()!.FieldOfView * MathF.PI / 180f;
        var local = Vector3.Transform(point - cam.Position, Quaternion.Inverse(cam.Rotation));
        // The camera looks along its +z with +y up; its right is -x in this world's frame (a left-handed picture).
        float halfV = MathF.Tan(fov / 2), halfH = halfV * aspect;
        float x = -local.X / (local.Z * halfH), y = local.Y / (local.Z * halfV);
        return new Vector2(0.5f + x / 2, 0.5f - y / 2);
    }

    public static TheoryData<int> CarParks()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < 10; i++) data.Add(i);
        return data;
    }

    [Theory, MemberData(nameof(CarParks))]
    public void The_high_view_shows_the_car_and_its_bay_clear_of_the_hud(int level)
    {
        using var run = ParkingRun.Start(level);
        run.Settled();
        var cam = run.Get(() => run.C.car_camera);
        run.Do(() => cam.GetComponent<CameraController>()!.TopView = true);
        run.Host.RunGameSeconds(2);
        var (l, t, r, b) = BayUpHighView.Clear;
        string where = "";
        bool Clear(Vector3 p, float slack = 0.01f)
        {
            var s = OnScreen(cam, p);
            where = $"{p} shows at {s}";
            return s.X >= l - slack && s.X <= r + slack && s.Y >= t - slack && s.Y <= b + slack;
        }
        var car = run.Get(() => run.Car.Position);
        Assert.True(Clear(car), $"car park {level}: the car {where}");
        var bay = run.Bay;
        float far = run.Get(() => Vector3.Distance(car, bay.Owner.Position));
        float height = run.Get(() => cam.Position.Y - car.Y);
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
        {
            var corner = run.Get(() => bay.Owner.Position + bay.Owner.Right * (x * bay.Size.X / 2) + bay.Owner.Forward * (z * bay.Size.Y / 2));
            // A bay too far to show with the car is framed by the way towards it, from the greatest height.
            float top = run.Get(() => cam.GetComponent<CameraController>()!.TopMaxHeight);
            if (!Clear(corner)) Assert.True(height > top * 0.95f, $"car park {level}: the bay {far:0} m off, its corner {where}, the camera {height:0} m up");
        }

        // Ten metres short of the bay, on the way from the start, the whole bay and the car are in the clear.
        var near = run.Get(() => bay.Owner.Position + Vector3.Normalize(new Vector3(car.X - bay.Owner.Position.X, 0, car.Z - bay.Owner.Position.Z)) * 10f);
        run.Place(near with { Y = bay.Owner.Position.Y + 0.02f }, run.Get(() => bay.Owner.Rotation));
        run.Host.RunGameSeconds(2.5);
        Assert.True(Clear(run.Get(() => run.Car.Position)), $"car park {level}, near the bay: the car {where}");
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
        {
            var corner = run.Get(() => bay.Owner.Position + bay.Owner.Right * (x * bay.Size.X / 2) + bay.Owner.Forward * (z * bay.Size.Y / 2));
            Assert.True(Clear(corner), $"car park {level}, near the bay: its corner {where}");
        }
    }
}
