using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Driving;

public sealed partial class Autopilot
{
    /// <summary>Distance between the axles, metres, for the look-ahead steering.</summary>
    public const float Wheelbase = 2.6f;

    /// <summary>Throttle per m/s of speed missing.</summary>
    public float ThrottleGain { get; set; } = 0.35f;

    /// <summary>
    /// How far ahead on the route the car aims going forwards, metres: this much at a standstill, growing
    /// by 0.45 m per m/s. A short aim keeps to a tight arc instead of cutting inside it.
    /// </summary>
    public float AimAhead { get; set; } = 3.5f;

    /// <summary>
    /// Steering towards a point on the route a little ahead (further at speed): the curvature that
    /// takes the car there, turned into a steering input.
    /// </summary>
    private float SteerTowards(Vector2 pos, Vector2 fwd, float speed, bool reverse)
    {
        float look = Math.Clamp(AimAhead + 0.45f * speed, AimAhead, 16f);
        if (reverse) look = Math.Clamp(2.5f + 0.3f * speed, 2.5f, 6f);
        var goal = LookAhead(pos, look);
        var heading = reverse ? -fwd : fwd;
        var to = goal - pos;
        if (to.LengthSquared() < 1e-4f) return 0;
        float alpha = MathF.Atan2(heading.X * to.Y - heading.Y * to.X, Vector2.Dot(heading, to));
        // alpha > 0: the goal lies to the left of the heading (x right, z forward).
        float curvature = 2f * MathF.Sin(alpha) / MathF.Max(to.Length(), 0.5f);
        float wheel = MathF.Atan(curvature * Wheelbase) * MathUtil.Rad2Deg;
        float steer = -wheel / MathF.Max(1f, Car.SteerLockDegrees); // steering input is positive to the right
        if (reverse) steer = -steer;            // backing up, the wheels turn the tail the other way
        return Math.Clamp(steer, -1f, 1f);
    }

    /// <summary>The point <paramref name="distance"/> metres further along the route than the car's place on its leg.</summary>
    private Vector2 LookAhead(Vector2 pos, float distance)
    {
        var a = Flat(Route[target - 1]);
        var b = Flat(Route[target]);
        var ab = b - a;
        float len = ab.Length();
        float t = len < 1e-3f ? 1f : Math.Clamp(Vector2.Dot(pos - a, ab) / (len * len), 0f, 1f);
        var on = a + ab * t;
        float left = len * (1 - t);
        if (distance <= left) return on + ab / MathF.Max(len, 1e-3f) * distance;
        // Short of a stop the aim may run on past it along the last leg, so that the car comes in straight.
        if (IsHalt(target)) return Past(a, b, distance - left);
        distance -= left;
        for (int i = target; i + 1 < Route.Count; i++)
        {
            if (Route[i + 1].Reverse != Route[target].Reverse) return Past(Flat(Route[i - 1]), Flat(Route[i]), distance);
            var s = Flat(Route[i]);
            var e = Flat(Route[i + 1]);
            float l = Vector2.Distance(s, e);
            if (distance <= l) return s + (e - s) / MathF.Max(l, 1e-3f) * distance;
            distance -= l;
            if (IsHalt(i + 1)) return Past(s, e, distance);
        }
        return Flat(Route[^1]);
    }

    /// <summary>A stop at <paramref name="to"/>, or with <see cref="AimPastStops"/> a point <paramref name="beyond"/> metres past it along the leg from <paramref name="from"/>.</summary>
    private Vector2 Past(Vector2 from, Vector2 to, float beyond)
    {
        if (!AimPastStops || beyond <= 0) return to;
        var d = to - from;
        float l = d.Length();
        return l < 1e-3f ? to : to + d / l * beyond;
    }

    /// <summary>Throttle and brake for the wanted speed (m/s), forwards or backwards.</summary>
    private DriveInput Drive(float wanted, float forwardSpeed, bool reverse, float steer)
    {
        float dir = reverse ? -1f : 1f;
        float along = forwardSpeed * dir; // speed in the direction we want to go
        if (along < -0.5f)
            return new DriveInput(0, 1, steer, false); // rolling the wrong way: stop first
        float missing = wanted - along;
        if (wanted <= 0.05f)
            return new DriveInput(0, along > 0.1f ? 1f : 0.6f, steer, false);
        if (missing > 0)
            return new DriveInput(dir * Math.Clamp(missing * ThrottleGain + 0.15f, 0f, 1f), 0, steer, false);
        float brake = missing < -0.4f ? Math.Clamp(-missing * 0.6f, 0f, 1f) : 0f;
        return new DriveInput(0, brake, steer, false);
    }
}
