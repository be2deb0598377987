using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;
using Raylib_cs;

namespace Kerbside.Desktop.Render;

/// <summary>
/// The scene's static visuals merged into a few meshes: one per material, shadow role and 96 m cell,
/// so that the frame's cost does not grow with the number of objects. Rebuilt when the set of shown
/// static visuals changes (a level root shown, a prop hidden).
/// </summary>
internal sealed class StaticWorld : IDisposable
{
    /// <summary>Side of a merge cell in metres: big enough for few draws, small enough to cull.</summary>
    public const float CellSize = 96f;

    /// <summary>Height in metres up to which a face looking down lies on or under the ground (and is never seen).</summary>
    public const float GroundLevel = 0.05f;

    /// <summary>
    /// Min and Max bound the uploaded vertices in world space, not the merge cell, so a chunk may
    /// reach beyond its cell.
    /// </summary>
    public readonly record struct Chunk(Mesh Mesh, Platform.Visuals.Material Material, ShaderKind Shader, bool CastsShadow, Vector3 Min, Vector3 Max)
    {
        public Vector3 Center => (Min + Max) / 2;
        /// <summary>
        /// Half the box's diagonal, so the sphere encloses the whole box: extents of 6, 8 and 0
        /// give a radius of 5.
        /// </summary>
        public float Radius => (Max - Min).Length() / 2;
    }

    /// <summary>
    /// Owns the GPU meshes. A rebuild unloads them and refills this same list, so a Chunk copied
    /// out earlier must not be drawn afterwards.
    /// </summary>
    private readonly List<Chunk> chunks = new();
    private Scene? builtFor;
    private long builtSignature = long.MinValue;
    private int builtCount = -1;

    public IReadOnlyList<Chunk> Chunks => chunks;
    public int Rebuilds { get; private set; }

    /// <summary>Centre and radius of everything static, for the default view.</summary>
    public (Vector3 Center, float Radius) Bounds { get; private set; } = (Vector3.Zero, 30f);

    public void Update(Scene scene, SceneCensus census)
    {
        if (ReferenceEquals(scene, builtFor) && census.StaticSignature == builtSignature && census.StaticCount == builtCount) return;
        // Another scene's chunks are never kept: its visuals are other objects.
        if (!ReferenceEquals(scene, builtFor)) Release();
        builtFor = scene;
        builtSignature = census.StaticSignature;
        builtCount = census.StaticCount;
        Build(census.Visuals);
    }

    private readonly record struct GroupKey(Platform.Visuals.Material Material, ShaderKind Shader, bool Cast, int CellX, int CellZ);

    /// <summary>Who makes up a group: a mix of its visuals' identities and their number.</summary>
    private record struct Members(long Mix, int Count);

    // What the last build made of each group, so that a rebuild keeps the groups nothing changed in.
    private Dictionary<GroupKey, (Members Members, Chunk Chunk)> built = new();
    private readonly Dictionary<GroupKey, Members> members = new();
    private readonly MeshBuilder discard = new();

    /// <summary>False when KERBSIDE_KEEP_GROUPS=0: every rebuild then makes every group afresh (the same chunks, slower).</summary>
    private static readonly bool keepGroups = Environment.GetEnvironmentVariable("KERBSIDE_KEEP_GROUPS") != "0";

    /// <summary>Groups the last build made afresh, and kept from the build before (the bench and the tests read them).</summary>
    public int GroupsBuilt { get; private set; }
    public int GroupsKept { get; private set; }

    private static GroupKey KeyOf(Platform.Visuals.Material m, ShaderKind shader, bool cast, Vector3 at) =>
        new(m, shader, cast, (int)MathF.Floor(at.X / CellSize), (int)MathF.Floor(at.Z / CellSize));

    private static bool Casts(Visual v) => v.CastShadow && v.Material != Platform.Visuals.Material.Paint && v.Shape != Shape.Plane;

    private static GroupKey MainGroup(Visual v) =>
        KeyOf(v.Shape is Shape.Car or Shape.Tree or Shape.Person ? Platform.Visuals.Material.Plain : v.Material,
            SurfaceTextures.ShaderFor(v.Shape, v.Material), Casts(v), v.Owner.Position);

    /// <summary>A building's roof goes to the concrete group of its cell.</summary>
    private static GroupKey? RoofGroup(Visual v) =>
        v.Material == Platform.Visuals.Material.Building && v.Shape == Shape.Box ? KeyOf(Platform.Visuals.Material.Concrete, ShaderKind.Matte, Casts(v), v.Owner.Position) : null;

    private static void Mix(Dictionary<GroupKey, Members> into, GroupKey key, Visual v)
    {
        into.TryGetValue(key, out var m);
        ulong h = (ulong)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(v) * 0x9E3779B97F4A7C15UL;
        into[key] = new Members(m.Mix + (long)(h ^ (h >> 29)), m.Count + 1);
    }

    // Each group's visuals in the scene's order, and whether a visual gives the group only its roof.
    private readonly Dictionary<GroupKey, List<(Visual Visual, bool Roof)>> parts = new();
    private readonly List<List<(Visual, bool)>> spareParts = new();
    private readonly MeshBuilder builder = new();

    /// <summary>
    /// Merges the shown static visuals into chunks. A group whose visuals are the very ones of the last
    /// build keeps its chunk: a level's props shown over a city rebuild only the cells they stand in. The
    /// groups are built one after another in one builder, each from a builder's first state, so that a
    /// merge leaves no garbage behind; the chunks come out in the order, and with the vertices, a build
    /// from nothing gives.
    /// </summary>
    private void Build(List<Visual> visuals)
    {
        Rebuilds++;
        members.Clear();
        foreach (var list in parts.Values) { list.Clear(); spareParts.Add(list); }
        parts.Clear();
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var v in visuals)
        {
            if (!v.Static) continue;
            var pos = v.Owner.Position;
            min = Vector3.Min(min, pos); max = Vector3.Max(max, pos);
            var main = MainGroup(v);
            Mix(members, main, v);
            Part(main).Add((v, false));
            if (RoofGroup(v) is { } roof) { Mix(members, roof, v); Part(roof).Add((v, true)); }
        }
        var next = new Dictionary<GroupKey, (Members, Chunk)>();
        var kept = new HashSet<uint>();
        chunks.Clear();
        GroupsBuilt = GroupsKept = 0;
        foreach (var (key, m) in members)
        {
            if (keepGroups && built.TryGetValue(key, out var old) && old.Members == m)
            {
                chunks.Add(old.Chunk);
                next[key] = (m, old.Chunk);
                kept.Add(old.Chunk.Mesh.VaoId);
                GroupsKept++;
                continue;
            }
            GroupsBuilt++;
            var b = builder;
            b.Reset();
            foreach (var (v, roof) in parts[key])
            {
                // A building gives its walls to its own group and its roof to the concrete one.
                discard.Reset();
                if (roof) Add(discard, v, b);
                else Add(b, v, RoofGroup(v) is null ? null : discard);
            }
            b.DropUndersides(GroundLevel);
            if (b.Count == 0) continue;
            var (lo, hi) = Box(b);
            var made = new Chunk(GpuMesh.Upload(b), key.Material, key.Shader, key.Cast, lo, hi);
            chunks.Add(made);
            next[key] = (m, made);
        }
        foreach (var (_, (_, c)) in built)
            if (!kept.Contains(c.Mesh.VaoId)) Raylib.UnloadMesh(c.Mesh);
        built = next;
        // What stands on the ground first, the ground's layers from the top one down, grass last: the
        // depth test then skips most hidden fragments, which is what a software renderer pays for.
        chunks.Sort((a, b) => DrawRank(a.Material).CompareTo(DrawRank(b.Material)));
        if (min.X <= max.X)
        {
            var center = (min + max) / 2;
            Bounds = (center, Math.Max(10f, (max - min).Length() / 2));
        }
    }

    private List<(Visual, bool)> Part(GroupKey key)
    {
        if (parts.TryGetValue(key, out var list)) return list;
        list = spareParts.Count > 0 ? spareParts[^1] : new List<(Visual, bool)>();
        if (spareParts.Count > 0) spareParts.RemoveAt(spareParts.Count - 1);
        parts[key] = list;
        return list;
    }

    /// <summary>Adds one static visual to its group (and a building's roof to the roof group).</summary>
    public static void Add(MeshBuilder b, Visual v, MeshBuilder? roofs)
    {
        // The builder is shared by many visuals, so its colour, kind and UV settings are set
        // afresh for each one.
        var paint = VisualGeometry.PaintOf(v);
        b.PaintColor = MeshBuilder.Pack(paint);
        b.Color = MeshBuilder.Paint;
        b.Kind = SurfaceTextures.KindOf(v.Material);
        b.Lamp = LampId.None;
        bool world = v.Material is not (Platform.Visuals.Material.Plain or Platform.Visuals.Material.Emissive);
        b.UvMode = world ? UvMode.World : UvMode.PerFace;
        b.UvScale = v.TextureScale;
        b.UvScaleUp = v.Material == Platform.Visuals.Material.Building ? 1f / 3.2f : v.TextureScale;
        switch (v.Shape)
        {
            case Shape.Car:
                b.UvMode = UvMode.PerFace;
                b.Transform = VisualGeometry.World(v);
                CarModels.Body(b, v.Owner.GetComponent<CarLook>()?.Model ?? 0);
                b.PaintColor = MeshBuilder.Pack(paint);
                AddWheels(b, v);
                break;
            // Tested before the roof case, so a dashed box is drawn as dashes. Each dash keeps the
            // owner's width and height, takes its own length along z and is shifted by z.
            case Shape.Box or Shape.Plane when v.DashLength > 0:
                foreach (var (z, len) in VisualGeometry.Dashes(v))
                {
                    var s = v.Owner.Scale;
                    b.Transform = VisualGeometry.World(v, new Vector3(s.X, s.Y, len), z);
                    Shapes.AddBasic(b, v.Shape);
                }
                break;
            case Shape.Box when roofs is not null:
                b.Transform = VisualGeometry.World(v);
                // The top face is omitted because the roof plane below, at y = 0.5 under the same
                // transform, takes its place; with both, they would coincide and flicker.
                b.Box(Vector3.Zero, Vector3.One, top: false);
                roofs.PaintColor = MeshBuilder.Pack(VisualGeometry.RoofOf(paint));
                roofs.Color = MeshBuilder.Paint;
                roofs.Kind = SurfaceKind.Matte;
                roofs.UvMode = UvMode.World;
                roofs.UvScale = roofs.UvScaleUp = 0.25f;
                roofs.Transform = b.Transform;
                roofs.Plane(new Vector3(0, 0.5f, 0), Vector2.One);
                break;
            default:
                b.Transform = VisualGeometry.World(v);
                Shapes.AddBasic(b, v.Shape);
                break;
        }
        b.PaintColor = null;
        b.Transform = Matrix4x4.Identity;
    }

    /// <summary>
    /// Bakes the wheels at the steering angle the car has at build time.
    /// </summary>
    private static void AddWheels(MeshBuilder b, Visual v)
    {
        var look = v.Owner.GetComponent<CarLook>();
        var m = CarModels.Get(look?.Model ?? 0);
        var world = VisualGeometry.World(v);
        for (int i = 0; i < 4; i++)
        {
            var at = CarModels.WheelPosition(m, i, 0);
            // Applied left to right: size the wheel, turn it about its own centre, move it to its
            // place on the car, then into the world. Translating before turning would swing it
            // around the car's origin. Only wheels 0 and 1 steer.
            b.Transform = Matrix4x4.CreateScale(0.24f, m.WheelRadius, m.WheelRadius) *
                          Matrix4x4.CreateRotationY(i < 2 ? (look?.SteerAngle ?? 0) * MathUtil.Deg2Rad : 0) *
                          Matrix4x4.CreateTranslation(at) * world;
            CarModels.Wheel(b);
        }
    }

    /// <summary>
    /// A material not listed gets 7 and is drawn last. Ranks decide order alone, and chunks of
    /// equal rank may come in any order because List.Sort is not stable.
    /// </summary>
    public static int DrawRank(Platform.Visuals.Material m) => m switch
    {
        Platform.Visuals.Material.Building => 0,
        Platform.Visuals.Material.Plain or Platform.Visuals.Material.Metal or Platform.Visuals.Material.Wood
            or Platform.Visuals.Material.Rock or Platform.Visuals.Material.Glass or Platform.Visuals.Material.Emissive => 1,
        Platform.Visuals.Material.Paint => 2,
        Platform.Visuals.Material.Concrete => 3,
        Platform.Visuals.Material.Paving => 4,
        Platform.Visuals.Material.Asphalt => 5,
        Platform.Visuals.Material.Sand or Platform.Visuals.Material.Water => 6,
        _ => 7,
    };

    private static (Vector3, Vector3) Box(MeshBuilder b)
    {
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (ref readonly var v in b.Vertices) { min = Vector3.Min(min, v.Position); max = Vector3.Max(max, v.Position); }
        return (min, max);
    }

    private void Release()
    {
        foreach (var (_, (_, c)) in built) Raylib.UnloadMesh(c.Mesh);
        built.Clear();
        chunks.Clear();
    }

    public void Dispose() => Release();
}
