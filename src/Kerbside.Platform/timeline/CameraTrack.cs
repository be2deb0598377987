using System.Numerics;
using Kerbside.Platform.Engine;

namespace Kerbside.Platform.Timeline;

/// <summary>A camera key of a timeline: where the camera is and what it looks at, at a time in seconds.</summary>
public readonly record struct CameraKey(float Time, Vector3 Position, Vector3 LookAt);

/// <summary>
/// A stretch of a timeline in which the camera circles a centre at a fixed radius and height, looking at
/// it. The angle is a yaw in degrees (0 puts the camera on the centre's +z side, 90 on its +x side) and
/// eases in and out, so that the camera leaves and joins the keyed path without a jolt.
/// </summary>
public sealed class CameraOrbit
{
    private readonly Func<Vector3> centre;

    internal CameraOrbit(float start, float end, Func<Vector3> centre, float radius, float height,
        float fromDegrees, float toDegrees, Vector3 lookOffset)
    {
        Start = start;
        End = end;
        this.centre = centre;
        Radius = radius;
        Height = height;
        FromDegrees = fromDegrees;
        ToDegrees = toDegrees;
        LookOffset = lookOffset;
    }

    /// <summary>Seconds from the timeline's start.</summary>
    public float Start { get; }
    public float End { get; }

    /// <summary>Horizontal distance from the centre, metres.</summary>
    public float Radius { get; }

    /// <summary>Height above the centre, metres.</summary>
    public float Height { get; }

    /// <summary>Yaw angles in degrees at the start and the end.</summary>
    public float FromDegrees { get; }
    public float ToDegrees { get; }

    /// <summary>Offset from the centre of the point looked at, metres (the middle of a car rather than its base).</summary>
    public Vector3 LookOffset { get; }

    public (Vector3 Position, Vector3 LookAt) PoseAt(float time)
    {
        float s = End > Start ? MathUtil.Clamp01((time - Start) / (End - Start)) : 1f;
        s = s * s * (3f - 2f * s);
        float yaw = FromDegrees + (ToDegrees - FromDegrees) * s;
        var c = centre();
        var position = c + Vector3.Transform(new Vector3(0f, 0f, Radius), MathUtil.Yaw(yaw)) + new Vector3(0f, Height, 0f);
        return (position, c + LookOffset);
    }
}

/// <summary>
/// The camera's path through a timeline: keys joined by a Catmull-Rom spline (timed, so the camera's
/// speed is continuous through every inner key), and orbits that take over inside their windows. The
/// path comes to rest at its first and last points and where it meets an orbit. Before the first point
/// and after the last the camera holds still.
/// </summary>
public sealed class CameraTrack
{
    private enum PointKind : byte { Key, OrbitStart, OrbitEnd }

    private readonly record struct Point(float Time, PointKind Kind, int Index);

    private readonly List<CameraKey> keys = new();
    private readonly List<CameraOrbit> orbits = new();
    private readonly List<Point> points = new();
    private bool dirty;

    public bool IsEmpty => keys.Count == 0 && orbits.Count == 0;
    public IReadOnlyList<CameraKey> Keys => keys;
    public IReadOnlyList<CameraOrbit> Orbits => orbits;

    public void Add(CameraKey key)
    {
        keys.Add(key);
        dirty = true;
    }

    public void Add(CameraOrbit orbit)
    {
        orbits.Add(orbit);
        dirty = true;
    }

    /// <summary>The camera's position and the point it looks at, <paramref name="time"/> seconds in.</summary>
    public (Vector3 Position, Vector3 LookAt) Evaluate(float time)
    {
        if (IsEmpty) return (Vector3.Zero, Vector3.UnitZ);
        // An orbit wins inside its window; of overlapping ones, the one added last.
        for (int i = orbits.Count - 1; i >= 0; i--)
            if (time >= orbits[i].Start && time <= orbits[i].End) return orbits[i].PoseAt(time);

        if (dirty) Sort();
        int last = points.Count - 1;
        int seg = -1;
        while (seg < last && points[seg + 1].Time <= time) seg++;
        if (seg < 0) return PoseOf(points[0]);
        if (seg == last) return PoseOf(points[last]);

        var (p0, l0) = PoseOf(points[seg]);
        var (p1, l1) = PoseOf(points[seg + 1]);
        float h = points[seg + 1].Time - points[seg].Time;
        if (h <= 0f) return (p1, l1);
        float s = (time - points[seg].Time) / h;
        var (m0, n0) = Tangent(seg);
        var (m1, n1) = Tangent(seg + 1);
        return (Hermite(p0, m0 * h, p1, m1 * h, s), Hermite(l0, n0 * h, l1, n1 * h, s));
    }

    private void Sort()
    {
        points.Clear();
        for (int i = 0; i < keys.Count; i++) points.Add(new Point(keys[i].Time, PointKind.Key, i));
        for (int i = 0; i < orbits.Count; i++)
        {
            points.Add(new Point(orbits[i].Start, PointKind.OrbitStart, i));
            points.Add(new Point(orbits[i].End, PointKind.OrbitEnd, i));
        }
        // Stable, so that keys at one time keep the order they were given in.
        var sorted = points.OrderBy(p => p.Time).ToList();
        points.Clear();
        points.AddRange(sorted);
        dirty = false;
    }

    private (Vector3 Position, Vector3 LookAt) PoseOf(Point p) => p.Kind switch
    {
        PointKind.Key => (keys[p.Index].Position, keys[p.Index].LookAt),
        PointKind.OrbitStart => orbits[p.Index].PoseAt(orbits[p.Index].Start),
        _ => orbits[p.Index].PoseAt(orbits[p.Index].End),
    };

    /// <summary>Velocity per second at a point: zero at the ends and at orbits, Catmull-Rom at inner keys.</summary>
    private (Vector3 Position, Vector3 LookAt) Tangent(int i)
    {
        if (i == 0 || i == points.Count - 1 || points[i].Kind != PointKind.Key) return (Vector3.Zero, Vector3.Zero);
        float span = points[i + 1].Time - points[i - 1].Time;
        if (span <= 0f) return (Vector3.Zero, Vector3.Zero);
        var (pa, la) = PoseOf(points[i - 1]);
        var (pb, lb) = PoseOf(points[i + 1]);
        return ((pb - pa) / span, (lb - la) / span);
    }

    private static Vector3 Hermite(Vector3 p0, Vector3 m0, Vector3 p1, Vector3 m1, float s)
    {
        float s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * p0 + (s3 - 2 * s2 + s) * m0 + (-2 * s3 + 3 * s2) * p1 + (s3 - s2) * m1;
    }

    /// <summary>A rotation whose +z points along <paramref name="forward"/> with +y as near to world up as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        // Straight up or down there is no horizon: world +z becomes the top of the picture.
        var worldUp = MathF.Abs(f.Y) > 0.9999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(worldUp, f));
        var up = Vector3.Cross(f, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
