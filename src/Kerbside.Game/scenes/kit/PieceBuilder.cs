/*
 * Turns a level file's list of pieces into scene objects through the world kit and returns them
 * indexed by id. Build takes the pieces in order: Make checks a piece's fields and calls the kit,
 * the id is recorded, then Note adds any floor or road to the play area found from the kit's
 * parent. That order matters, because Note reads the coordinate arrays without checking them
 * again. Once the list is done, one that laid a ground gets an edge round the whole area. A bad
 * value throws a ContentException at its own piece, when the pieces before it already stand in the
 * scene.
 */
using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.World;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;

namespace Kerbside.Game.Scenes.Kit;

/// <summary>What a list of pieces made: every object, and the pieces that carried an id.</summary>
public sealed class BuiltPieces
{
    /// <summary>
    /// Holds only pieces that are a single object: rows and street furniture have none to give, so
    /// their ids are not found here. Ids match by exact case.
    /// </summary>
    public Dictionary<string, SceneObject> ById { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled by Make, since Build only sees a light's root object. The same id therefore leads to
    /// the root in ById and to the parts here.
    /// </summary>
    public Dictionary<string, TrafficLightParts> Lights { get; } = new(StringComparer.Ordinal);

    /// <summary>Every traffic light made, with or without an id: where its pole stands and the way it faces (degrees).</summary>
    public List<(Vector2 At, float Yaw, TrafficLightParts Parts)> AllLights { get; } = new();

    /// <summary>
    /// A missing id is an error in the level file, so it throws instead of returning null; the file
    /// name only serves the message.
    /// </summary>
    public SceneObject Get(string id, string file) =>
        ById.TryGetValue(id, out var o) ? o : throw new ContentException($"{file}: no piece has the id \"{id}\"");

    /// <summary>
    /// Finds traffic lights only: the id of another kind of piece fails here even though Get would
    /// return it.
    /// </summary>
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
        // Null and empty both come back as "", meaning no tag; a known tag comes back unchanged.
        if (string.IsNullOrEmpty(tag) || KnownTags.Contains(tag)) return tag ?? "";
        // The search ignores case only to word the hint. A tag with the wrong case is still
        // refused, and one with a wrong letter gets no suggestion.
        var near = KnownTags.FirstOrDefault(k => string.Equals(k, tag, StringComparison.OrdinalIgnoreCase));
        throw new ContentException($"{where}: the tag \"{tag}\" is unknown{(near is null ? "" : $" (tags match exactly: did you mean \"{near}\"?)")}");
    }

    /// <summary>
    /// Builds <paramref name="pieces"/>, the list at <paramref name="list"/> of <paramref name="file"/>.
    /// Every place, size and count is checked against <see cref="ContentLimits"/> first; a piece that
    /// breaks one fails with a line naming the file, the piece and its line.
    /// </summary>
    public static BuiltPieces Build(WorldKit kit, IReadOnlyList<Piece>? pieces, string file, string list = "pieces")
    {
        var built = new BuiltPieces();
        // A level without this list is valid: it gets an empty result, and neither the play area
        // nor an edge is touched.
        if (pieces is null) return built;
        var area = PlayArea.Of(kit.Parent);
        GroundPiece? ground = null;
        for (int i = 0; i < pieces.Count; i++)
        {
            string at = $"{list}[{i}]";
            var line = ContentFile.LineOf(file, at) is { } l ? $", line {l}" : "";
            var piece = pieces[i] ?? throw new ContentException($"{file}: {at} is empty{(line.Length > 0 ? $" ({line[2..]})" : "")}");
            string where = $"{file}: {at} ({Kind(piece)}{line})";
            // Must come before Note: the checks made in here are what allow Note to index the
            // piece's arrays.
            var made = Make(kit, piece, where, built);
            if (piece.Id is { } id)
            {
                // Make has already run, so a repeated light id has overwritten its entry in Lights
                // by now. The throw abandons the whole result, so no caller receives that entry.
                if (built.ById.ContainsKey(id)) throw new ContentException($"{where}: the id \"{id}\" is used twice");
                // Make returns null for pieces with no single object. Their id is compared with
                // the earlier ones but not stored.
                if (made is not null) built.ById[id] = made;
            }
            Note(area, piece);
            // The first ground in the list decides the look of the edge: a hedge for grass, a wall
            // for any other surface. Later grounds still widen the area the edge encloses.
            if (piece is GroundPiece g) ground ??= g;
        }
        // A list that lays the ground closes its world round everything it laid to drive on.
        if (ground is not null && area.HasFloor)
            kit.Edge(area.Min, area.Max, area.LowestFloor, ground.Surface == "grass" ? EdgeLook.Hedge : EdgeLook.Wall);
        return built;
    }

    /// <summary>What a piece adds to the drivable area: a floor (ground, deck) or a road.</summary>
    private static void Note(PlayArea area, Piece piece)
    {
        switch (piece)
        {
            case GroundPiece g:
                area.AddFloor(new Vector2(g.Min![0], g.Min[1]), new Vector2(g.Max![0], g.Max[1]), 0f);
                break;
            case DeckPiece d:
                // The footprint of a turned deck: its corners' outline.
                var half = new Vector2(d.Size![0], d.Size[1]) / 2;
                var c = new Vector2(d.At![0], d.At[1]);
                var rot = MathUtil.Yaw(d.Yaw);
                // Starting from infinities lets the first corner set both bounds. A 10 by 4 deck
                // at the origin gives -5..5 by -2..2 unturned, -2..2 by -5..5 after a quarter
                // turn, and about -4.95..4.95 both ways at 45 degrees, so a slanted deck counts
                // for more area than it covers.
                var lo = new Vector2(float.PositiveInfinity);
                var hi = new Vector2(float.NegativeInfinity);
                foreach (var corner in new[] { half, -half, new Vector2(half.X, -half.Y), new Vector2(-half.X, half.Y) })
                {
                    // The corner is turned about the deck's own centre, and only then moved to its
                    // place by adding c. World z is kept in the Y of each Vector2.
                    var w = Vector3.Transform(new Vector3(corner.X, 0, corner.Y), rot);
                    lo = Vector2.Min(lo, c + new Vector2(w.X, w.Z));
                    hi = Vector2.Max(hi, c + new Vector2(w.X, w.Z));
                }
                area.AddFloor(lo, hi, d.Top);
                break;
            case RoadPiece r:
                // The last argument tells whether the road has a centre line: true unless the file
                // says "none", in any case, just as Centre reads it.
                area.AddRoad(new RoadSpan(new Vector2(r.From![0], r.From[1]), new Vector2(r.To![0], r.To[1]), r.Width,
                    !string.Equals(r.Centre, nameof(CentreLine.None), StringComparison.OrdinalIgnoreCase)));
                break;
        }
    }

    /// <summary>
    /// Checks a piece's values and has the kit build it, returning the object, or null where there
    /// is no single one (rows, furniture). The checks made here run before the piece's first kit
    /// call, so a value they refuse leaves nothing of that piece behind. A new kind of piece needs
    /// a case here, and one in Note if cars drive on it.
    /// </summary>
    private static SceneObject? Make(WorldKit kit, Piece piece, string where, BuiltPieces built)
    {
        switch (piece)
        {
            case GroundPiece g:
                var min = P(g.Min, where, "min");
                var max = P(g.Max, where, "max");
                // Equal values fail as well, so a ground has a width and a depth above 0. The Y
                // compared here is the file's z.
                if (!(max.X > min.X && max.Y > min.Y)) throw new ContentException($"{where}: \"max\" must lie beyond \"min\" on both x and z");
                return kit.Ground(min, max, SurfaceColor(g.Surface, where), SurfaceMaterial(g.Surface, where));
            case RoadPiece r:
                var (from, to) = Ends(r.From, r.To, where, 0.5f);
                return kit.Road(from, to, Size(r.Width, where, "width"), Centre(r.Centre, where), Within(r.Pavement, 0, ContentLimits.MaxThickness, where, "pavement"), r.EdgeLines);
            case JunctionPiece j:
                return kit.Junction(P(j.At, where, "at"), Size(j.Size, where, "size"));
            case BuildingPiece b:
                return kit.Building(P(b.At, where, "at"), Footprint(b.Size, where, "size"), Height(b.Height, where, "height"), b.Yaw, Color(b.Color, where));
            case BuildingRowPiece row:
                BuildingRow(kit, row, where);
                return null;
            case TreePiece t:
                return kit.Tree(P(t.At, where, "at"), Height(t.Height, where, "height"));
            case TreeRowPiece tr:
            {
                // A least distance of 0 switches off the check in Ends, so a short row is allowed;
                // the road and the building row ask for a minimum.
                var (a, b2) = Ends(tr.From, tr.To, where, 0f);
                float height = Height(tr.Height, where, "height");
                foreach (var p in Along(a, b2, Spacing(tr.Spacing, ContentLimits.MinTreeSpacing, a, b2, where, "trees"))) kit.Tree(p, height);
                return null;
            }
            case LampPiece l:
                return kit.StreetLamp(P(l.At, where, "at"), l.Yaw);
            case SignPiece s:
                return kit.Sign(P(s.At, where, "at"), s.Yaw, Enum.TryParse<SignKind>(s.Sign, true, out var k) ? k
                    : throw new ContentException($"{where}: sign \"{s.Sign}\" is not one of {string.Join(", ", Enum.GetNames<SignKind>())}"));
            case TrafficLightPiece tl:
                var lightAt = P(tl.At, where, "at");
                var parts = kit.TrafficLight(lightAt, tl.Yaw);
                // A repeated id simply overwrites here; Build's check on ById is what reports it.
                if (tl.Id is { } id) built.Lights[id] = parts;
                built.AllLights.Add((lightAt, tl.Yaw, parts));
                return parts.Root;
            case BarrierPiece ba:
                return kit.Barrier(P(ba.At, where, "at"), Size(ba.Length, where, "length"), ba.Yaw, Tag(ba.Tag, where), Height(ba.Height, where, "height"));
            case WallPiece w:
                return kit.Wall(P(w.At, where, "at"), Size(w.Length, where, "length"), w.Yaw, Height(w.Height, where, "height"),
                    Within(w.Thickness, 0.01f, ContentLimits.MaxThickness, where, "thickness"), Tag(w.Tag, where), Color(w.Color, where));
            case ConePiece c:
                return kit.Cone(P(c.At, where, "at"), Tag(c.Tag, where));
            case ConeRowPiece cr:
            {
                var (a, b2) = Ends(cr.From, cr.To, where, 0f);
                var tag = Tag(cr.Tag, where);
                foreach (var p in Along(a, b2, Spacing(cr.Spacing, ContentLimits.MinConeSpacing, a, b2, where, "cones"))) kit.Cone(p, tag);
                return null;
            }
            case ParkedCarPiece pc:
                return kit.ParkedCar(P(pc.At, where, "at"), pc.Yaw, Color(pc.Paint, where) ?? Rgba.White, CarModel(pc.Model, where), Tag(pc.Tag, where));
            case RampPiece rp:
                // The height goes through Within because a ramp may lead down: it can be negative
                // or 0, which Height would refuse.
                return kit.Ramp(P(rp.From, where, "from"), rp.Yaw, Size(rp.Length, where, "length"), Size(rp.Width, where, "width"),
                    Within(rp.Height, -ContentLimits.MaxHeight, ContentLimits.MaxHeight, where, "height"), Color(rp.Color, where) ?? Palette.Concrete);
            case DeckPiece d:
                return kit.Deck(P(d.At, where, "at"), Footprint(d.Size, where, "size"), d.Yaw, Within(d.Top, -ContentLimits.MaxHeight, ContentLimits.MaxHeight, where, "top"), Color(d.Color, where) ?? Palette.Concrete);
            case WaterPiece wa:
                return kit.Water(P(wa.At, where, "at"), Footprint(wa.Size, where, "size"));
            case ZebraPiece z:
                return kit.Zebra(P(z.At, where, "at"), z.Yaw, Size(z.RoadWidth, where, "roadWidth"), Within(z.Depth, 0.1f, ContentLimits.MaxThickness, where, "depth"));
            case StopLinePiece sl:
                return kit.StopLine(P(sl.At, where, "at"), sl.Yaw, Size(sl.Width, where, "width"));
            case BayPiece bay:
                return kit.BayLines(P(bay.At, where, "at"), Footprint(bay.Size, where, "size"), bay.Yaw, Color(bay.Color, where) ?? Rgba.White, bay.OpenFront);
            case ArrowPiece a:
                return kit.RoadArrow(P(a.At, where, "at"), a.Yaw, Color(a.Color, where) ?? Rgba.White);
            case PaintPiece pp:
                return kit.Paint(P(pp.At, where, "at"), Footprint(pp.Size, where, "size"), pp.Yaw, Color(pp.Color, where) ?? Rgba.White);
            case VolumePiece v:
                // Tag accepts an empty tag, as other pieces may go without one, so a volume has to
                // be checked for it first.
                if (string.IsNullOrWhiteSpace(v.Tag)) throw new ContentException($"{where}: a volume needs a tag");
                return kit.GroundVolume(Tag(v.Tag, where), P(v.At, where, "at"), Footprint(v.Size, where, "size"), v.Yaw, Height(v.Height, where, "height"));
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

    /// <summary>Buildings are 8 to 18 m wide; a row of them is as many as fit, gaps included.</summary>
    private const float NarrowestBuilding = 8f, BuildingWidthRange = 10f;

    /// <summary>
    /// Fills the line from "from" to "to" with buildings of random width and height, side by side.
    /// The seed fixes the random numbers, so a level gets the same row at each load; drawing them
    /// in another order (width, then height) would change existing rows.
    /// </summary>
    private static void BuildingRow(WorldKit kit, BuildingRowPiece row, string where)
    {
        // The least distance of 1 m also keeps the division by len below away from zero.
        var (a, b) = Ends(row.From, row.To, where, 1f);
        float depth = Size(row.Depth, where, "depth");
        float low = Height(row.MinHeight, where, "minHeight");
        float high = Height(row.MaxHeight, where, "maxHeight");
        if (high < low) throw new ContentException($"{where}: \"maxHeight\" {ContentLimits.Num(high)} is below \"minHeight\" {ContentLimits.Num(low)}");
        // A gap below 0 would step backwards (a row that never ends); the row's length bounds the rest.
        float gap = Within(row.Gap, 0, ContentLimits.MaxSize, where, "gap");
        var d = b - a;
        float len = d.Length();
        // The worst case, every building at its narrowest: 100 m with a gap of 2 gives 100 / (8 +
        // 2) = 10. Checking it first refuses an overlong row before anything is built.
        int most = (int)MathF.Ceiling(len / (NarrowestBuilding + gap));
        if (most > ContentLimits.MaxRowItems)
            throw new ContentException($"{where}: the row makes up to {most} buildings; a row makes at most {ContentLimits.MaxRowItems} (make it shorter)");
        var dir = d / len;
        // Yaw 0 runs along +z and 90 along +x, hence x as the first argument.
        float yaw = MathF.Atan2(dir.X, dir.Y) * MathUtil.Rad2Deg;
        var rng = new Random(row.Seed);
        float at = 0;
        // Stops once 4 m or less is left, so the last building may be cut below the usual 8 m but
        // stays wider than 4. On 30 m with a gap of 2, widths of 10 and 15 bring "at" to 12, then
        // 29, and the row ends. A row of 4 m or less builds nothing.
        while (at < len - 4f)
        {
            float width = MathF.Min(NarrowestBuilding + (float)rng.NextDouble() * BuildingWidthRange, len - at);
            float height = low + (float)rng.NextDouble() * (high - low);
            var center = a + dir * (at + width / 2);
            // Footprint is (across, along) the row: the buildings stand side by side, each as deep as the row.
            kit.Building(center, new Vector2(depth, width), height, yaw);
            at += width + gap;
        }
    }

    /// <summary>The two ends of a run, at least <paramref name="apart"/> metres apart.</summary>
    private static (Vector2 From, Vector2 To) Ends(float[]? from, float[]? to, string where, float apart)
    {
        var a = P(from, where, "from");
        var b = P(to, where, "to");
        if (apart > 0 && Vector2.Distance(a, b) < apart)
            throw new ContentException($"{where}: \"from\" and \"to\" are less than {ContentLimits.Num(apart)} m apart");
        return (a, b);
    }

    /// <summary>A row's spacing: at least <paramref name="least"/>, and few enough objects between the ends.</summary>
    private static float Spacing(float spacing, float least, Vector2 a, Vector2 b, string where, string what)
    {
        // Written as a negated comparison so that NaN fails too; infinity needs the second test.
        if (!(spacing >= least) || !float.IsFinite(spacing))
            throw new ContentException($"{where}: \"spacing\" {ContentLimits.Num(spacing)} must be {ContentLimits.Num(least)} m or more");
        // One more object than there are gaps: 30 m at a spacing of 10 makes 4.
        int count = (int)MathF.Floor(Vector2.Distance(a, b) / spacing) + 1;
        if (count > ContentLimits.MaxRowItems)
            throw new ContentException($"{where}: the row makes {count} {what}; a row makes at most {ContentLimits.MaxRowItems} (make the spacing larger)");
        return spacing;
    }

    /// <summary>
    /// Yields points from a to b with both ends included, stretching the spacing to come out even:
    /// 25 m at 10 gives two gaps, so points at 0, 12.5 and 25. At least the two ends are returned,
    /// even when they lie closer together than the spacing.
    /// </summary>
    private static IEnumerable<Vector2> Along(Vector2 a, Vector2 b, float spacing)
    {
        float len = Vector2.Distance(a, b);
        int n = Math.Max(1, (int)MathF.Floor(len / spacing));
        for (int i = 0; i <= n; i++) yield return Vector2.Lerp(a, b, n == 0 ? 0 : (float)i / n);
    }

    /// <summary>A point [x, z] of a piece, within <see cref="ContentLimits.Reach"/> of the origin.</summary>
    public static Vector2 P(float[]? v, string where, string name)
    {
        // The array's shape is tested first, since the reach check and its message go on to read
        // both numbers.
        if (v is null || v.Length != 2 || !float.IsFinite(v[0]) || !float.IsFinite(v[1]))
            throw new ContentException($"{where}: \"{name}\" must be a point [x, z]");
        if (!ContentLimits.InReach(v))
            throw new ContentException($"{where}: \"{name}\" [{ContentLimits.Num(v[0])}, {ContentLimits.Num(v[1])}] {ContentLimits.OutOfReach}");
        return new Vector2(v[0], v[1]);
    }

    /// <summary>A footprint [across, along]: both sides above 0 and at most <see cref="ContentLimits.MaxSize"/>.</summary>
    private static Vector2 Footprint(float[]? v, string where, string name)
    {
        if (v is null || v.Length != 2) throw new ContentException($"{where}: \"{name}\" must be a size [x, z]");
        return new Vector2(Size(v[0], where, name), Size(v[1], where, name));
    }

    /// <summary>
    /// The smallest positive float as the lower bound means "above 0": zero and negative values
    /// fail.
    /// </summary>
    private static float Size(float v, string where, string name) => Within(v, float.Epsilon, ContentLimits.MaxSize, where, name);

    private static float Height(float v, string where, string name) => Within(v, float.Epsilon, ContentLimits.MaxHeight, where, name);

    /// <summary>
    /// Returns the value unchanged if it lies within the bounds, both included, and throws
    /// otherwise; nothing is clamped. NaN and infinity fail.
    /// </summary>
    private static float Within(float v, float least, float most, string where, string name)
    {
        if (float.IsFinite(v) && v >= least && v <= most) return v;
        // The exact comparison works because Size and Height pass this very constant; it keeps an
        // unreadably small number out of the message.
        string lower = least == float.Epsilon ? "above 0" : $"{ContentLimits.Num(least)} or more";
        throw new ContentException($"{where}: \"{name}\" {ContentLimits.Num(v)} must be {lower} and at most {ContentLimits.Num(most)} m");
    }

    /// <summary>A car shape: one of the garage's (a number past them would be drawn as another without a word).</summary>
    private static int CarModel(int model, string where) =>
        model is >= 0 and <= CarList.MaxModel ? model : throw new ContentException($"{where}: \"model\" {model} is not a car shape (0 to {CarList.MaxModel})");

    private static Rgba? Color(string? hex, string where)
    {
        // No colour given is not an error: null lets the caller choose, with white or concrete for
        // some pieces, while buildings, walls and containers hand the null on to the kit.
        if (hex is null) return null;
        try { return Rgba.Hex(hex); }
        catch (FormatException) { throw new ContentException($"{where}: \"{hex}\" is not a colour (#rrggbb)"); }
    }

    private static CentreLine Centre(string s, string where) =>
        Enum.TryParse<CentreLine>(s, true, out var c) ? c : throw new ContentException($"{where}: centre \"{s}\" is not one of {string.Join(", ", Enum.GetNames<CentreLine>())}");

    /// <summary>
    /// Names match exactly, in lower case. SurfaceMaterial has to know the same names; this one is
    /// evaluated first for a ground, so its message is the one an unknown surface gets.
    /// </summary>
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

    private static string Kind(Piece p)
    {
        // The piece's name for messages, from its type: TrafficLightPiece becomes "trafficLight".
        // The type's name needs something besides "Piece", or there is no first letter to lower.
        var name = p.GetType().Name.Replace("Piece", "");
        return char.ToLowerInvariant(name[0]) + name[1..];
    }
}
