using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Driving;

// Reading the route: where it goes next, which way the coming corner turns and when it opens out;
// and getting off a wall.
public sealed partial class DriftPilot
{
    /// <summary>
    /// The curvature, 1/m (positive bending to the right), that brings the car's motion onto the route:
    /// the arc through a point ahead on it, measured from the direction of motion, not from the nose.
    /// </summary>
    private float PathCurvature(Vector2 pos, Vector2 motion, float speed)
    {
        float look = Math.Clamp(LookBase + LookPerSpeed * speed, LookBase, LookMax);
        var to = PointAhead(pos, look) - pos;
        if (to.LengthSquared() < 1e-4f) return 0f;
        float alpha = SignedAngle(motion, to); // positive: the point lies to the left
        return -2f * MathF.Sin(alpha) / MathF.Max(to.Length(), 0.5f);
    }

    /// <summary>Which way the route turns over the next stretch: +1 right, −1 left, 0 straight on.</summary>
    private float CornerSide(Vector2 pos, Vector2 vel, Vector2 fwd)
    {
        var motion = vel.LengthSquared() > 4f ? Vector2.Normalize(vel) : fwd;
        var to = PointAhead(pos, 28f) - pos;
        if (to.LengthSquared() < 1f) return 0f;
        float alpha = SignedAngle(motion, to) * MathUtil.Rad2Deg;
        return MathF.Abs(alpha) < 5f ? 0f : -MathF.Sign(alpha);
    }

    /// <summary>True once the route further on runs nearly the way the car is moving: the corner is done.</summary>
    private bool CornerOpen(Vector2 pos, Vector2 motion)
    {
        var ahead = PointAhead(pos, 34f) - PointAhead(pos, 14f);
        if (ahead.LengthSquared() < 1f) return true;
        return MathF.Abs(SignedAngle(motion, ahead) * MathUtil.Rad2Deg) < ExitDegrees;
    }

    /// <summary>The point <paramref name="distance"/> metres further along the route than the car's place on its present leg.</summary>
    private Vector2 PointAhead(Vector2 pos, float distance)
    {
        var route = Pilot.Route;
        int i = Math.Clamp(Pilot.TargetIndex, 1, route.Count - 1);
        var a = Point(i - 1);
        var b = Point(i);
        var ab = b - a;
        float len = ab.Length();
        float t = len < 1e-3f ? 1f : Math.Clamp(Vector2.Dot(pos - a, ab) / (len * len), 0f, 1f);
        var at = a + ab * t;
        float left = len * (1 - t);
        while (true)
        {
            if (distance <= left) return at + (b - at) / MathF.Max(Vector2.Distance(at, b), 1e-3f) * distance;
            distance -= left;
            if (++i >= route.Count) return b;
            at = b;
            b = Point(i);
            left = Vector2.Distance(at, b);
        }
    }

    private Vector2 Point(int i) => new(Pilot.Route[i].X, Pilot.Route[i].Z);

    /// <summary>
    /// Against a wall with the throttle down and going nowhere: back off for a moment, wheels turned the
    /// other way, then drive on. True while backing (the input is set).
    /// </summary>
    private bool Unstick(ref DriveInput input, float speed, float dt)
    {
        if (backing > 0f)
        {
            backing -= dt;
            input = new DriveInput(-0.7f, 0f, -MathF.Sign(input.Steer == 0 ? 1 : input.Steer), false);
            if (backing <= 0f) { stuck = 0f; phase = Phase.Grip; }
            return true;
        }
        stuck = speed < 0.8f && input.Throttle > 0.3f && !input.Handbrake ? stuck + dt : 0f;
        if (stuck < StuckSeconds) return false;
        backing = BackSeconds;
        return true;
    }

    private static float SignedAngle(Vector2 from, Vector2 to) =>
        MathF.Atan2(from.X * to.Y - from.Y * to.X, Vector2.Dot(from, to));
}
