using System.Numerics;
using Kerbside.Game.Content;

namespace Kerbside.Game.Driving;

/// <summary>
/// How a learner takes the junctions of a school route: it indicates each turn well before the junction
/// and cancels the indicator once round, and it takes a right turn (the tight one, round the near kerb)
/// on a steady arc from a little left in its lane, so that its wheels stay off the corner of the
/// pavement. The route as the level file gives it is left as it is wherever it does not turn at a junction.
/// </summary>
public static class JunctionTurns
{
    /// <summary>How far round a junction's square the turn is planned, metres.</summary>
    public const float Zone = 6f;

    /// <summary>Heading change through a junction that makes a turn, degrees.</summary>
    public const float TurnDegrees = 45f;

    /// <summary>Radius of a right turn's arc, metres: about the tightest a car drives at walking pace.</summary>
    public const float Radius = 5.5f;

    /// <summary>How far left of its lane's middle the car comes into a right turn and leaves it, metres.</summary>
    public const float KeepLeft = 1f;

    /// <summary>Speed through a right turn, km/h.</summary>
    public const float TurnKmh = 10f;

    /// <summary>Where the indicator goes on before a turn, metres before the junction, and off after it, metres after.</summary>
    public const float SignalAhead = 30f, CancelAfter = 8f;

    /// <summary>The route with its junction turns planned.</summary>
    public static List<RoutePoint> Plan(IReadOnlyList<RoutePoint> route, RoadMap roads, float defaultSpeed = 30f)
    {
        var points = route.ToList();
        foreach (var square in roads.Junctions)
        {
            if (Passage(points, square) is not { } p) continue;
            var (first, last) = p;
            // The lanes are the legs that lead into the zone and out of it.
            var din = Vector2.Normalize(first >= 2 ? At(points[first - 1]) - At(points[first - 2]) : At(points[first]) - At(points[first - 1]));
            var dout = Vector2.Normalize(last + 2 < points.Count ? At(points[last + 2]) - At(points[last + 1]) : At(points[last + 1]) - At(points[last]));
            float turn = Angle(din, dout);
            if (MathF.Abs(turn) < TurnDegrees) continue;
            bool left = turn > 0;
            int entry = first;
            if (!left && Plain(points, first, last)) entry = RightTurn(points, first, last, din, dout, turn, defaultSpeed);
            Signal(points, entry, square, left);
        }
        return points;
    }

    /// <summary>The first and last route points inside the junction's zone, when the route comes in and goes on.</summary>
    private static (int First, int Last)? Passage(List<RoutePoint> points, RoadMap.Square square)
    {
        int first = points.FindIndex(q => square.Contains(At(q), Zone));
        if (first < 1) return null;
        int last = first;
        while (last + 1 < points.Count && square.Contains(At(points[last + 1]), Zone)) last++;
        return last + 1 < points.Count ? (first, last) : null;
    }

    /// <summary>Points that only lead the way: no stop, wait, reverse or handbrake to keep.</summary>
    private static bool Plain(List<RoutePoint> points, int first, int last)
    {
        for (int i = first; i <= last; i++)
            if (points[i] is { Stop: true } or { StopLine: true } or { Reverse: true } or { Handbrake: true } || points[i].Wait > 0) return false;
        return true;
    }

    /// <summary>Replaces the points of a right turn by an arc tangent to both lanes, each a little to the left; returns where the arc begins.</summary>
    private static int RightTurn(List<RoutePoint> points, int first, int last, Vector2 din, Vector2 dout, float turn, float defaultSpeed)
    {
        var a = At(points[first - 1]) + LeftOf(din) * KeepLeft;
        var b = At(points[last + 1]) + LeftOf(dout) * KeepLeft;
        var x = Cross(a, din, b, dout);
        float half = MathF.Abs(turn) / 2 * MathF.PI / 180f;
        float reach = Radius * MathF.Tan(half);
        var t1 = x - din * reach;
        var t2 = x + dout * reach;
        var centre = t1 - LeftOf(din) * Radius;

        string? indicate = null;
        for (int i = first; i <= last; i++) indicate = points[i].Indicate ?? indicate;
        float after = SpeedOf(points, last + 1, defaultSpeed);

        var made = new List<RoutePoint> { Point(t1 - din * 4f, null) with { Indicate = indicate }, Point(t1, TurnKmh) };
        int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(turn) / 15f));
        float from = MathF.Atan2(t1.Y - centre.Y, t1.X - centre.X);
        float sweep = -MathF.Abs(turn) * MathF.PI / 180f; // clockwise seen from above (x right, z forward): a right turn
        for (int k = 1; k < steps; k++)
        {
            float ang = from + sweep * k / steps;
            made.Add(Point(centre + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * Radius, TurnKmh));
        }
        made.Add(Point(t2, TurnKmh));
        made.Add(Point(t2 + dout * 3f, TurnKmh));
        points.RemoveRange(first, last - first + 1);
        points.InsertRange(first, made);
        int next = first + made.Count;
        // The leg after the turn keeps the speed it had.
        if (points[next].Speed is null) points[next] = points[next] with { Speed = after };
        return first;
    }

    /// <summary>The indicator on <see cref="SignalAhead"/> metres before the turn and off after it, unless the route already says.</summary>
    private static void Signal(List<RoutePoint> points, int entry, RoadMap.Square square, bool left)
    {
        int exit = entry;
        while (exit + 1 < points.Count && square.Contains(At(points[exit + 1]), Zone)) exit++;
        bool told = false;
        for (int i = entry; i >= 1 && Along(points, i, entry) <= 2 * SignalAhead; i--) told |= points[i].Indicate is not null;
        for (int i = entry; i <= exit; i++) told |= points[i].Indicate is not null;
        if (told) return;

        bool cancelled = false;
        for (int i = exit + 1; i < points.Count && Along(points, exit, i) <= CancelAfter; i++) cancelled |= points[i].Indicate is not null;
        if (!cancelled && exit + 1 < points.Count) Insert(points, exit, CancelAfter, "off");
        Insert(points, entry, -SignalAhead, left ? "left" : "right");
    }

    /// <summary>Puts a point <paramref name="metres"/> along the route from point <paramref name="from"/> (back along it when negative), telling the indicator.</summary>
    private static void Insert(List<RoutePoint> points, int from, float metres, string indicate)
    {
        int step = metres < 0 ? -1 : 1;
        float left = MathF.Abs(metres);
        int i = from;
        while (i + step >= 0 && i + step < points.Count)
        {
            float leg = Vector2.Distance(At(points[i]), At(points[i + step]));
            if (leg >= left)
            {
                var at = At(points[i]) + (At(points[i + step]) - At(points[i])) * (left / leg);
                int index = step > 0 ? i + 1 : i;
                if (index == 0) index = 1; // never before the start
                points.Insert(index, new RoutePoint(at.X, at.Y) { Indicate = indicate });
                return;
            }
            left -= leg;
            i += step;
        }
        // Shorter than that: on the first leg (or the last).
        int near = step > 0 ? points.Count - 1 : 1;
        points.Insert(near, new RoutePoint((points[near - 1].X + points[near].X) / 2, (points[near - 1].Z + points[near].Z) / 2) { Indicate = indicate });
    }

    private static float Along(List<RoutePoint> points, int a, int b)
    {
        float d = 0;
        for (int i = Math.Min(a, b); i < Math.Max(a, b); i++) d += Vector2.Distance(At(points[i]), At(points[i + 1]));
        return d;
    }

    private static float SpeedOf(List<RoutePoint> points, int index, float fallback)
    {
        for (int i = index; i >= 0; i--)
            if (points[i].Speed is { } s) return s;
        return fallback;
    }

    private static RoutePoint Point(Vector2 p, float? kmh) => new(p.X, p.Y) { Speed = kmh };

    private static Vector2 At(RoutePoint p) => new(p.X, p.Z);

    private static Vector2 LeftOf(Vector2 d) => new(-d.Y, d.X);

    /// <summary>The heading change from <paramref name="a"/> to <paramref name="b"/>, degrees, positive to the left.</summary>
    private static float Angle(Vector2 a, Vector2 b) => MathF.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b)) * 180f / MathF.PI;

    /// <summary>Where the line through <paramref name="a"/> along <paramref name="da"/> meets the one through <paramref name="b"/> along <paramref name="db"/>.</summary>
    private static Vector2 Cross(Vector2 a, Vector2 da, Vector2 b, Vector2 db)
    {
        float den = da.X * db.Y - da.Y * db.X;
        if (MathF.Abs(den) < 1e-4f) return (a + b) / 2;
        float t = ((b.X - a.X) * db.Y - (b.Y - a.Y) * db.X) / den;
        return a + da * t;
    }
}
