using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;

namespace Kerbside.Platform.Vehicle;

/// <summary>
/// The driving camera's controller: a chase camera that follows its target smoothly while enabled
/// and stays where it is while disabled. Key C switches to a high view looking down (for parking) and
/// back; key T toggles slow motion.
/// </summary>
public sealed partial class CameraController : Component
{
    private float yaw;
    private bool placed;

    /// <summary>What the camera follows; without one it follows the active player car.</summary>
    public SceneObject? Target { get; set; }

    /// <summary>Chase view: distance behind and height above the target, metres.</summary>
    public float Distance { get; set; } = 6.5f;
    public float Height { get; set; } = 2.4f;

    /// <summary>Height above the target's origin that the camera looks at, metres.</summary>
    public float LookHeight { get; set; } = 1.1f;

    /// <summary>How fast the camera closes on its place and swings round behind the car, per second.</summary>
    public float FollowRate { get; set; } = 12f;
    public float TurnRate { get; set; } = 7f;

    /// <summary>How far the camera may trail its place, metres: at speed it keeps up rather than falling behind.</summary>
    public float MaxLag { get; set; } = 1.5f;

    /// <summary>Nearest the camera comes to the car's focus when scenery stands in the way, metres.</summary>
    public float MinDistance { get; set; } = 1.6f;

    /// <summary>Room kept between the camera and scenery that stands between it and the car, metres.</summary>
    public float WallClearance { get; set; } = 0.35f;

    /// <summary>
    /// The high view's fixed heading, degrees (0: north, +z, at the top of the picture), or none: the high
    /// view then turns with the car. Fixed, the view follows the car's position only, which keeps the
    /// picture still while reversing into a bay.
    /// </summary>
    public float? TopViewYaw { get; set; }

    /// <summary>The high view: height above the target and distance behind it, metres.</summary>
    public float TopHeight { get; set; } = 20f;
    public float TopBack { get; set; } = 5f;

    /// <summary>Game-time speed of the slow motion, a fraction of normal speed.</summary>
    public float SlowMotionScale { get; set; } = 0.35f;


    /// <summary>True while the high view is on.</summary>
    public bool TopView { get; set; }

    private SceneObject? Followed =>
        Target is { IsDestroyed: false } t ? t : Run.Get<VehicleSettings>().ActivePlayerCar is { IsDestroyed: false } c ? c.Owner : null;

    protected override void OnUpdate()
    {
        var input = Run.Input;
        var bindings = Run.Get<DriveBindings>();
        if (bindings.WasPressed(input, DriveAction.CameraView)) TopView = !TopView;
        if (bindings.WasPressed(input, DriveAction.SlowMotion))
            Clock.TimeScale = Clock.TimeScale < 0.999f ? 1f : SlowMotionScale;
    }

    protected override void OnLateUpdate()
    {
        var target = Followed;
        if (target is null) return;
        float dt = Clock.DeltaTime;
        float targetYaw = HeadingOf(target);
        if (!placed)
        {
            yaw = targetYaw;
            Place(target, 1f);
            placed = true;
            return;
        }
        if (dt <= 0f) return;
        float delta = ((targetYaw - yaw) % 360f + 540f) % 360f - 180f;
        yaw += delta * (1f - MathF.Exp(-TurnRate * dt));
        Place(target, 1f - MathF.Exp(-FollowRate * dt));
    }

    /// <summary>Puts the camera at once where it wants to be (after a teleport of the car).</summary>
    public void Snap()
    {
        if (Followed is not { } target) return;
        yaw = HeadingOf(target);
        Place(target, 1f);
        placed = true;
    }

    private void Place(SceneObject target, float blend)
    {
        float viewYaw = TopView && TopViewYaw is { } fixedYaw ? fixedYaw : yaw;
        var back = new Vector3(MathF.Sin(viewYaw * MathUtil.Deg2Rad), 0f, MathF.Cos(viewYaw * MathUtil.Deg2Rad));
        var focus = target.Position + new Vector3(0, LookHeight, 0);
        var want = TopView
            ? target.Position - back * TopBack + new Vector3(0, TopHeight, 0)
            : target.Position - back * Distance + new Vector3(0, Height, 0);
        // A fixed high view sits on the car's position at once: only the chase view eases in.
        var pos = TopView && TopViewYaw is not null ? want : Vector3.Lerp(Owner.Position, want, blend);
        var lag = pos - want;
        if (lag.Length() > MaxLag) pos = want + Vector3.Normalize(lag) * MaxLag;
        pos = Unblocked(focus, pos);
        Owner.SetPose(pos, LookRotation(focus - pos));
    }

    /// <summary>
    /// The camera's place, drawn in towards the focus when the static world (a building, a wall) stands
    /// between them, so that the picture never shows the inside of a wall.
    /// </summary>
    private Vector3 Unblocked(Vector3 focus, Vector3 pos)
    {
        var to = pos - focus;
        float dist = to.Length();
        if (dist < 1e-3f || Owner.Scene.Physics is null) return pos;
        var dir = to / dist;
        if (!PhysicsQueries.RaycastStatic(Owner.Scene, focus, dir, dist + WallClearance, out var hit)) return pos;
        float keep = MathF.Max(MinDistance, hit.Distance - WallClearance);
        return keep < dist ? focus + dir * keep : pos;
    }

    private static float HeadingOf(SceneObject o)
    {
        var f = o.Forward;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    /// <summary>The rotation that points an object's +z along <paramref name="dir"/>, upright.</summary>
    public static Quaternion LookRotation(Vector3 dir)
    {
        if (dir.LengthSquared() < 1e-8f) return Quaternion.Identity;
        dir = Vector3.Normalize(dir);
        float yawDeg = MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg;
        float pitchDeg = MathF.Asin(Math.Clamp(-dir.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        return MathUtil.FromEulerDegrees(pitchDeg, yawDeg, 0f);
    }
}
