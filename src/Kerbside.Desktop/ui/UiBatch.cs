using System.Numerics;
using Kerbside.Desktop.Render;
using Kerbside.Platform.Engine;
using Raylib_cs;

namespace Kerbside.Desktop.UI;

/// <summary>One corner of a user-interface triangle: canvas position, texture coordinate, colour (RGBA8, R in the low byte).</summary>
internal struct UiVertex
{
    public float X, Y, U, V;
    public uint Color;
}

/// <summary>A run of quads (four corners each) drawn with one texture.</summary>
internal readonly record struct UiRun(uint Texture, int Start, int Count);

/// <summary>
/// The frame's user interface as quads, collected in drawing order and handed to raylib's batch in
/// one go at the end, one draw per change of texture. A triangle is a quad whose last two corners
/// meet (as raylib draws them). Keeping the shapes ourselves lets the bench count and replay exactly
/// what the interface drew.
/// </summary>
internal sealed class UiBatch
{
    private UiVertex[] verts = new UiVertex[16384];
    private readonly List<UiRun> runs = new(256);
    private uint texture;
    private int runStart;

    /// <summary>The texture with a white texel at <see cref="WhiteUv"/>, for untextured shapes.</summary>
    public uint WhiteTexture { get; set; }
    public Vector2 WhiteUv { get; set; } = new(0.5f, 0.5f);

    public int VertexCount { get; private set; }

    /// <summary>Triangles handed to the renderer: two a quad.</summary>
    public int TriangleCount => VertexCount / 2;
    public IReadOnlyList<UiRun> Runs => runs;
    public ReadOnlySpan<UiVertex> Vertices => verts.AsSpan(0, VertexCount);

    /// <summary>Runs drawn under a screen's dimming layer that is folded into them (0: none is).</summary>
    public int RunsUnderCover { get; private set; }

    /// <summary>Marks where a folded dimming layer lies: what was collected so far is under it.</summary>
    public void MarkCover()
    {
        CloseRun();
        texture = 0;
        RunsUnderCover = runs.Count;
    }

    public void Clear()
    {
        VertexCount = 0;
        RunsUnderCover = 0;
        runs.Clear();
        texture = 0;
        runStart = 0;
    }

    private void Use(uint tex)
    {
        if (tex == texture) return;
        CloseRun();
        texture = tex;
    }

    private void CloseRun()
    {
        if (VertexCount > runStart) runs.Add(new UiRun(texture, runStart, VertexCount - runStart));
        runStart = VertexCount;
    }

    private void Reserve(int n)
    {
        if (VertexCount + n > verts.Length) Array.Resize(ref verts, Math.Max(verts.Length * 2, VertexCount + n));
    }

    private void Put(float x, float y, float u, float v, uint c) =>
        verts[VertexCount++] = new UiVertex { X = x, Y = y, U = u, V = v, Color = c };

    public static uint Pack(Color c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    /// <summary>A textured axis-aligned rectangle.</summary>
    public void Quad(uint tex, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, uint color)
    {
        if ((color >> 24) == 0) return;
        Use(tex);
        Reserve(4);
        Put(x0, y0, u0, v0, color); Put(x0, y1, u0, v1, color); Put(x1, y1, u1, v1, color); Put(x1, y0, u1, v0, color);
    }

    /// <summary>A flat-coloured triangle (any winding).</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, uint color)
    {
        if ((color >> 24) == 0) return;
        Use(WhiteTexture);
        Reserve(4);
        var w = WhiteUv;
        Put(a.X, a.Y, w.X, w.Y, color); Put(b.X, b.Y, w.X, w.Y, color); Put(c.X, c.Y, w.X, w.Y, color); Put(c.X, c.Y, w.X, w.Y, color);
    }

    /// <summary>A flat-coloured rectangle, optionally fading from <paramref name="color"/> at the top to <paramref name="bottom"/>.</summary>
    public void Rect(float x, float y, float w, float h, uint color, uint? bottom = null)
    {
        uint b = bottom ?? color;
        if (w <= 0 || h <= 0 || ((color >> 24) == 0 && (b >> 24) == 0)) return;
        Use(WhiteTexture);
        Reserve(4);
        var t = WhiteUv;
        Put(x, y, t.X, t.Y, color); Put(x, y + h, t.X, t.Y, b); Put(x + w, y + h, t.X, t.Y, b); Put(x + w, y, t.X, t.Y, color);
    }

    public void RectOf(Rectangle r, uint color) => Rect(r.X, r.Y, r.Width, r.Height, color);

    /// <summary>
    /// One colour over <paramref name="outer"/> except <paramref name="hole"/> (which must lie inside it),
    /// as four rectangles that share their edges exactly, so that no pixel is covered twice or missed.
    /// </summary>
    public void RectAround(Rectangle outer, Rectangle hole, uint color)
    {
        float x0 = outer.X, y0 = outer.Y, x1 = outer.X + outer.Width, y1 = outer.Y + outer.Height;
        float hx0 = hole.X, hy0 = hole.Y, hx1 = hole.X + hole.Width, hy1 = hole.Y + hole.Height;
        Rect(x0, y0, x1 - x0, hy0 - y0, color);
        Rect(x0, hy1, x1 - x0, y1 - hy1, color);
        Rect(x0, hy0, hx0 - x0, hy1 - hy0, color);
        Rect(hx1, hy0, x1 - hx1, hy1 - hy0, color);
    }

    /// <summary>A line of width <paramref name="thick"/> from a to b, square ends.</summary>
    public void Line(Vector2 a, Vector2 b, float thick, uint color)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return;
        var n = new Vector2(-d.Y, d.X) / len * (thick / 2);
        Corners(a + n, a - n, b - n, b + n, color);
    }

    /// <summary>A flat-coloured four-cornered shape, corners in order round its edge.</summary>
    public void Corners(Vector2 a, Vector2 b, Vector2 c, Vector2 d, uint color)
    {
        if ((color >> 24) == 0) return;
        Use(WhiteTexture);
        Reserve(4);
        var w = WhiteUv;
        Put(a.X, a.Y, w.X, w.Y, color); Put(b.X, b.Y, w.X, w.Y, color); Put(c.X, c.Y, w.X, w.Y, color); Put(d.X, d.Y, w.X, w.Y, color);
    }

    /// <summary>Segments a round shape of this radius gets: smooth edges, few triangles on small dots.</summary>
    public static int Segments(float radius, float degrees = 360) =>
        Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(MathF.Max(radius, 0.5f)) * 4 * degrees / 360), 6, 48);

    /// <summary>A filled circle.</summary>
    public void Circle(Vector2 c, float r, uint color, int segments = 0)
    {
        if (r <= 0) return;
        int n = segments > 0 ? segments : Segments(r);
        var prev = c + new Vector2(r, 0);
        for (int i = 1; i <= n; i++)
        {
            float a = MathF.Tau * i / n;
            var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            Triangle(c, prev, p, color);
            prev = p;
        }
    }

    /// <summary>A ring between two radii over an arc in degrees (0 along +x, clockwise on screen).</summary>
    public void Ring(Vector2 c, float inner, float outer, float from, float to, uint color, int segments = 0)
    {
        if (to < from) (from, to) = (to, from);
        if (outer <= 0 || to <= from) return;
        inner = MathF.Max(0, inner);
        int n = segments > 0 ? segments : Segments(outer, to - from);
        float step = (to - from) / n * MathUtil.Deg2Rad, a0 = from * MathUtil.Deg2Rad;
        for (int i = 0; i < n; i++)
        {
            float s = a0 + step * i, e = s + step;
            var ds = new Vector2(MathF.Cos(s), MathF.Sin(s)); var de = new Vector2(MathF.Cos(e), MathF.Sin(e));
            if (inner > 0) Corners(c + ds * inner, c + ds * outer, c + de * outer, c + de * inner, color);
            else Triangle(c, c + ds * outer, c + de * outer, color);
        }
    }

    /// <summary>A flat-coloured rectangle with round corners of <paramref name="radius"/> (clamped to half its shorter side).</summary>
    public void RoundedRect(float x, float y, float w, float h, float radius, uint color)
    {
        if (w <= 0 || h <= 0 || (color >> 24) == 0) return;
        float r = MathF.Min(radius, MathF.Min(w, h) / 2);
        if (r < 0.5f) { Rect(x, y, w, h, color); return; }
        Rect(x + r, y, w - 2 * r, h, color);
        Rect(x, y + r, r, h - 2 * r, color);
        Rect(x + w - r, y + r, r, h - 2 * r, color);
        int n = Segments(r, 90);
        Ring(new Vector2(x + r, y + r), 0, r, 180, 270, color, n);
        Ring(new Vector2(x + w - r, y + r), 0, r, 270, 360, color, n);
        Ring(new Vector2(x + w - r, y + h - r), 0, r, 0, 90, color, n);
        Ring(new Vector2(x + r, y + h - r), 0, r, 90, 180, color, n);
    }

    /// <summary>raylib's corner radius for a roundness of 0..1: a share of half the shorter side.</summary>
    public static float RadiusOf(float roundness, float w, float h) => Math.Clamp(roundness, 0, 1) * MathF.Min(w, h) / 2;

    /// <summary>Draws the triangles (inside the 2D mode the canvas set).</summary>
    public void Submit()
    {
        CloseRun();
        Submit(verts.AsSpan(0, VertexCount), runs);
    }

    /// <summary>Ends the runs so far, so that <see cref="Runs"/> and <see cref="Vertices"/> hold the whole frame.</summary>
    public void Close() => CloseRun();

    /// <summary>Draws quads and runs kept from an earlier frame, exactly as they were drawn then.</summary>
    /// <remarks>
    /// The first <paramref name="under"/> runs lie under a screen's dimming layer that is not drawn
    /// itself: they are drawn with <paramref name="coverShader"/>, which mixes the layer in.
    /// </remarks>
    public static void Submit(ReadOnlySpan<UiVertex> vertices, IReadOnlyList<UiRun> runs, int under = 0, in ScreenCover cover = default, CoverShader? coverShader = null)
    {
        // Shapes come in either winding; nothing of the interface is a back face.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        bool covered = under > 0 && cover.On && coverShader is not null;
        if (covered)
        {
            coverShader!.Set(cover);
            Raylib.BeginShaderMode(coverShader.Shader);
        }
        for (int k = 0; k < runs.Count; k++)
        {
            var run = runs[k];
            if (covered && k == under)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.EndShaderMode();
                covered = false;
            }
            // Texture first, then quads: raylib's batch starts every draw in quads, so the texture holds.
            Rlgl.SetTexture(run.Texture);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = run.Start, end = run.Start + run.Count; i < end; i++)
            {
                ref readonly var v = ref vertices[i];
                uint c = v.Color;
                Rlgl.Color4ub((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
                Rlgl.TexCoord2f(v.U, v.V);
                Rlgl.Vertex2f(v.X, v.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (covered) Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }
}
