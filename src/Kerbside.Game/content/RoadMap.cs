using System.Numerics;

namespace Kerbside.Game.Content;

/// <summary>What lies under a point of the ground: a road's carriageway, a square of asphalt, a pavement, or neither.</summary>
public enum Surface { Road, Square, Pavement, Grass }

/// <summary>
/// The roads of a level as a driver meets them, worked out from its pieces: the straight stretches
/// with their width, centre line, pavements, limit and direction, and the squares of asphalt
/// (junctions, car parks, plazas). A square where two roads or more end is a junction. Positions are
/// metres on the ground plane (x, z).
/// </summary>
public sealed class RoadMap
{
    /// <summary>Width of the kerb between a road and its pavement, metres.</summary>
    public const float KerbWidth = 0.3f;

    /// <summary>How near a road's end must lie to a square for the road to end there, metres.</summary>
    public const float EndSlack = 0.5f;

    /// <summary>A straight stretch of road.</summary>
    public sealed record Stretch(Vector2 From, Vector2 To, float Width, bool CentreLine, float Pavement, float Limit, bool OneWay)
    {
        public float Length => Vector2.Distance(From, To);
        public Vector2 Direction => Vector2.Normalize(To - From);

        /// <summary>To the right of the direction from <see cref="From"/> to <see cref="To"/>.</summary>
        public Vector2 Right => new(Direction.Y, -Direction.X);

        /// <summary>Lanes both ways with a line between them: keep to the right of it.</summary>
        public bool TwoWay => CentreLine && !OneWay;
    }

    /// <summary>A square of asphalt, <see cref="Size"/> metres a side.</summary>
    public sealed record Square(Vector2 Center, float Size, float Limit)
    {
        /// <summary>Two roads or more end here.</summary>
        public bool IsJunction { get; init; }

        public bool Contains(Vector2 p, float margin = 0f) =>
            MathF.Abs(p.X - Center.X) <= Size / 2 + margin && MathF.Abs(p.Y - Center.Y) <= Size / 2 + margin;
    }

    /// <summary>Where a point lies: its surface, the stretch or square it belongs to, and, on a stretch, how far along and to the right of its middle.</summary>
    public readonly record struct Place(Surface Surface, Stretch? Stretch, Square? Square, float Along, float Across)
    {
        /// <summary>On asphalt: a road or a square.</summary>
        public bool Paved => Surface is Surface.Road or Surface.Square;

        /// <summary>The limit of what the point is on, km/h; nothing on a pavement or the grass.</summary>
        public float? Limit => Square?.Limit ?? (Surface == Surface.Road ? Stretch!.Limit : null);
    }

    private readonly List<Stretch> stretches;
    private readonly List<Square> squares;

    private RoadMap(List<Stretch> stretches, List<Square> squares)
    {
        this.stretches = stretches;
        this.squares = squares;
    }

    public IReadOnlyList<Stretch> Stretches => stretches;
    public IReadOnlyList<Square> Squares => squares;
    public IEnumerable<Square> Junctions => squares.Where(s => s.IsJunction);

    /// <summary>
    /// The map of the roads and squares among <paramref name="pieces"/>, with <paramref name="rules"/>
    /// applied. A rule that names no stretch of the pieces fails with one line naming <paramref name="file"/>.
    /// </summary>
    public static RoadMap Of(IEnumerable<Piece> pieces, IReadOnlyList<RoadRule>? rules = null, string file = "")
    {
        var stretches = new List<Stretch>();
        var squares = new List<Square>();
        foreach (var piece in pieces)
        {
            switch (piece)
            {
                case RoadPiece { From: { Length: 2 } f, To: { Length: 2 } t } r when r.Width > 0:
                    var a = new Vector2(f[0], f[1]);
                    var b = new Vector2(t[0], t[1]);
                    if (Vector2.Distance(a, b) < 1e-3f) break;
                    stretches.Add(new Stretch(a, b, r.Width, !string.Equals(r.Centre, "none", StringComparison.OrdinalIgnoreCase),
                        MathF.Max(0, r.Pavement), r.Limit, r.OneWay));
                    break;
                case JunctionPiece { At: { Length: 2 } j } jp when jp.Size > 0:
                    squares.Add(new Square(new Vector2(j[0], j[1]), jp.Size, jp.Limit));
                    break;
            }
        }
        for (int i = 0; i < (rules?.Count ?? 0); i++)
        {
            var rule = rules![i];
            string at = $"roadRules[{i}]";
            if (rule?.From is not { Length: 2 } rf || rule.To is not { Length: 2 } rt)
                throw new ContentException($"{file}: {at} needs \"from\" and \"to\", the two ends of one of the city's roads");
            var from = new Vector2(rf[0], rf[1]);
            var to = new Vector2(rt[0], rt[1]);
            int k = stretches.FindIndex(s => Same(s.From, from) && Same(s.To, to) || Same(s.From, to) && Same(s.To, from));
            if (k < 0) throw new ContentException($"{file}: {at} names no road of the city from [{rf[0]}, {rf[1]}] to [{rt[0]}, {rt[1]}]");
            if (rule.Limit is { } limit && !(limit > 0 && float.IsFinite(limit)))
                throw new ContentException($"{file}: {at}.limit {limit} km/h must be above 0");
            var s = stretches[k];
            // A one-way rule runs the road the way the rule names its ends.
            if (rule.OneWay) s = s with { From = from, To = to, OneWay = true };
            if (rule.Limit is { } l) s = s with { Limit = l };
            stretches[k] = s;
        }
        for (int i = 0; i < squares.Count; i++)
        {
            var sq = squares[i];
            int ends = stretches.Count(s => sq.Contains(s.From, EndSlack) || sq.Contains(s.To, EndSlack));
            squares[i] = sq with { IsJunction = ends >= 2 };
        }
        return new RoadMap(stretches, squares);
    }

    private static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 0.01f;

    /// <summary>What lies under <paramref name="p"/>: a square wins over a road, a road over a pavement.</summary>
    public Place At(Vector2 p)
    {
        foreach (var sq in squares)
            if (sq.Contains(p)) return new Place(Surface.Square, null, sq, 0, 0);
        Place? pavement = null;
        foreach (var s in stretches)
        {
            var d = p - s.From;
            float along = Vector2.Dot(d, s.Direction);
            if (along < 0 || along > s.Length) continue;
            float across = Vector2.Dot(d, s.Right);
            float half = s.Width / 2;
            if (MathF.Abs(across) <= half) return new Place(Surface.Road, s, null, along, across);
            if (pavement is null && s.Pavement > 0 && MathF.Abs(across) <= half + KerbWidth + s.Pavement)
                pavement = new Place(Surface.Pavement, s, null, along, across);
        }
        return pavement ?? new Place(Surface.Grass, null, null, 0, 0);
    }

    /// <summary>The junction whose square, widened by <paramref name="margin"/> metres, holds <paramref name="p"/>; nothing elsewhere.</summary>
    public Square? JunctionAt(Vector2 p, float margin)
    {
        foreach (var sq in squares)
            if (sq.IsJunction && sq.Contains(p, margin)) return sq;
        return null;
    }
}
