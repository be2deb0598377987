using System.Numerics;
using Kerbside.Platform.Visuals;
using Raylib_cs;
using Material = Raylib_cs.Material;

namespace Kerbside.Desktop.Render;

/// <summary>
/// Draws the scene's skid marks and particles: the whole ring of marks as one mesh, and each particle
/// pool as one mesh of quads facing the camera (smoke blended over the scene, sparks added to it). The
/// meshes are made once at their largest and refilled in place, so drawing them allocates nothing and
/// costs a draw call each, however many marks and puffs there are.
/// </summary>
internal sealed class TyreEffects : IDisposable
{
    /// <summary>Particles drawn from one pool at most.</summary>
    public const int MaxParticles = 256;

    private readonly DynamicQuads marks = new(SkidMarks.MaxQuads);
    private readonly DynamicQuads puffs = new(MaxParticles);
    private readonly Texture2D soft;
    private Material plain, glow;
    private readonly Shader defaultShader;

    // The dimming layer of the frame being drawn, and the program that mixes it in (none when uncovered).
    private CoverShader? cover;
    private ScreenCover coverNow;
    private SkidMarks? marksFor;
    private int marksVersion = -1;

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    public TyreEffects()
    {
        var img = Raylib.GenImageGradientRadial(32, 32, 0f, Color.White, new Color(255, 255, 255, 0));
        soft = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(soft, TextureFilter.Bilinear);
        plain = Raylib.LoadMaterialDefault();
        defaultShader = plain.Shader;
        glow = Raylib.LoadMaterialDefault();
        Raylib.SetMaterialTexture(ref glow, MaterialMapIndex.Albedo, soft);
    }

    /// <summary>Draws inside the 3D pass, after everything solid: nothing written to depth, both faces shown.</summary>
    /// <remarks>Under a screen's dimming layer (<paramref name="cover"/> on) they are drawn with <paramref name="coverShader"/>, which mixes it in.</remarks>
    public void Draw(IReadOnlyList<SkidMarks> markSets, IReadOnlyList<Particles> pools, Vector3 eye, Vector3 right, Vector3 up, double now,
        CoverShader? coverShader = null, in ScreenCover cover = default)
    {
        DrawCalls = 0;
        if (markSets.Count == 0 && pools.Count == 0) return;
        this.cover = cover.On ? coverShader : null;
        coverNow = cover;
        var shader = this.cover?.Shader ?? defaultShader;
        plain.Shader = shader;
        glow.Shader = shader;
        this.cover?.Set(cover);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // By index: a foreach over the read-only lists would box their enumerators every frame.
        for (int i = 0; i < markSets.Count; i++) DrawMarks(markSets[i], now);
        for (int i = 0; i < pools.Count; i++) DrawParticles(pools[i], right, up);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawMarks(SkidMarks m, double now)
    {
        int n = m.Count;
        if (n == 0) return;
        // The mesh holds the ring slot for slot: a new quad changes one slot, and only the slots laid
        // since the last frame are written and uploaded (all of them after a clear, or for new marks).
        int laid = ReferenceEquals(m, marksFor) ? m.Version - marksVersion : int.MaxValue;
        if (laid != 0)
        {
            if (laid < 0 || laid >= n) Upload(m, 0, n, now);
            else
            {
                int first = (m.Head - laid + SkidMarks.MaxQuads) % SkidMarks.MaxQuads;
                if (first + laid <= SkidMarks.MaxQuads) Upload(m, first, laid, now);
                else { Upload(m, first, SkidMarks.MaxQuads - first, now); Upload(m, 0, first + laid - SkidMarks.MaxQuads, now); }
            }
            marksFor = m;
            marksVersion = m.Version;
        }
        // The fade is slow (tens of seconds): a few times a second is plenty.
        if (now - fadedAt > FadeInterval || now < fadedAt)
        {
            for (int k = 0; k < n; k++) marks.SetColor(k, MarkColor(m.SlotAlpha(k, now)));
            marks.UploadColors(0, n);
            fadedAt = now;
        }
        marks.Draw(n, plain);
        DrawCalls++;
    }

    /// <summary>Seconds of game time between two refreshes of the marks' fade.</summary>
    private const double FadeInterval = 0.25;

    private double fadedAt = double.NegativeInfinity;

    private static uint MarkColor(float alpha) => 0x0c0d0f | (uint)(byte)(Math.Clamp(alpha, 0f, 1f) * 255f + 0.5f) << 24;

    private void Upload(SkidMarks m, int first, int slots, double now)
    {
        for (int k = first; k < first + slots; k++)
        {
            marks.SetCorners(k, m.SlotCorners(k));
            marks.SetColor(k, MarkColor(m.SlotAlpha(k, now)));
        }
        marks.UploadPositions(first, slots);
        marks.UploadColors(first, slots);
    }

    private void DrawParticles(Particles p, Vector3 right, Vector3 up)
    {
        int n = Math.Min(p.Alive, MaxParticles);
        if (n == 0) return;
        Span<Vector3> c = stackalloc Vector3[4];
        for (int i = 0; i < n; i++)
        {
            var (at, size, age) = p.Get(i);
            var r = right * (size * 0.5f);
            var u = up * (size * 0.5f);
            c[0] = at - r - u; c[1] = at + r - u; c[2] = at + r + u; c[3] = at - r + u;
            puffs.SetCorners(i, c);
            var col = p.ColorAt(age);
            puffs.SetColor(i, MeshBuilder.Pack(col));
        }
        puffs.UploadPositions(0, n);
        puffs.UploadColors(0, n);
        bool additive = p.Kind == ParticleKind.Sparks;
        Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        cover?.Set(coverNow, additive);
        puffs.Draw(n, glow);
        if (additive) cover?.Set(coverNow);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        DrawCalls++;
    }

    public void Dispose()
    {
        marks.Dispose();
        puffs.Dispose();
        Raylib.UnloadTexture(soft);
    }

    /// <summary>A mesh of up to a fixed number of quads, indexed, whose corners and colours are rewritten in place.</summary>
    private sealed class DynamicQuads : IDisposable
    {
        private readonly int capacity;
        private readonly float[] positions;
        private readonly uint[] colors;
        private Mesh mesh;

        public DynamicQuads(int quads)
        {
            capacity = quads;
            positions = new float[quads * 4 * 3];
            colors = new uint[quads * 4];
            mesh = new Mesh(quads * 4, quads * 2);
            mesh.AllocVertices(); mesh.AllocColors(); mesh.AllocTexCoords(); mesh.AllocIndices();
            var uv = mesh.TexCoordsAs<float>();
            var idx = mesh.IndicesAs<ushort>();
            for (int q = 0; q < quads; q++)
            {
                int v = q * 4;
                uv[v * 2] = 0; uv[v * 2 + 1] = 0; uv[v * 2 + 2] = 1; uv[v * 2 + 3] = 0;
                uv[v * 2 + 4] = 1; uv[v * 2 + 5] = 1; uv[v * 2 + 6] = 0; uv[v * 2 + 7] = 1;
                idx[q * 6] = (ushort)v; idx[q * 6 + 1] = (ushort)(v + 1); idx[q * 6 + 2] = (ushort)(v + 2);
                idx[q * 6 + 3] = (ushort)v; idx[q * 6 + 4] = (ushort)(v + 2); idx[q * 6 + 5] = (ushort)(v + 3);
            }
            Raylib.UploadMesh(ref mesh, true);
        }

        public void SetCorners(int quad, ReadOnlySpan<Vector3> corners)
        {
            int at = quad * 12;
            for (int i = 0; i < 4; i++)
            {
                positions[at + i * 3] = corners[i].X;
                positions[at + i * 3 + 1] = corners[i].Y;
                positions[at + i * 3 + 2] = corners[i].Z;
            }
        }

        public void SetColor(int quad, uint rgba)
        {
            int at = quad * 4;
            colors[at] = colors[at + 1] = colors[at + 2] = colors[at + 3] = rgba;
        }

        /// <summary>Uploads the corners of quads <paramref name="first"/> to <paramref name="first"/> + <paramref name="quads"/> - 1.</summary>
        public void UploadPositions(int first, int quads)
        {
            int n = Math.Min(quads, capacity - first);
            if (n <= 0) return;
            Raylib.UpdateMeshBuffer<float>(mesh, Mesh.VboIdIndexVertices, positions.AsSpan(first * 12, n * 12), first * 12 * sizeof(float));
        }

        public void UploadColors(int first, int quads)
        {
            int n = Math.Min(quads, capacity - first);
            if (n <= 0) return;
            Raylib.UpdateMeshBuffer<uint>(mesh, Mesh.VboIdIndexColors, colors.AsSpan(first * 4, n * 4), first * 4 * sizeof(uint));
        }

        public void Draw(int quads, Material material)
        {
            var m = mesh;
            m.TriangleCount = Math.Min(quads, capacity) * 2;
            Raylib.DrawMesh(m, material, Matrix4x4.Identity);
        }

        public void Dispose() => Raylib.UnloadMesh(mesh);
    }
}
