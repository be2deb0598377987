using System.Numerics;

namespace Kerbside.Desktop.Render;

/// <summary>How the shader treats a vertex (the second texture coordinate's y).</summary>
internal enum SurfaceKind
{
    Matte = 0,
    /// <summary>Lit from within: ignores sun and shadow.</summary>
    Emissive = 1,
    /// <summary>A sharp sun highlight: car paint, glass, metal.</summary>
    Glossy = 2,
    /// <summary>Soft highlight and a little sky reflection.</summary>
    Water = 3,
}

/// <summary>Which of a car's lamps a vertex belongs to (the second texture coordinate's x).</summary>
internal enum LampId { None = 0, Brake = 1, Reverse = 2, LeftIndicator = 3, RightIndicator = 4, Head = 5 }

/// <summary>One vertex of a flat-shaded mesh, in game-world coordinates (y up, z forward, x right).</summary>
internal struct MeshVertex : IEquatable<MeshVertex>
{
    public Vector3 Position;
    public Vector3 Normal;
    public Vector2 Uv;
    /// <summary>Alpha 0 marks a painted part: the shader uses the draw's paint colour instead.</summary>
    public uint Color;
    public Vector2 Extra;

    public readonly bool Equals(MeshVertex o) =>
        Position == o.Position && Normal == o.Normal && Uv == o.Uv && Color == o.Color && Extra == o.Extra;

    public override readonly bool Equals(object? obj) => obj is MeshVertex v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(Position, Normal, Uv, Color, Extra);
}

/// <summary>How texture coordinates are made for the faces being added.</summary>
internal enum UvMode
{
    /// <summary>0..1 over each face.</summary>
    PerFace,
    /// <summary>From world position on the face's main axis, times the repeats per metre: tiles line up across objects.</summary>
    World,
}

/// <summary>
/// Collects triangles on the CPU: positions, normals, texture coordinates, colours and the surface
/// flags, each face flat-shaded. Faces are wound counter-clockwise seen from outside (right-handed);
/// the renderer mirrors x for GL and culls accordingly.
/// </summary>
internal sealed class MeshBuilder
{
    private MeshVertex[] verts = new MeshVertex[1024];

    public int Count { get; private set; }
    public ReadOnlySpan<MeshVertex> Vertices => verts.AsSpan(0, Count);

    /// <summary>Transform applied to what is added (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;
    public uint Color { get; set; } = 0xffffffff;

    /// <summary>When set, painted parts are given this colour at once (merged meshes) instead of the draw's.</summary>
    public uint? PaintColor { get; set; }
    public SurfaceKind Kind { get; set; }
    public LampId Lamp { get; set; }
    public UvMode UvMode { get; set; } = UvMode.PerFace;

    /// <summary>Texture repeats per metre in <see cref="UvMode.World"/>.</summary>
    public float UvScale { get; set; } = 0.25f;

    /// <summary>Repeats per metre up walls in <see cref="UvMode.World"/> (building floors are 3.2 m).</summary>
    public float UvScaleUp { get; set; } = 0.25f;

    public void Clear() => Count = 0;

    /// <summary>Empties the builder and puts every setting back as a new builder has it, keeping its storage.</summary>
    public void Reset()
    {
        Count = 0;
        Transform = Matrix4x4.Identity;
        Color = 0xffffffff;
        PaintColor = null;
        Kind = default;
        Lamp = default;
        UvMode = UvMode.PerFace;
        UvScale = UvScaleUp = 0.25f;
    }

    /// <summary>
    /// Drops the faces that look straight down from no higher than <paramref name="height"/>: the
    /// undersides of what stands on the ground, which no camera above it ever sees.
    /// </summary>
    public void DropUndersides(float height)
    {
        int kept = 0;
        for (int t = 0; t + 2 < Count; t += 3)
        {
            ref readonly var a = ref verts[t];
            bool hidden = a.Normal.Y < -0.99f && a.Position.Y <= height && verts[t + 1].Position.Y <= height && verts[t + 2].Position.Y <= height;
            if (hidden) continue;
            if (kept != t) { verts[kept] = verts[t]; verts[kept + 1] = verts[t + 1]; verts[kept + 2] = verts[t + 2]; }
            kept += 3;
        }
        Count = kept;
    }

    public static uint Pack(float r, float g, float b, float a = 1f) =>
        (uint)(Math.Clamp(r, 0, 1) * 255 + 0.5f) | (uint)(Math.Clamp(g, 0, 1) * 255 + 0.5f) << 8 |
        (uint)(Math.Clamp(b, 0, 1) * 255 + 0.5f) << 16 | (uint)(Math.Clamp(a, 0, 1) * 255 + 0.5f) << 24;

    public static uint Pack(Kerbside.Platform.Engine.Rgba c) => Pack(c.R, c.G, c.B, c.A);

    /// <summary>A painted part: drawn in the draw's paint colour.</summary>
    public const uint Paint = 0x00ffffff;

    private void Reserve(int n)
    {
        if (Count + n <= verts.Length) return;
        Array.Resize(ref verts, Math.Max(verts.Length * 2, Count + n));
    }

    /// <summary>A triangle in local coordinates; its winding is fixed to face <paramref name="outward"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Vector3? outward = null)
    {
        var t = Transform;
        var wa = Vector3.Transform(a, t);
        var wb = Vector3.Transform(b, t);
        var wc = Vector3.Transform(c, t);
        var n = Vector3.Cross(wb - wa, wc - wa);
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        if (outward is { } o)
        {
            var wo = Vector3.TransformNormal(o, t);
            if (Vector3.Dot(n, wo) < 0) { (wb, wc) = (wc, wb); (ub, uc) = (uc, ub); n = -n; }
        }
        if (UvMode == UvMode.World)
        {
            ua = WorldUv(wa, n); ub = WorldUv(wb, n); uc = WorldUv(wc, n);
        }
        Reserve(3);
        var extra = new Vector2((float)Lamp, (float)Kind);
        uint color = Color == Paint && PaintColor is { } pc ? pc : Color;
        verts[Count++] = new MeshVertex { Position = wa, Normal = n, Uv = ua, Color = color, Extra = extra };
        verts[Count++] = new MeshVertex { Position = wb, Normal = n, Uv = ub, Color = color, Extra = extra };
        verts[Count++] = new MeshVertex { Position = wc, Normal = n, Uv = uc, Color = color, Extra = extra };
    }

    private Vector2 WorldUv(Vector3 p, Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.Y >= a.X && a.Y >= a.Z) return new Vector2(p.X, p.Z) * UvScale;
        // Walls: u along the wall, v up from the ground (so that building floors line up).
        float u = a.X >= a.Z ? (n.X > 0 ? -p.Z : p.Z) : (n.Z > 0 ? p.X : -p.X);
        return new Vector2(u * UvScale, -p.Y * UvScaleUp);
    }

    /// <summary>A quad a-b-c-d (in order round its edge).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        Triangle(a, b, c, new(0, 1), new(1, 1), new(1, 0), outward);
        Triangle(a, c, d, new(0, 1), new(1, 0), new(0, 0), outward);
    }

    /// <summary>An axis-aligned box from its centre and full size (local coordinates).</summary>
    public void Box(Vector3 center, Vector3 size, bool top = true, bool bottom = true)
    {
        var h = size / 2;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ);
        Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), -Vector3.UnitZ);
        Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), Vector3.UnitX);
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), -Vector3.UnitX);
        if (top) Quad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), Vector3.UnitY);
        if (bottom) Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -Vector3.UnitY);
    }

    /// <summary>A box whose top is narrower than its base by <paramref name="inset"/> on each side (car cabins, roofs).</summary>
    public void TaperedBox(Vector3 center, Vector3 size, Vector2 inset, float frontShift = 0)
    {
        var h = size / 2;
        Vector3 B(float x, float z) => center + new Vector3(x * h.X, -h.Y, z * h.Z);
        Vector3 T(float x, float z) => center + new Vector3(x * (h.X - inset.X), h.Y, z * (h.Z - inset.Y) + frontShift);
        var c = center;
        void Side(Vector3 a, Vector3 b, Vector3 cc, Vector3 d)
        {
            var mid = (a + b + cc + d) / 4;
            Quad(a, b, cc, d, mid - c);
        }
        Side(B(-1, 1), B(1, 1), T(1, 1), T(-1, 1));
        Side(B(1, -1), B(-1, -1), T(-1, -1), T(1, -1));
        Side(B(1, 1), B(1, -1), T(1, -1), T(1, 1));
        Side(B(-1, -1), B(-1, 1), T(-1, 1), T(-1, -1));
        Quad(T(-1, 1), T(1, 1), T(1, -1), T(-1, -1), Vector3.UnitY);
    }

    /// <summary>A cylinder along local y, diameter 1 and height 1 about the centre, scaled by <paramref name="size"/>.</summary>
    public void Cylinder(Vector3 center, Vector3 size, int sides = 12, float topScale = 1f, bool caps = true)
    {
        var h = size / 2;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var b0 = center + new Vector3(d0.X * h.X, -h.Y, d0.Z * h.Z);
            var b1 = center + new Vector3(d1.X * h.X, -h.Y, d1.Z * h.Z);
            var t0 = center + new Vector3(d0.X * h.X * topScale, h.Y, d0.Z * h.Z * topScale);
            var t1 = center + new Vector3(d1.X * h.X * topScale, h.Y, d1.Z * h.Z * topScale);
            var outward = (d0 + d1) / 2;
            float u0 = (float)i / sides, u1 = (float)(i + 1) / sides;
            if (topScale > 0.001f)
            {
                Triangle(b0, b1, t1, new(u0, 1), new(u1, 1), new(u1, 0), outward);
                Triangle(b0, t1, t0, new(u0, 1), new(u1, 0), new(u0, 0), outward);
                if (caps) Triangle(center + new Vector3(0, h.Y, 0), t0, t1, new(0.5f, 0.5f), new(0.5f + d0.X / 2, 0.5f + d0.Z / 2), new(0.5f + d1.X / 2, 0.5f + d1.Z / 2), Vector3.UnitY);
            }
            else Triangle(b0, b1, center + new Vector3(0, h.Y, 0), new(u0, 1), new(u1, 1), new(0.5f, 0), outward);
            if (caps) Triangle(center - new Vector3(0, h.Y, 0), b1, b0, new(0.5f, 0.5f), new(0.5f + d1.X / 2, 0.5f + d1.Z / 2), new(0.5f + d0.X / 2, 0.5f + d0.Z / 2), -Vector3.UnitY);
        }
    }

    /// <summary>A low-poly sphere of diameter 1 scaled by <paramref name="size"/>.</summary>
    public void Sphere(Vector3 center, Vector3 size, int rings = 6, int segments = 10)
    {
        var h = size / 2;
        Vector3 P(int r, int s)
        {
            float th = MathF.PI * r / rings, ph = MathF.Tau * s / segments;
            return new Vector3(MathF.Sin(th) * MathF.Cos(ph), MathF.Cos(th), MathF.Sin(th) * MathF.Sin(ph));
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                var a = P(r, s); var b = P(r, s + 1); var c = P(r + 1, s + 1); var d = P(r + 1, s);
                var mid = (a + b + c + d) / 4;
                Vector3 W(Vector3 v) => center + v * h;
                Vector2 U(int rr, int ss) => new((float)ss / segments, (float)rr / rings);
                if (r > 0) Triangle(W(a), W(b), W(c), U(r, s), U(r, s + 1), U(r + 1, s + 1), mid);
                if (r < rings - 1) Triangle(W(a), W(c), W(d), U(r, s), U(r + 1, s + 1), U(r + 1, s), mid);
            }
    }

    /// <summary>A ramp in a unit box: full height at +z, nothing at −z.</summary>
    public void Wedge(Vector3 center, Vector3 size)
    {
        var h = size / 2;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        var slope = Vector3.Normalize(new Vector3(0, size.Z, -size.Y));
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, 1, 1), P(-1, 1, 1), slope);
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ);
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -Vector3.UnitY);
        Triangle(P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), new(0, 1), new(1, 1), new(1, 0), Vector3.UnitX);
        Triangle(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), new(0, 1), new(1, 1), new(1, 0), -Vector3.UnitX);
    }

    /// <summary>A flat square of side 1 in the xz plane, facing up.</summary>
    public void Plane(Vector3 center, Vector2 size)
    {
        var h = size / 2;
        Quad(center + new Vector3(-h.X, 0, h.Y), center + new Vector3(h.X, 0, h.Y),
             center + new Vector3(h.X, 0, -h.Y), center + new Vector3(-h.X, 0, -h.Y), Vector3.UnitY);
    }
}
