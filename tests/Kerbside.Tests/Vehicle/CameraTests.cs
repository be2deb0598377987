/*
 * Checks where the driving camera sits and looks while `CarRig` drives the car by script. `Rig`
 * adds a camera to the rig's scene, and the tests measure from the focus, a point `LookHeight`
 * above the car's position. Limits come from the controller's own settings where they can, so
 * retuning the camera does not by itself break them.
 */
using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;
using Kerbside.Platform.Visuals;
using Kerbside.Tests.Physics;

namespace Kerbside.Tests.Vehicle;

/// <summary>The driving camera behind a car: in front of walls, close behind at speed, and the fixed high view.</summary>
public class CameraTests
{
    /// <summary>
    /// The controller is caught in the scene callback, which runs before `CarRig.Host` returns. By
    /// then the rig has also run its second of settling, so the camera has had time to take its
    /// place.
    /// </summary>
    private static (Kerbside.Platform.Hosting.HeadlessHost Host, CameraController Cam) Rig(Action<Scene>? extra = null)
    {
        CameraController cam = null!;
        var host = CarRig.Host(s =>
        {
            var o = s.CreateObject("camera");
            o.AddComponent<Camera>();
            cam = o.AddComponent<CameraController>();
            extra?.Invoke(s);
        });
        return (host, cam);
    }

    /// <summary>The chase view's distance from the focus at rest, metres.</summary>
    private static float Rest(CameraController cam) =>
        MathF.Sqrt(cam.Distance * cam.Distance + (cam.Height - cam.LookHeight) * (cam.Height - cam.LookHeight));

    /// <summary>
    /// Measured in a straight line from the focus, the same way as `Rest`, so the two can be
    /// compared.
    /// </summary>
    private static float FromFocus(CameraController cam, SceneObject car) =>
        Vector3.Distance(cam.Owner.Position, car.Position + new Vector3(0, cam.LookHeight, 0));

    [Fact]
    public void A_wall_behind_the_car_draws_the_camera_in_front_of_it_and_it_goes_back_when_the_wall_is_passed()
    {
        // A building's wall 3 m behind the car's middle, across the way the camera would sit.
        var (host, cam) = Rig(s => Phys.Box(s, "wall", new Vector3(0, 3f, -3f), new Vector3(20, 6, 0.4f), body: false));
        using var _ = host;
        var car = CarRig.Car(host).Owner;
        host.RunFrames(30);
        // The wall is 0.4 m thick around z = -3, so its near face is at -2.8; the camera must be
        // in front of that.
        Assert.True(cam.Owner.Position.Z > -3f + 0.2f, $"the camera is at {cam.Owner.Position}, in or past the wall");
        Assert.InRange(FromFocus(cam, car), cam.MinDistance - 0.01f, 3.2f);
        // Three seconds of full throttle carry the car away from the wall, then one second without
        // input lets the camera catch up.
        CarRig.Drive(host, 3.0, new DriveInput(1f, 0f, 0f, false));
        CarRig.Drive(host, 1.0, default);
        // Clear of the wall: back at its distance, trailing no more than its lag while the car rolls on.
        Assert.InRange(FromFocus(cam, car), 6.0f, Rest(cam) + cam.MaxLag + 0.05f);
    }

    [Fact]
    public void At_full_speed_the_camera_keeps_close_behind_with_the_car_in_the_middle()
    {
        var (host, cam) = Rig();
        using var _ = host;
        var car = CarRig.Car(host);
        // Both keep the worst value of any frame, so a short lapse on the way to full speed fails
        // too.
        float worst = 0f, off = 0f;
        CarRig.Drive(host, 12.0, new DriveInput(1f, 0f, 0f, false), () =>
        {
            worst = MathF.Max(worst, FromFocus(cam, car.Owner));
            var to = Vector3.Normalize(car.Owner.Position + new Vector3(0, cam.LookHeight, 0) - cam.Owner.Position);
            // Rounding can push the dot product of two unit vectors just past 1, where `Acos`
            // gives NaN; the clamp prevents that.
            off = MathF.Max(off, MathF.Acos(Math.Clamp(Vector3.Dot(to, cam.Owner.Forward), -1f, 1f)) * MathUtil.Rad2Deg);
        });
        // Without real speed the limits below would prove nothing.
        Assert.True(car.SpeedKmh > 100f, $"only {car.SpeedKmh} km/h");
        Assert.True(worst < Rest(cam) + cam.MaxLag + 0.05f, $"trailed to {worst} m");
        Assert.True(off < 1f, $"the car was {off}° off the middle");
    }

    [Fact]
    public void The_fixed_high_view_keeps_its_heading_and_follows_the_position_only()
    {
        var (host, cam) = Rig();
        using var _ = host;
        var car = CarRig.Car(host);
        using (host.Run.Enter()) { cam.TopView = true; cam.TopViewYaw = 0f; }
        // The switch to the high view gets a few frames before its heading is taken as the
        // reference.
        host.RunFrames(5);
        var forward = cam.Owner.Forward;
        CarRig.Drive(host, 3.0, new DriveInput(0.5f, 0f, 1f, false));
        // The car must really turn, or a camera that turned with it could pass.
        Assert.True(MathF.Abs(MathUtil.SignedYawAngle(car.Owner.Forward, Vector3.UnitZ)) > 45f, "the car did not turn");
        // A dot product of 0.999 allows about 2.6° between the two headings.
        Assert.True(Vector3.Dot(forward, cam.Owner.Forward) > 0.999f, $"the view turned from {forward} to {cam.Owner.Forward}");
        var offset = cam.Owner.Position - car.Owner.Position;
        Assert.Equal(cam.TopHeight, offset.Y, 0.05f);
        // With yaw 0 the camera stays back along -Z, whichever way the car now points.
        Assert.Equal(-cam.TopBack, offset.Z, 0.05f);
    }
}
