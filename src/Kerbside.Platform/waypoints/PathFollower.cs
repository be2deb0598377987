using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;

namespace Kerbside.Platform.Waypoints;

/// <summary>
/// Moves its object along a polyline at a set speed, once or looping, turning to face its way.
/// Enabled it moves on; disabled it holds still where it is. A kinematic body on the object is carried
/// along, so that it still pushes and is hit.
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
        if (Points.Count == 0) return;
        Owner.Position = Points[0];
        if (Points.Count > 1) Face(Points[1] - Points[0], 1e9f);
    }

    protected override void OnUpdate()
    {
        if (Finished || Points.Count < 2) return;
        float step = Speed * Clock.DeltaTime;
        var pos = Owner.Position;
        while (step > 0f)
        {
            var target = Points[next];
            var to = target - pos;
            to.Y = 0;
            float dist = to.Length();
            if (dist <= step)
            {
                pos = new Vector3(target.X, pos.Y + (target.Y - pos.Y), target.Z);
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
                step = 0;
            }
        }
        var body = Owner.GetComponent<Rigidbody>();
        var dir = Points[next] - pos;
        if (body is { IsKinematic: true } && Clock.DeltaTime > 0)
            body.LinearVelocity = (pos - Owner.Position) / Clock.DeltaTime;
        Owner.Position = pos;
        Face(dir, TurnRate * Clock.DeltaTime);
    }

    protected override void OnHidden()
    {
        if (Owner.GetComponent<Rigidbody>() is { IsKinematic: true } b) b.LinearVelocity = Vector3.Zero;
    }

    private void Face(Vector3 dir, float maxDegrees)
    {
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-6f) return;
        float want = MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg;
        if (float.IsNaN(turnYaw)) turnYaw = MathUtil.ToEulerDegrees(Owner.Rotation).Y;
        float delta = ((want - turnYaw) % 360f + 540f) % 360f - 180f;
        turnYaw += Math.Clamp(delta, -maxDegrees, maxDegrees);
        Owner.Rotation = MathUtil.Yaw(turnYaw);
    }
}
