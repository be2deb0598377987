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
internal sealed class DecalPainter : IDisposable
{
    /// <summary>Height of the font the texts are rasterised with, pixels.</summary>
    private const int RasterPixels = 96;

    /// <summary>Distance in front of the face, metres, so the print never fights the face for depth.</summary>
    private const float Lift = 0.01f;

    private readonly Fonts fonts;
    private readonly Dictionary<(string, Rgba), (Texture2D Tex, float Aspect)> cache = new();

    public DecalPainter(Fonts fonts) => this.fonts = fonts;

    public void Draw(IReadOnlyList<Decal> decals, Vector3 eye, float far)
    {
        if (decals.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        foreach (var d in decals)
        {
            if (string.IsNullOrEmpty(d.Text) || d.GetComponent<Visual>() is not { } v) continue;
            var o = d.Owner;
            if (Vector3.Distance(o.Position, eye) > far) continue;
            var (tex, aspect) = Texture(d.Text, d.Color);
            var s = o.Scale;
            float h = MathF.Max(0.01f, s.Y * Math.Clamp(d.Height, 0.05f, 1f));
            float w = h * aspect;
            if (w > s.X * 0.92f) { h *= s.X * 0.92f / w; w = s.X * 0.92f; }
            Quad(o, v, tex, w, h, +1);
            if (d.TwoSided) Quad(o, v, tex, w, h, -1);
        }
        Rlgl.SetTexture(0);
        // The quads are batched: draw them now, while culling is still off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // The quad on the +z face (side +1) or the -z face (side -1), reading left to right for a viewer facing it.
    private static void Quad(SceneObject o, Visual v, Texture2D tex, float w, float h, int side)
    {
        var s = o.Scale;
        var rot = o.Rotation;
        var pos = o.Position;
        float z = side * (s.Z / 2 + Lift);
        Vector3 P(float x, float y) => pos + Vector3.Transform(v.Offset + new Vector3(x, y, z), rot);
        // Facing +z from the front, the viewer's right is -x; facing -z it is +x.
        float r = -side * w / 2;
        var tl = P(-r, h / 2); var tr = P(r, h / 2); var br = P(r, -h / 2); var bl = P(-r, -h / 2);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.End();
    }

    private (Texture2D, float) Texture(string text, Rgba color)
    {
        if (cache.TryGetValue((text, color), out var t)) return t;
        var font = fonts.For(true, RasterPixels);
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
