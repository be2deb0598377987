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

    /// <summary>
    /// Places on the ground the high view keeps in the picture beside the car (a car park's bay), or
    /// none: the high view then hangs over the car. With them it rises and moves as far as it needs to
    /// show the car and the place together within <see cref="TopViewClear"/>, up to <see cref="TopMaxHeight"/>;
    /// a place further off than that is framed by the way towards it.
    /// </summary>
    public Func<IReadOnlyList<Vector3>>? TopViewFrame { get; set; }

    /// <summary>
    /// The part of the picture the framed high view keeps the car and its place in, fractions of the
    /// picture from its top left: what the HUD leaves free.
    /// </summary>
    public (float Left, float Top, float Right, float Bottom) TopViewClear { get; set; } = (0.1f, 0.1f, 0.9f, 0.9f);

    /// <summary>Highest the framed high view rises above the ground, metres.</summary>
    public float TopMaxHeight { get; set; } = 55f;

    /// <summary>Room kept round the car in the framed high view, metres (the car is 4.3 m long).</summary>
    public float TopCarMargin { get; set; } = 4f;

    /// <summary>How fast the framed high view follows a change of what it frames, per second.</summary>
    public float TopFrameRate { get; set; } = 3f;

    /// <summary>Width of the picture over its height, for the framed high view.</summary>
    public float Aspect { get; set; } = 16f / 9f;

    private Vector3 frameCentre;
    private float frameHeight;
    private bool framed;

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
        if (TopView && TopViewFrame?.Invoke() is { Count: > 0 } places)
        {
            PlaceFramed(target, places);
            return;
        }
        framed = false;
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
    /// The framed high view: looking almost straight down, with the picture's top towards the fixed
    /// heading, from the height and over the point that put the car and its places inside the clear part
    /// of the picture.
    /// </summary>
    private void PlaceFramed(SceneObject target, IReadOnlyList<Vector3> places)
    {
        float viewYaw = (TopViewYaw ?? yaw) * MathUtil.Deg2Rad;
        var up = new Vector2(MathF.Sin(viewYaw), MathF.Cos(viewYaw));
        var right = new Vector2(up.Y, -up.X);
        var car = new Vector2(target.Position.X, target.Position.Z);
        float rMin = -TopCarMargin, rMax = TopCarMargin, uMin = -TopCarMargin, uMax = TopCarMargin;
        bool beyond = false;
        // How far from the car a place can be and still fit at the greatest height.
        var (l, t, r, b) = TopViewClear;
        float halfV = MathF.Tan(FieldOfViewDegrees * 0.5f * MathUtil.Deg2Rad), halfH = halfV * Aspect;
        float reachR = MathF.Max(1f, (r - l) * 2f * halfH * TopMaxHeight - 2f * TopCarMargin);
        float reachU = MathF.Max(1f, (b - t) * 2f * halfV * TopMaxHeight - 2f * TopCarMargin);
        foreach (var place in places)
        {
            var d = new Vector2(place.X, place.Z) - car;
            float pr = Vector2.Dot(d, right), pu = Vector2.Dot(d, up);
            // A place too far to show with the car is framed by the way towards it.
            float scale = MathF.Min(1f, MathF.Min(reachR / MathF.Max(1e-3f, MathF.Abs(pr)), reachU / MathF.Max(1e-3f, MathF.Abs(pu))));
            beyond |= scale < 1f;
            pr *= scale;
            pu *= scale;
            rMin = MathF.Min(rMin, pr); rMax = MathF.Max(rMax, pr);
            uMin = MathF.Min(uMin, pu); uMax = MathF.Max(uMax, pu);
        }
        float h = MathF.Max(TopHeight, MathF.Max((rMax - rMin) / ((r - l) * 2f * halfH), (uMax - uMin) / ((b - t) * 2f * halfV)));
        // Short of a place, the view shows as much of the way as it can.
        h = beyond ? TopMaxHeight : MathF.Min(h, TopMaxHeight);
        // The middle of what is framed goes to the middle of the clear part.
        float cr = (rMin + rMax) / 2f - ((l + r) / 2f - 0.5f) * 2f * halfH * h;
        float cu = (uMin + uMax) / 2f - (0.5f - (t + b) / 2f) * 2f * halfV * h;
        var ground = car + right * cr + up * cu;
        var centre = new Vector3(ground.X, target.Position.Y, ground.Y);
        if (!framed) { frameCentre = centre; frameHeight = h; framed = true; }
        else
        {
            float k = 1f - MathF.Exp(-TopFrameRate * Clock.DeltaTime);
            frameCentre = Vector3.Lerp(frameCentre, centre, k);
            frameHeight += (h - frameHeight) * k;
        }
        // Almost straight down: a touch of slant keeps the picture's top towards the heading.
        var pos = frameCentre + new Vector3(0, frameHeight, 0) - new Vector3(up.X, 0, up.Y) * (frameHeight * 0.05f);
        Owner.SetPose(pos, LookRotation(frameCentre - pos));
    }

    /// <summary>The vertical field of view of the camera on this object, degrees.</summary>
    private float FieldOfViewDegrees => GetComponent<Visuals.Camera>()?.FieldOfView ?? 60f;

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
