using System.Numerics;
using Kerbside.Platform.Engine;

namespace Kerbside.Desktop.UI;

/// <summary>A rounded rectangle of a look, placed against the widget's rectangle (0,0)-(W,H) in canvas units.</summary>
/// <param name="Left">Distance of its left edge right of the widget's left edge (and of its right edge left of the widget's right edge).</param>
/// <param name="Top">Its top edge below the widget's top edge.</param>
/// <param name="Bottom">Its bottom edge below the widget's bottom edge (negative: above it).</param>
/// <param name="Radius">Corner radius, canvas units.</param>
/// <param name="Color">Straight-alpha colour.</param>
/// <param name="Blur">0: a sharp, anti-aliased edge; more: a shadow whose edge fades over this many units.</param>
/// <param name="Outline">0: filled; more: a line this thick just outside its edge.</param>
internal readonly record struct LookLayer(float Left, float Top, float Bottom, float Radius, Rgba Color, float Blur = 0, float Outline = 0);

/// <summary>
/// A panel's or button's whole look — shadow, faces, light band, edge — as a stack of rounded layers of
/// at most <see cref="MaxLayers"/>; equal looks share one baked picture.
/// </summary>
internal readonly record struct PanelLook(float Height, float Scale, LookLayer L0, LookLayer L1, LookLayer L2, LookLayer L3, LookLayer L4, float ExactWidth)
{
    public const int MaxLayers = 5;

    public LookLayer this[int i] => i switch { 0 => L0, 1 => L1, 2 => L2, 3 => L3, _ => L4 };
}

/// <summary>
/// Bakes looks into the interface atlas and draws them as a strip of three pieces: the left end, one
/// column stretched across the middle, the right end. A look is drawn with one textured quad per piece
/// over its whole extent, shadow included, however many layers it has: the software renderer pays for
/// every layer's pixels, so baking them together is what keeps the interface cheap to draw.
/// </summary>
internal sealed class PanelLooks
{
    /// <summary>Baked looks kept at most; the atlas is emptied well before this in practice.</summary>
    private const int MaxCached = 4096;

    private readonly UiAtlas atlas;
    private readonly Dictionary<PanelLook, Baked> cache = new();
    private int generation;

    /// <summary>Where a look lies in the atlas: texel rectangle, the ends' width and the margins round the widget.</summary>
    private readonly record struct Baked(int X, int Y, int W, int H, float End, float PadLeft, float PadTop, float PadBottom, bool Sliced);

    public PanelLooks(UiAtlas atlas) => this.atlas = atlas;

    public int Bakes { get; private set; }

    /// <summary>Draws a look over the widget rectangle (x, y, w, h) in canvas units.</summary>
    public void Draw(UiBatch batch, PanelLook look, float x, float y, float w)
    {
        if (atlas.Generation != generation) { cache.Clear(); generation = atlas.Generation; }
        if (!cache.TryGetValue(look, out var b))
        {
            if (cache.Count >= MaxCached) cache.Clear();
            if (!TryBake(look, w, out b)) return;
            cache[look] = b;
        }
        float s = look.Scale;
        float x0 = x - b.PadLeft, y0 = y - b.PadTop, y1 = y + look.Height + b.PadBottom, x1 = x + w + b.PadLeft;
        float v0 = (float)b.Y / UiAtlas.Size, v1 = (float)(b.Y + b.H) / UiAtlas.Size;
        float U(float texel) => (b.X + texel) / UiAtlas.Size;
        uint tex = atlas.Texture.Id;
        if (!b.Sliced) { batch.Quad(tex, x0, y0, x1, y1, U(0), v0, U(b.W), v1, 0xffffffffu); return; }
        float end = b.End / s;
        batch.Quad(tex, x0, y0, x0 + end, y1, U(0), v0, U(b.End), v1, 0xffffffffu);
        // The middle column is the same texel all the way across.
        float mid = U(b.End + 0.5f);
        batch.Quad(tex, x0 + end, y0, x1 - end, y1, mid, v0, mid, v1, 0xffffffffu);
        batch.Quad(tex, x1 - end, y0, x1, y1, U(b.W - b.End), v0, U(b.W), v1, 0xffffffffu);
    }

    private bool TryBake(PanelLook look, float width, out Baked baked)
    {
        baked = default;
        float s = look.Scale, h = look.Height;
        // Margins round the widget that the shadow and the edge line need.
        float padL = 0, padT = 0, padB = 0, endUnits = 0;
        int n = 0;
        for (int i = 0; i < PanelLook.MaxLayers; i++)
        {
            var l = look[i];
            if (l.Color.A <= 0) continue;
            n++;
            float grow = l.Blur + l.Outline + 1;
            padL = MathF.Max(padL, grow - l.Left);
            padT = MathF.Max(padT, grow - l.Top);
            padB = MathF.Max(padB, grow + l.Bottom);
            endUnits = MathF.Max(endUnits, l.Left + l.Radius + l.Blur + l.Outline + 2);
        }
        if (n == 0) return false;
        padL = MathF.Ceiling(MathF.Max(0, padL)); padT = MathF.Ceiling(MathF.Max(0, padT)); padB = MathF.Ceiling(MathF.Max(0, padB));
        int end = (int)MathF.Ceiling((endUnits + padL) * s);
        int fullW = (int)MathF.Ceiling((width + 2 * padL) * s);
        bool sliced = look.ExactWidth <= 0 && fullW > 2 * end + 2;
        int texW = sliced ? 2 * end + 2 : fullW;
        int texH = (int)MathF.Ceiling((h + padT + padB) * s);
        if (texW <= 0 || texH <= 0) return false;
        if (!atlas.TryPlace(texW, texH, out int ax, out int ay))
        {
            // Emptied: everything cached is gone; try once in the empty atlas.
            cache.Clear();
            generation = atlas.Generation;
            if (!atlas.TryPlace(texW, texH, out ax, out ay)) return false;
        }
        // The widget as baked: as wide as the strip needs, its left edge padL in.
        float bakedW = sliced ? texW / s - 2 * padL : width;
        // One buffer for every bake: a look baked during play (a bar of a new width) makes no garbage.
        if (scratch.Length < texW * texH) scratch = new uint[Math.Max(texW * texH, scratch.Length * 2)];
        var texels = scratch.AsSpan(0, texW * texH);
        Rasterise(texels, look, texW, texH, s, padL, padT, bakedW, h);
        atlas.Upload(ax, ay, texW, texH, texels);
        Bakes++;
        baked = new Baked(ax, ay, texW, texH, end, padL, padT, padB, sliced);
        return true;
    }

    /// <summary>Signed distance from a point to a rounded rectangle (negative inside), in the units given.</summary>
    private static float RoundedBox(float px, float py, float cx, float cy, float hw, float hh, float r)
    {
        r = MathF.Min(r, MathF.Min(hw, hh));
        float qx = MathF.Abs(px - cx) - hw + r, qy = MathF.Abs(py - cy) - hh + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>
    /// Paints the layers bottom to top into straight-alpha texels, compositing as blending would:
    /// drawing the picture once gives what drawing each layer in turn gave.
    /// </summary>
    internal static uint[] Rasterise(PanelLook look, int texW, int texH, float s, float padL, float padT, float w, float h)
    {
        var px = new uint[texW * texH];
        Rasterise(px, look, texW, texH, s, padL, padT, w, h);
        return px;
    }

    private uint[] scratch = new uint[4096];

    /// <summary>Paints the layers into <paramref name="px"/> (texW × texH texels, every one written).</summary>
    private static void Rasterise(Span<uint> px, PanelLook look, int texW, int texH, float s, float padL, float padT, float w, float h)
    {
        // Texels left clear stay 0.
        px.Clear();
        Span<float> acc = stackalloc float[4];
        for (int j = 0; j < texH; j++)
        {
            float y = (j + 0.5f) / s - padT;
            for (int i = 0; i < texW; i++)
            {
                float x = (i + 0.5f) / s - padL;
                // Premultiplied colour and coverage so far.
                float r = 0, g = 0, b = 0, a = 0;
                for (int k = 0; k < PanelLook.MaxLayers; k++)
                {
                    var l = look[k];
                    if (l.Color.A <= 0) continue;
                    float x0 = l.Left, x1 = w - l.Left, y0 = l.Top, y1 = h + l.Bottom;
                    float d = RoundedBox(x, y, (x0 + x1) / 2, (y0 + y1) / 2, (x1 - x0) / 2, (y1 - y0) / 2, l.Radius) * s;
                    float cover;
                    if (l.Blur > 0)
                    {
                        // A soft shadow: full a little inside the edge, gone a blur's width outside it.
                        float t = Math.Clamp((d + l.Blur * s * 0.5f) / (l.Blur * s * 1.5f), 0f, 1f);
                        cover = (1 - t) * (1 - t);
                    }
                    else if (l.Outline > 0)
                    {
                        float t = l.Outline * s;
                        cover = Math.Clamp(0.5f + d, 0f, 1f) * Math.Clamp(0.5f + t - d, 0f, 1f);
                    }
                    else cover = Math.Clamp(0.5f - d, 0f, 1f);
                    float la = l.Color.A * cover;
                    if (la <= 0) continue;
                    r = l.Color.R * la + r * (1 - la);
                    g = l.Color.G * la + g * (1 - la);
                    b = l.Color.B * la + b * (1 - la);
                    a = la + a * (1 - la);
                }
                if (a <= 0.5f / 255) continue;
                uint Q(float v) => (uint)Math.Clamp(v / a * 255 + 0.5f, 0, 255);
                px[j * texW + i] = Q(r) | Q(g) << 8 | Q(b) << 16 | (uint)Math.Clamp(a * 255 + 0.5f, 0, 255) << 24;
            }
        }
    }

    /// <summary>The snapped size of a canvas length at this scale, so that looks of nearly equal size share a bake.</summary>
    public static float Snap(float units, float scale) => MathF.Round(units * scale) / scale;
}
