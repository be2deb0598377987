using System.Numerics;

namespace Kerbside.Game.Content;

/// <summary>A rounded corner of a track: an arc between two distances along it.</summary>
public readonly record struct DriftCorner(float From, float To, Vector2 Centre, float Radius, bool Right);

/// <summary>
/// The centreline of a drift track worked out from its nodes: straights joined by circular arcs, as a
/// polyline fine enough to lay tarmac along (a point at least every <see cref="ArcStep"/> metres on the
/// arcs). Points are [x, z] in metres; "along" is metres from the track's start; an offset is metres to
/// the right of the direction of travel.
/// </summary>
public sealed class DriftCourseLine
{
    /// <summary>Longest step between points on an arc, metres.</summary>
    public const float ArcStep = 2f;

    /// <summary>Nodes whose legs turn by less than this many degrees need no corner.</summary>
    public const float StraightDegrees = 1.5f;

    private readonly List<Vector2> points = new();
    private readonly List<float> along = new();
    private readonly List<DriftCorner> corners = new();

    public IReadOnlyList<Vector2> Points => points;

    /// <summary>Distance along the line of each point, metres.</summary>
    public IReadOnlyList<float> Along => along;

    public IReadOnlyList<DriftCorner> Corners => corners;

    public float Length => along[^1];

    public bool Loop { get; }

    private DriftCourseLine(bool loop) => Loop = loop;

    /// <summary>The line of <paramref name="track"/>; an impossible track throws one line naming the node.</summary>
    public static DriftCourseLine Of(DriftTrack track, string file)
    {
        var nodes = track.Nodes;
        int n = nodes.Count;
        ContentFile.Require(n >= (track.Loop ? 3 : 2), file, $"track: a {(track.Loop ? "loop needs 3" : "track needs 2")} nodes or more (it has {n})");
        var p = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var at = nodes[i].At;
            ContentFile.Require(at is { Length: 2 } && float.IsFinite(at[0]) && float.IsFinite(at[1]), file, $"track.nodes[{i}]: \"at\" must be a point [x, z]");
            ContentFile.Require(ContentLimits.InReach(at), file, $"track.nodes[{i}]: \"at\" {ContentLimits.OutOfReach}");
            ContentFile.Require(float.IsFinite(nodes[i].Radius) && nodes[i].Radius >= 0 && nodes[i].Radius <= ContentLimits.Reach, file,
                $"track.nodes[{i}]: the radius {nodes[i].Radius} must be 0 to {ContentLimits.Reach} m");
            p[i] = new Vector2(at[0], at[1]);
        }
        int legs = track.Loop ? n : n - 1;
        for (int i = 0; i < legs; i++)
            ContentFile.Require(Vector2.Distance(p[i], p[(i + 1) % n]) > 1f, file, $"track.nodes[{i}] and the next node are less than a metre apart");

        // Each corner cuts its legs back by its tangent length t = r · tan(turn / 2).
        var cut = new float[n];
        var turn = new float[n];
        for (int i = 0; i < n; i++)
        {
            bool end = !track.Loop && (i == 0 || i == n - 1);
            if (end) continue;
            var din = Vector2.Normalize(p[i] - p[(i - 1 + n) % n]);
            var dout = Vector2.Normalize(p[(i + 1) % n] - p[i]);
            float a = MathF.Atan2(Cross(din, dout), Vector2.Dot(din, dout));
            turn[i] = a;
            float deg = MathF.Abs(a) * 180f / MathF.PI;
            if (deg < StraightDegrees) continue;
            if (track.Loop && i == 0)
                throw new ContentException($"{file}: track.nodes[0]: the first node of a loop must lie on a straight (it turns {deg:0} degrees)");
            ContentFile.Require(deg < 170f, file, $"track.nodes[{i}]: the track turns back on itself ({deg:0} degrees)");
            ContentFile.Require(nodes[i].Radius > 0, file, $"track.nodes[{i}]: a corner of {deg:0} degrees needs a radius");
            cut[i] = nodes[i].Radius * MathF.Tan(MathF.Abs(a) / 2f);
        }
        for (int i = 0; i < legs; i++)
        {
            int j = (i + 1) % n;
            float leg = Vector2.Distance(p[i], p[j]);
            ContentFile.Require(cut[i] + cut[j] <= leg + 0.01f, file,
                $"track.nodes[{i}] to [{j}]: the corners need {cut[i] + cut[j]:0.0} m of a {leg:0.0} m leg; make their radii smaller");
        }

        var line = new DriftCourseLine(track.Loop);
        line.Add(p[0]);
        for (int i = 0; i < legs; i++)
        {
            int j = (i + 1) % n;
            var d = Vector2.Normalize(p[j] - p[i]);
            bool last = j == 0;
            if (cut[j] > 0 && !last)
            {
                line.Add(p[j] - d * cut[j]);
                line.AddArc(d, nodes[j].Radius, turn[j]);
            }
            else line.Add(p[j]);
        }
        return line;
    }

    private void Add(Vector2 point)
    {
        if (points.Count > 0 && Vector2.Distance(points[^1], point) < 1e-3f) return;
        along.Add(points.Count == 0 ? 0f : along[^1] + Vector2.Distance(points[^1], point));
        points.Add(point);
    }

    private void AddArc(Vector2 din, float radius, float turn)
    {
        bool right = turn < 0;
        var start = points[^1];
        var centre = start + (right ? RightOf(din) : -RightOf(din)) * radius;
        float from = along[^1];
        float sweep = MathF.Abs(turn);
        int steps = Math.Max(2, (int)MathF.Ceiling(sweep * radius / ArcStep));
        var r0 = start - centre;
        for (int k = 1; k <= steps; k++)
        {
            // Turning right is clockwise seen from above (x right, z forward).
            float a = sweep * k / steps * (right ? -1f : 1f);
            float c = MathF.Cos(a), s = MathF.Sin(a);
            Add(centre + new Vector2(r0.X * c - r0.Y * s, r0.X * s + r0.Y * c));
        }
        corners.Add(new DriftCorner(from, along[^1], centre, radius, right));
    }

    /// <summary>The point <paramref name="distance"/> metres along the line and the direction of travel there.</summary>
    public (Vector2 Point, Vector2 Direction) At(float distance)
    {
        float d = Loop ? ((distance % Length) + Length) % Length : Math.Clamp(distance, 0f, Length);
        int hi = along.BinarySearch(d);
        if (hi < 0) hi = ~hi;
        hi = Math.Clamp(hi, 1, points.Count - 1);
        int lo = hi - 1;
        float span = along[hi] - along[lo];
        float t = span > 1e-6f ? (d - along[lo]) / span : 0f;
        var dir = points[hi] - points[lo];
        dir = dir.LengthSquared() > 1e-12f ? Vector2.Normalize(dir) : Vector2.UnitY;
        return (Vector2.Lerp(points[lo], points[hi], t), dir);
    }

    /// <summary>The place <paramref name="offset"/> metres to the right of the line, <paramref name="distance"/> metres along it.</summary>
    public Vector2 Place(float distance, float offset)
    {
        var (p, d) = At(distance);
        return p + RightOf(d) * offset;
    }

    /// <summary>Yaw in degrees of the direction of travel at a distance (0 faces +z, 90 faces +x).</summary>
    public float YawAt(float distance)
    {
        var (_, d) = At(distance);
        return MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
    }

    /// <summary>The distance along the line of the point of it nearest to <paramref name="point"/>, metres.</summary>
    public float AlongOf(Vector2 point)
    {
        float best = float.MaxValue, at = 0f;
        for (int i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var ab = points[i] - a;
            float l2 = ab.LengthSquared();
            float t = l2 < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(point - a, ab) / l2, 0f, 1f);
            float d = Vector2.DistanceSquared(point, a + ab * t);
            if (d < best) { best = d; at = along[i - 1] + (along[i] - along[i - 1]) * t; }
        }
        return at;
    }

    /// <summary>To the right of the direction of travel (x right, z forward).</summary>
    public static Vector2 RightOf(Vector2 d) => new(d.Y, -d.X);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
