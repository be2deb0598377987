using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;

namespace Kerbside.Game.Scenes.Kit;

/// <summary>What a list of pieces made: every object, and the pieces that carried an id.</summary>
public sealed class BuiltPieces
{
    public Dictionary<string, SceneObject> ById { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, TrafficLightParts> Lights { get; } = new(StringComparer.Ordinal);

    /// <summary>Every traffic light made, with or without an id: where its pole stands and the way it faces (degrees).</summary>
    public List<(Vector2 At, float Yaw, TrafficLightParts Parts)> AllLights { get; } = new();

    public SceneObject Get(string id, string file) =>
        ById.TryGetValue(id, out var o) ? o : throw new ContentException($"{file}: no piece has the id \"{id}\"");

    public TrafficLightParts Light(string id, string file) =>
        Lights.TryGetValue(id, out var l) ? l : throw new ContentException($"{file}: no traffic light has the id \"{id}\"");
}

/// <summary>Builds the pieces of a level file with the world kit, checking each as it goes.</summary>
public static class PieceBuilder
{
    /// <summary>
    /// Every tag a level may give a piece: the volumes the car's rules know, the bodies a crash counts
    /// on, and the world scripts' volumes and pedestrians. A tag outside it is a mistake in the file.
    /// </summary>
    public static readonly IReadOnlySet<string> KnownTags = new HashSet<string>(
        typeof(Rules.VolumeTags).GetFields().Concat(typeof(World.WorldTags).GetFields())
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetValue(null)!),
        StringComparer.Ordinal);

    /// <summary>Fails with one line unless the tag is empty or one the game knows (tags match exactly).</summary>
    public static string Tag(string? tag, string where)
    {
        if (string.IsNullOrEmpty(tag) || KnownTags.Contains(tag)) return tag ?? "";
        var near = KnownTags.FirstOrDefault(k => string.Equals(k, tag, StringComparison.OrdinalIgnoreCase));
        throw new ContentException($"{where}: the tag \"{tag}\" is unknown{(near is null ? "" : $" (tags match exactly: did you mean \"{near}\"?)")}");
    }

    public static BuiltPieces Build(WorldKit kit, IReadOnlyList<Piece>? pieces, string file)
    {
        var built = new BuiltPieces();
        if (pieces is null) return built;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i] ?? throw new ContentException($"{file}: pieces[{i}] is empty");
            string where = $"{file}: pieces[{i}] ({Kind(piece)})";
            var made = Make(kit, piece, where, built);
            if (piece.Id is { } id)
            {
                if (built.ById.ContainsKey(id)) throw new ContentException($"{where}: the id \"{id}\" is used twice");
                if (made is not null) built.ById[id] = made;
            }
        }
        return built;
    }

    private static SceneObject? Make(WorldKit kit, Piece piece, string where, BuiltPieces built)
    {
        switch (piece)
        {
            case GroundPiece g:
                return kit.Ground(P(g.Min, where, "min"), P(g.Max, where, "max"), SurfaceColor(g.Surface, where), SurfaceMaterial(g.Surface, where));
            case RoadPiece r:
                return kit.Road(P(r.From, where, "from"), P(r.To, where, "to"), Positive(r.Width, where, "width"), Centre(r.Centre, where), r.Pavement, r.EdgeLines);
            case JunctionPiece j:
                return kit.Junction(P(j.At, where, "at"), Positive(j.Size, where, "size"));
            case BuildingPiece b:
                return kit.Building(P(b.At, where, "at"), P(b.Size, where, "size"), Positive(b.Height, where, "height"), b.Yaw, Color(b.Color, where));
            case BuildingRowPiece row:
                BuildingRow(kit, row, where);
                return null;
            case TreePiece t:
                return kit.Tree(P(t.At, where, "at"), Positive(t.Height, where, "height"));
            case TreeRowPiece tr:
                foreach (var p in Along(P(tr.From, where, "from"), P(tr.To, where, "to"), Positive(tr.Spacing, where, "spacing"))) kit.Tree(p, tr.Height);
                return null;
            case LampPiece l:
                return kit.StreetLamp(P(l.At, where, "at"), l.Yaw);
            case SignPiece s:
                return kit.Sign(P(s.At, where, "at"), s.Yaw, Enum.TryParse<SignKind>(s.Sign, true, out var k) ? k
                    : throw new ContentException($"{where}: sign \"{s.Sign}\" is not one of {string.Join(", ", Enum.GetNames<SignKind>())}"));
            case TrafficLightPiece tl:
                var lightAt = P(tl.At, where, "at");
                var parts = kit.TrafficLight(lightAt, tl.Yaw);
                if (tl.Id is { } id) built.Lights[id] = parts;
                built.AllLights.Add((lightAt, tl.Yaw, parts));
                return parts.Root;
            case BarrierPiece ba:
                return kit.Barrier(P(ba.At, where, "at"), Positive(ba.Length, where, "length"), ba.Yaw, Tag(ba.Tag, where), ba.Height);
            case WallPiece w:
                return kit.Wall(P(w.At, where, "at"), Positive(w.Length, where, "length"), w.Yaw, w.Height, w.Thickness, Tag(w.Tag, where), Color(w.Color, where));
            case ConePiece c:
                return kit.Cone(P(c.At, where, "at"), Tag(c.Tag, where));
            case ConeRowPiece cr:
                foreach (var p in Along(P(cr.From, where, "from"), P(cr.To, where, "to"), Positive(cr.Spacing, where, "spacing"))) kit.Cone(p, Tag(cr.Tag, where));
                return null;
            case ParkedCarPiece pc:
                return kit.ParkedCar(P(pc.At, where, "at"), pc.Yaw, Color(pc.Paint, where) ?? Rgba.White, pc.Model, Tag(pc.Tag, where));
            case RampPiece rp:
                return kit.Ramp(P(rp.From, where, "from"), rp.Yaw, Positive(rp.Length, where, "length"), Positive(rp.Width, where, "width"), rp.Height, Color(rp.Color, where) ?? Palette.Concrete);
            case DeckPiece d:
                return kit.Deck(P(d.At, where, "at"), P(d.Size, where, "size"), d.Yaw, d.Top, Color(d.Color, where) ?? Palette.Concrete);
            case WaterPiece wa:
                return kit.Water(P(wa.At, where, "at"), P(wa.Size, where, "size"));
            case ZebraPiece z:
                return kit.Zebra(P(z.At, where, "at"), z.Yaw, Positive(z.RoadWidth, where, "roadWidth"), z.Depth);
            case StopLinePiece sl:
                return kit.StopLine(P(sl.At, where, "at"), sl.Yaw, Positive(sl.Width, where, "width"));
            case BayPiece bay:
                return kit.BayLines(P(bay.At, where, "at"), P(bay.Size, where, "size"), bay.Yaw, Color(bay.Color, where) ?? Rgba.White, bay.OpenFront);
            case ArrowPiece a:
                return kit.RoadArrow(P(a.At, where, "at"), a.Yaw, Color(a.Color, where) ?? Rgba.White);
            case PaintPiece pp:
                return kit.Paint(P(pp.At, where, "at"), P(pp.Size, where, "size"), pp.Yaw, Color(pp.Color, where) ?? Rgba.White);
            case VolumePiece v:
                if (string.IsNullOrWhiteSpace(v.Tag)) throw new ContentException($"{where}: a volume needs a tag");
                return kit.GroundVolume(Tag(v.Tag, where), P(v.At, where, "at"), P(v.Size, where, "size"), v.Yaw, Positive(v.Height, where, "height"));
            case ContainerPiece ct:
                if (ct.Stack is < 1 or > WorldKit.MaxContainerStack) throw new ContentException($"{where}: stack {ct.Stack} is not 1 to {WorldKit.MaxContainerStack}");
                return kit.Containers(P(ct.At, where, "at"), ct.Yaw, ct.Stack, Color(ct.Color, where));
            case FurniturePiece f:
                kit.StreetFurniture(P(f.At, where, "at"), f.Yaw, f.Item);
                return null;
            default:
                throw new ContentException($"{where}: this kind of piece cannot be built");
        }
    }

    private static void BuildingRow(WorldKit kit, BuildingRowPiece row, string where)
    {
        var a = P(row.From, where, "from");
        var b = P(row.To, where, "to");
        var d = b - a;
        float len = d.Length();
        if (len < 1f) throw new ContentException($"{where}: from and to are less than a metre apart");
        var dir = d / len;
        float yaw = MathF.Atan2(dir.X, dir.Y) * MathUtil.Rad2Deg;
        var rng = new Random(row.Seed);
        float at = 0;
        while (at < len - 4f)
        {
            float width = MathF.Min(8f + (float)rng.NextDouble() * 10f, len - at);
            float height = row.MinHeight + (float)rng.NextDouble() * (row.MaxHeight - row.MinHeight);
            var center = a + dir * (at + width / 2);
            // Footprint is (across, along) the row: the buildings stand side by side, each as deep as the row.
            kit.Building(center, new Vector2(Positive(row.Depth, where, "depth"), width), height, yaw);
            at += width + row.Gap;
        }
    }

    private static IEnumerable<Vector2> Along(Vector2 a, Vector2 b, float spacing)
    {
        float len = Vector2.Distance(a, b);
        int n = Math.Max(1, (int)MathF.Floor(len / spacing));
        for (int i = 0; i <= n; i++) yield return Vector2.Lerp(a, b, n == 0 ? 0 : (float)i / n);
    }

    /// <summary>A point [x, z] of a piece.</summary>
    public static Vector2 P(float[]? v, string where, string name)
    {
        if (v is null || v.Length != 2 || !float.IsFinite(v[0]) || !float.IsFinite(v[1]))
            throw new ContentException($"{where}: \"{name}\" must be a point [x, z]");
        return new Vector2(v[0], v[1]);
    }

    private static float Positive(float v, string where, string name) =>
        v > 0 && float.IsFinite(v) ? v : throw new ContentException($"{where}: \"{name}\" must be above 0");

    private static Rgba? Color(string? hex, string where)
    {
        if (hex is null) return null;
        try { return Rgba.Hex(hex); }
        catch (FormatException) { throw new ContentException($"{where}: \"{hex}\" is not a colour (#rrggbb)"); }
    }

    private static CentreLine Centre(string s, string where) =>
        Enum.TryParse<CentreLine>(s, true, out var c) ? c : throw new ContentException($"{where}: centre \"{s}\" is not one of {string.Join(", ", Enum.GetNames<CentreLine>())}");

    private static Rgba SurfaceColor(string s, string where) => s switch
    {
        "grass" => Palette.Grass, "concrete" => Palette.Concrete, "sand" => Palette.Sand, "asphalt" => Palette.Tarmac, "rock" => Palette.Rock,
        _ => throw new ContentException($"{where}: surface \"{s}\" is not one of grass, concrete, sand, asphalt, rock"),
    };

    private static Material SurfaceMaterial(string s, string where) => s switch
    {
        "grass" => Material.Grass, "concrete" => Material.Concrete, "sand" => Material.Sand, "asphalt" => Material.Asphalt, "rock" => Material.Rock,
        _ => throw new ContentException($"{where}: surface \"{s}\" is unknown"),
    };

    private static string Kind(Piece p) => p.GetType().Name.Replace("Piece", "");
}
