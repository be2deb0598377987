/*
 * Tests the garage camera, which glides between fixed viewpoints and also orbits its target by
 * pointer drag or by a slow idle turn. Host builds the camera, target and three viewpoints into a
 * Rig, and each test that uses it then runs the start step, sends requests or queues pointer
 * input, and reads the mover's fields. The start step has to run before a glide is requested,
 * which is why those tests call Frame first. The last test goes through the real menu instead, to
 * check a scene request made from the mover.
 */
using System.Numerics;
using Kerbside.Game.Garage;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Tests.Menus;

namespace Kerbside.Tests.Garage;

public class CameraMoverTests
{
    /// <summary>
    /// Filled in by the build lambda in Host, because the host it returns gives no direct way to
    /// these objects.
    /// </summary>
    private sealed class Rig
    {
        public Camera_mover_garage Mover = null!;
        public SceneObject[] Views = [];
        public SceneObject Target = null!;
    }

    /// <summary>A camera pitched 10° and turned 30°, three viewpoints round a target, and a glide time.</summary>
    private static HeadlessHost Host(Rig r, float duration = 1f, bool positions = true, float timeScale = 1f, int startIndex = 0)
    {
        var host = FixtureGame.Host(s =>
        {
            r.Target = s.CreateObject("target");
            r.Target.Position = new(0, 1, 0);
            r.Views = new SceneObject[3];
            for (int i = 0; i < 3; i++)
            {
                r.Views[i] = s.CreateObject($"view {i}");
                // Each view differs in place and in turn, so AssertAt can tell them apart: view 2
                // stands at (20, 2, -8) with pitch 10° and yaw 80°.
                r.Views[i].SetPose(new(10 * i, 2, -8), MathUtil.FromEulerDegrees(5 * i, 40 * i, 0));
            }
            var cam = s.CreateObject("camera");
            cam.EulerAngles = new(10, 30, 0);
            cam.AddComponent<Rigidbody>().IsKinematic = true; // a camera body is moved by the game, not by gravity
            r.Mover = cam.AddComponent<Camera_mover_garage>();
            // An empty array leads the start step into its error path.
            r.Mover.cameraPositions = positions ? r.Views : [];
            r.Mover.cartargets = [r.Target, r.Target, r.Target];
            r.Mover.transitionDuration = duration;
            // These fields are set while the scene is being built, and the mover reads them later
            // in its start step.
            r.Mover.currentIndex = startIndex;
        });
        // Set after the scene is built but before its start steps run, so a test can see whether
        // the start changes it.
        host.Run.Clock.TimeScale = timeScale;
        return host;
    }

    private static void AssertAt(SceneObject camera, SceneObject view)
    {
        Assert.True((camera.Position - view.Position).Length() < 1e-4f, $"at {camera.Position}, not {view.Position}");
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared; near 1 means the same orientation.
        Assert.True(MathF.Abs(Quaternion.Dot(camera.Rotation, view.Rotation)) > 0.99999f);
    }

    /// <summary>
    /// An angle beyond ±360 is moved by one full turn and then limited: -370 becomes -10, 400
    /// becomes 40, and 95 is simply cut to 80. Exactly -360 and 360 are left alone, as the last two
    /// cases show.
    /// </summary>
    [Theory]
    [InlineData(50f, -20f, 80f, 50f)]
    [InlineData(-30f, -20f, 80f, -20f)]
    [InlineData(95f, -20f, 80f, 80f)]
    [InlineData(-370f, -20f, 80f, -10f)]
    [InlineData(370f, -20f, 80f, 10f)]
    [InlineData(-400f, -360f, 360f, -40f)]
    [InlineData(400f, -360f, 360f, 40f)]
    [InlineData(-800f, -360f, 360f, -360f)]   // one correction only: -440, then the limit
    [InlineData(-360f, -360f, 360f, -360f)]
    [InlineData(360f, -360f, 360f, 360f)]
    public void ClampAngle_corrects_once_each_way_then_limits(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, Camera_mover_garage.ClampAngle(angle, min, max), 4);

    [Fact]
    public void The_start_reads_the_orbit_angles_stands_at_the_viewpoint_freezes_the_body_and_resumes_time()
    {
        var r = new Rig();
        using var host = Host(r, timeScale: 0.5f);
        // Runs the start steps without a frame, since an update would already add the idle turn to
        // x.
        using (host.Run.Enter()) host.Scene.RunStarts();
        AssertAt(r.Mover.Owner, r.Views[0]);
        // x is the yaw and y the pitch the camera had when built. View 0 has both at 0, so 30 and
        // 10 show that the angles are read before the camera takes the viewpoint's pose.
        Assert.Equal(30f, r.Mover.x, 3);
        Assert.Equal(10f, r.Mover.y, 3);
        Assert.True(r.Mover.GetComponent<Rigidbody>()!.FreezeRotation);
        Assert.Equal(1f, host.Run.Clock.TimeScale);
    }

    /// <summary>
    /// With three viewpoints, next from 2 wraps to 0 and previous from 0 wraps to 2.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(2, true, 0)]
    [InlineData(0, false, 2)]
    [InlineData(1, false, 0)]
    public void A_glide_goes_round_the_ring_both_ways_and_ends_exactly_on_the_viewpoint(int from, bool next, int to)
    {
        var r = new Rig();
        using var host = Host(r, startIndex: from);
        host.Frame();
        using (host.Run.Enter()) { if (next) r.Mover.MoveToNextPosition(); else r.Mover.MoveToPreviousPosition(); }
        Assert.True(r.Mover.isMoving);
        host.RunGameSeconds(0.5);
        Assert.True(r.Mover.isMoving);
        // currentIndex keeps the old viewpoint until the glide is over, so halfway through it
        // still equals the starting one.
        Assert.Equal(from, r.Mover.currentIndex);
        // A second request during the glide is ignored.
        using (host.Run.Enter()) r.Mover.MoveToNextPosition();

        // Had the second request been taken, the index would end one place further on. The limit
        // of 120 frames is 2 s, against about half a second left to glide.
        Assert.True(host.RunUntil(() => !r.Mover.isMoving, 120));
        Assert.Equal(to, r.Mover.currentIndex);
        AssertAt(r.Mover.Owner, r.Views[to]);
        // One frame for the start plus a glide of 1 s gives about 1.02, so the ignored request did
        // not lengthen the glide either.
        Assert.InRange(host.Run.Clock.SceneTime, 1.0, 1.1);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_glide_with_no_duration_jumps_and_ends_within_the_request(float duration)
    {
        var r = new Rig();
        using var host = Host(r, duration);
        host.Frame();
        // No frame runs between the request and the checks, so the jump must be complete when the
        // call returns. Zero and negative durations behave alike.
        using (host.Run.Enter()) r.Mover.MoveToPreviousPosition();
        Assert.False(r.Mover.isMoving);
        Assert.Equal(2, r.Mover.currentIndex);
        AssertAt(r.Mover.Owner, r.Views[2]);
    }

    [Fact]
    public void Without_viewpoints_the_start_logs_one_error_and_stops_but_the_orbit_still_turns()
    {
        var r = new Rig();
        using var host = Host(r, positions: false, timeScale: 0.5f);
        host.RunFrames(3);
        Assert.Equal(1, host.Run.Log.CountOf(LogLevel.Error, "No camera positions assigned to CameraGarageController!"));
        // The start step stops at the error, before the point where it would set time back to 1.
        Assert.Equal(0.5f, host.Run.Clock.TimeScale);
        // Three idle turns of 0.05 from zero: the start stopped before it read the camera's yaw of
        // 30. The turn is a fixed amount per frame, the same here at half time scale.
        Assert.Equal(0.15f, r.Mover.x, 4);
        using (host.Run.Enter()) r.Mover.MoveToNextPosition();
        Assert.False(r.Mover.isMoving);
    }

    [Fact]
    public void The_orbit_follows_a_drag_stops_turning_while_held_still_and_resumes_on_release()
    {
        var r = new Rig();
        using var host = Host(r);
        var m = r.Mover;
        host.Frame();
        float x0 = m.x, y0 = m.y;
        var at = new Vector2(600, 300);

        // One queued input is used per frame, so these three entries are played by the three
        // frames below.
        host.QueueInput(i => i.SetPointer(at, true));          // pressed: follow the drag, which has not moved
        host.QueueInput(_ => { });                             // held still
        host.QueueInput(i => i.SetPointer(at + new Vector2(10, -20), true));   // right and up
        host.RunFrames(3);
        Assert.True(m.isDrag);
        // Ten pixels count as 1 unit of drag, giving 1 × 250 × 0.02 = 5 degrees of yaw; 20 pixels
        // upwards lower the pitch by 2 × 120 × 0.02 = 4.8. An idle turn during the hold would add
        // 0.05 a frame and fail this check.
        Assert.Equal(x0 + 1f * 250f * 0.02f, m.x, 3);
        Assert.Equal(y0 - 2f * 120f * 0.02f, m.y, 3);

        host.QueueInput(i => i.SetPointer(at + new Vector2(10, -20), false));
        host.Frame();
        Assert.False(m.isDrag);
        // The 5 degrees from the drag plus one idle step, which already applies on the frame of
        // the release.
        Assert.Equal(x0 + 5f + 0.05f, m.x, 3);

        // The pitch stays within its limits; the yaw has none.
        host.QueueInput(i => i.SetPointer(at, true));
        // 2000 pixels down are 200 × 120 × 0.02 = 480 degrees, far beyond the upper limit. The
        // later move to -4000 is a swing of 6000 pixels the other way.
        host.QueueInput(i => i.SetPointer(at + new Vector2(0, 2000), true));
        host.RunFrames(2);
        Assert.Equal(m.yMaxLimit, m.y);
        host.QueueInput(i => i.SetPointer(at + new Vector2(0, -4000), true));
        host.Frame();
        Assert.Equal(m.yMinLimit, m.y);
        host.QueueInput(i => i.SetPointer(at, false));
        host.Frame();
        // Placed just under a full turn so that one idle step crosses it: 359.98 + 0.05 must read
        // 360.03, not wrap to 0.03.
        m.x = 359.98f;
        host.Frame();
        Assert.Equal(360.03f, m.x, 3);
    }

    [Fact]
    public void Left_alone_the_camera_settles_on_the_orbit_looking_down_at_the_target()
    {
        var r = new Rig();
        using var host = Host(r);
        // Three seconds without input let the camera come to rest at the orbit distance, which is
        // checked to one decimal.
        host.RunFrames(180);
        var cam = r.Mover.Owner;
        var toTarget = r.Target.Position - cam.Position;
        Assert.Equal(r.Mover.distance, toTarget.Length(), 1);
        // A dot product of unit vectors above 0.999 means the camera faces the target to within
        // about 2.6 degrees.
        Assert.True(Vector3.Dot(cam.Forward, Vector3.Normalize(toTarget)) > 0.999f);
        Assert.True(cam.Position.Y > r.Target.Position.Y);
    }

    [Fact]
    public void The_GamePlay_scene_is_not_in_the_build_so_gameplayy_keeps_the_menu()
    {
        using var v = new MenuVisit();
        v.Do(v.CameraMover.gameplayy);
        // The request is handled at the end of a frame, so neither the log line nor the kept scene
        // could be judged before this.
        v.Host.Frame();
        Assert.Equal("mainmenu", v.Host.Scene.Name);
        Assert.Contains(v.Run.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("'GamePlay' is not in the build"));
    }
}
