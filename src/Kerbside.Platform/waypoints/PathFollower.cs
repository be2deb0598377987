using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;

namespace Kerbside.Platform.Waypoints;

/// <summary>
/// Moves its object along a polyline at a set speed, once or looping, turning to face its way.
/// Enabled it moves on; disabled it holds still where it is. A kinematic body on the object is carried
/// along in the physics steps, so that it still pushes and is hit; without one the object moves every frame.
/// </summary>
public sealed class PathFollower : Component
{
    private int next = 1;
    private float turnYaw = float.NaN;

    /// <summary>The path in world coordinates.</summary>
    public List<Vector3> Points { get; } = new();

    /// <summary>Metres per second of game time.</summary>
    public float Speed { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    /// <summary>Degrees per second the object turns at most towards its way.</summary>
    public float TurnRate { get; set; } = 180f;

    /// <summary>True once a path that does not loop has been run to its end.</summary>
    public bool Finished { get; private set; }

    /// <summary>Index of the point being made for.</summary>
    public int NextIndex => next;

    /// <summary>Puts the object on the first point, facing the second.</summary>
    public void Reset()
    {
        next = 1;
        Finished = false;
        turnYaw = float.NaN;
        if (Points.Count == 0) return;
        Owner.Position = Points[0];
        if (Points.Count > 1)
        {
            turnYaw = YawTowards(Points[1] - Points[0], float.NaN, 1e9f);
            if (!float.IsNaN(turnYaw)) Owner.Rotation = MathUtil.Yaw(turnYaw);
        }
    }

    private Rigidbody? CarriedBody => Owner.GetComponent<Rigidbody>() is { IsKinematic: true, IsStatic: false, IsInWorld: true } b ? b : null;

    protected override void OnUpdate()
    {
        if (CarriedBody is not null) return;
        if (!Advance(Clock.DeltaTime, out var pos, out var yaw)) return;
        Owner.Position = pos;
        if (!float.IsNaN(yaw)) Owner.Rotation = MathUtil.Yaw(yaw);
    }

    protected override void OnFixedStep(float dt)
    {
        if (CarriedBody is not { } body) return;
        if (!Advance(dt, out var pos, out var yaw)) return;
        body.MovePosition(pos);
        if (!float.IsNaN(yaw)) body.MoveRotation(MathUtil.Yaw(yaw));
    }

    /// <summary>Where the object gets to in <paramref name="dt"/> seconds, and the way it then faces.</summary>
    private bool Advance(float dt, out Vector3 pos, out float yaw)
    {
        pos = Owner.Position;
        yaw = float.NaN;
        if (Finished || Points.Count < 2 || dt <= 0f) return false;
        if (next >= Points.Count) next = Points.Count - 1;
        float step = Speed * dt;
        int guard = Points.Count * 4;
        while (step > 0f && guard-- > 0)
        {
            var to = Points[next] - pos;
            float dist = to.Length();
            if (dist <= step)
            {
                pos = Points[next];
                step -= dist;
                if (++next >= Points.Count)
                {
                    if (!Loop) { Finished = true; next = Points.Count - 1; break; }
                    next = 0;
                }
            }
            else
            {
                pos += to / dist * step;
                step = 0f;
            }
        }
        var way = Points[next] - pos;
        if (Finished && Points.Count >= 2) way = Points[^1] - Points[^2];
        if (float.IsNaN(turnYaw)) turnYaw = MathUtil.ToEulerDegrees(Owner.Rotation).Y;
        float want = YawTowards(way, turnYaw, TurnRate * dt);
        if (!float.IsNaN(want)) turnYaw = want;
        yaw = turnYaw;
        return true;
    }

    private static float YawTowards(Vector3 dir, float from, float maxDegrees)
    {
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-6f) return from;
        float want = MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg;
        if (float.IsNaN(from)) return want;
        float delta = ((want - from) % 360f + 540f) % 360f - 180f;
        return from + Math.Clamp(delta, -maxDegrees, maxDegrees);
    }
}
