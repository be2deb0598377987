using System.Numerics;
using Kerbside.Desktop.UI;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;
using Raylib_cs;

namespace Kerbside.Desktop.Render;

/// <summary>
/// Prints decals — the "50" of a speed sign, a bay number, a gate's banner — on the front face of their
/// object's shape. Each text is rasterised once with the game's bold font into a texture of its own,
/// kept for the run, and drawn as a quad a centimetre in front of the face.
/// </summary>
/// <summary>One printed decal: its texture and corners in game-world coordinates.</summary>
internal readonly record struct DecalQuad(uint Texture, Vector3 TopLeft, Vector3 BottomLeft, Vector3 BottomRight, Vector3 TopRight);

internal sealed class DecalPainter : IDisposable
{
    /// <summary>Height of the font the texts are rasterised with, pixels.</summary>
    private const int RasterPixels = 96;

    /// <summary>The font decals are rasterised with: the one whose glyph pictures are kept (Fonts.DropGlyphImages).</summary>
    public static Font Font(Fonts fonts) => fonts.For(true, RasterPixels);

    /// <summary>Distance in front of the face, metres, so the print never fights the face for depth.</summary>
    private const float Lift = 0.01f;

    private readonly Fonts fonts;
    private readonly Dictionary<(string, Rgba), (Texture2D Tex, float Aspect)> cache = new();
    private readonly List<DecalQuad> quads = new();

    public DecalPainter(Fonts fonts) => this.fonts = fonts;

    /// <summary>The quads of the last <see cref="Draw"/> (the bench replays them).</summary>
    public IReadOnlyList<DecalQuad> Quads => quads;

    public void Draw(IReadOnlyList<Decal> decals, Vector3 eye, float far, in ScreenCover cover = default, CoverShader? coverShader = null)
    {
        quads.Clear();
        if (decals.Count == 0) return;
        for (int i = 0; i < decals.Count; i++)
        {
            var d = decals[i];
            if (string.IsNullOrEmpty(d.Text) || d.GetComponent<Visual>() is not { } v) continue;
            var o = d.Owner;
            if (Vector3.Distance(o.Position, eye) > far) continue;
            var (tex, aspect) = Texture(d.Text, d.Color);
            var s = o.Scale;
            float h = MathF.Max(0.01f, s.Y * Math.Clamp(d.Height, 0.05f, 1f));
            float w = h * aspect;
            if (w > s.X * 0.92f) { h *= s.X * 0.92f / w; w = s.X * 0.92f; }
            quads.Add(Quad(o, v, tex, w, h, +1));
            if (d.TwoSided) quads.Add(Quad(o, v, tex, w, h, -1));
        }
        Submit(quads, cover, coverShader);
    }

    /// <summary>Draws decal quads (inside the world's 3D pass).</summary>
    /// <remarks>Under a screen's dimming layer (<paramref name="cover"/> on) they are drawn with <paramref name="coverShader"/>, which mixes it in.</remarks>
    public static void Submit(IReadOnlyList<DecalQuad> list, in ScreenCover cover = default, CoverShader? coverShader = null)
    {
        if (list.Count == 0) return;
        bool covered = cover.On && coverShader is not null;
        if (covered)
        {
            coverShader!.Set(cover);
            Raylib.BeginShaderMode(coverShader.Shader);
        }
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < list.Count; i++)
        {
            var q = list[i];
            Rlgl.SetTexture(q.Texture);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(q.TopLeft.X, q.TopLeft.Y, q.TopLeft.Z);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(q.BottomLeft.X, q.BottomLeft.Y, q.BottomLeft.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(q.BottomRight.X, q.BottomRight.Y, q.BottomRight.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(q.TopRight.X, q.TopRight.Y, q.TopRight.Z);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        // The quads are batched: draw them now, while culling is still off.
        Rlgl.DrawRenderBatchActive();
        if (covered) Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    // The quad on the +z face (side +1) or the -z face (side -1), reading left to right for a viewer facing it.
    private static DecalQuad Quad(SceneObject o, Visual v, Texture2D tex, float w, float h, int side)
    {
        var s = o.Scale;
        var rot = o.Rotation;
        var pos = o.Position;
        float z = side * (s.Z / 2 + Lift);
        Vector3 P(float x, float y) => pos + Vector3.Transform(v.Offset + new Vector3(x, y, z), rot);
        // Facing +z from the front, the viewer's right is -x; facing -z it is +x.
        float r = -side * w / 2;
        return new DecalQuad(tex.Id, P(-r, h / 2), P(-r, -h / 2), P(r, -h / 2), P(r, h / 2));
    }

    private (Texture2D, float) Texture(string text, Rgba color)
    {
        if (cache.TryGetValue((text, color), out var t)) return t;
        var font = Font(fonts);
        var size = Raylib.MeasureTextEx(font, text, RasterPixels, 1);
        int width = Math.Max(8, (int)MathF.Ceiling(size.X) + 8), height = RasterPixels + 8;
        var img = Raylib.GenImageColor(width, height, new Color(0, 0, 0, 0));
        var tint = new Color((byte)(color.R * 255), (byte)(color.G * 255), (byte)(color.B * 255), (byte)(color.A * 255));
        Raylib.ImageDrawTextEx(ref img, font, text, new Vector2(4, 4), RasterPixels, 1, tint);
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        var entry = (tex, (float)width / height);
        cache[(text, color)] = entry;
        return entry;
    }

    public void Dispose()
    {
        foreach (var (tex, _) in cache.Values) Raylib.UnloadTexture(tex);
        cache.Clear();
    }
}
