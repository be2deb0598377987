using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop.UI;

/// <summary>
/// One rasterised font's glyph metrics copied out of raylib once, so that text is measured and laid
/// out as glyph quads without a native call per letter. Layout follows raylib's own text drawing, so
/// that text sits where it always did.
/// </summary>
internal sealed unsafe class TypeFace
{
    private readonly struct Glyph(Rectangle src, float offsetX, float offsetY, float advance)
    {
        public readonly Rectangle Src = src;
        public readonly float OffsetX = offsetX, OffsetY = offsetY;

        /// <summary>How far the pen moves after the glyph (its box when the font gives no advance).</summary>
        public readonly float Advance = advance != 0 ? advance : src.Width;

        /// <summary>How wide raylib measures the glyph: its advance, or its box and offset without one.</summary>
        public readonly float Measured = advance > 0 ? advance : src.Width + offsetX;
    }

    /// <summary>Codepoints below this are found by index; others by a dictionary.</summary>
    private const int Direct = 512;

    private readonly Glyph[] glyphs;
    private readonly int[] direct = new int[Direct];
    private readonly Dictionary<int, int> other = new();
    private readonly int fallback;
    private readonly float padding;

    public Font Font { get; }
    public uint Texture => Font.Texture.Id;
    public float BaseSize => Font.BaseSize;
    private readonly float texW, texH;

    public TypeFace(Font font)
    {
        Font = font;
        padding = font.GlyphPadding;
        texW = Math.Max(1, font.Texture.Width);
        texH = Math.Max(1, font.Texture.Height);
        glyphs = new Glyph[font.GlyphCount];
        Array.Fill(direct, -1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            glyphs[i] = new Glyph(r, g.OffsetX, g.OffsetY, g.AdvanceX);
            if (g.Value == '?') fallback = i;
            if (g.Value is >= 0 and < Direct) { if (direct[g.Value] < 0) direct[g.Value] = i; }
            else other.TryAdd(g.Value, i);
        }
    }

    private int Index(int codepoint)
    {
        if (codepoint is >= 0 and < Direct) { int i = direct[codepoint]; return i >= 0 ? i : fallback; }
        return other.TryGetValue(codepoint, out var j) ? j : fallback;
    }

    /// <summary>Width and height of one line, as raylib measures it.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, float spacing)
    {
        if (text.IsEmpty) return new Vector2(0, size);
        float scale = size / BaseSize, width = 0;
        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Codepoint(text, ref i);
            width += glyphs[Index(cp)].Measured;
            count++;
        }
        return new Vector2(width * scale + (count - 1) * spacing, size);
    }

    /// <summary>One line of text with its top-left at (x, y).</summary>
    public void Draw(UiBatch batch, ReadOnlySpan<char> text, float x, float y, float size, float spacing, uint color)
    {
        float scale = size / BaseSize, pen = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Codepoint(text, ref i);
            var g = glyphs[Index(cp)];
            if (cp != ' ' && cp != '\t')
            {
                float gx = x + pen + (g.OffsetX - padding) * scale, gy = y + (g.OffsetY - padding) * scale;
                float gw = (g.Src.Width + 2 * padding) * scale, gh = (g.Src.Height + 2 * padding) * scale;
                float u0 = (g.Src.X - padding) / texW, v0 = (g.Src.Y - padding) / texH;
                float u1 = (g.Src.X + g.Src.Width + padding) / texW, v1 = (g.Src.Y + g.Src.Height + padding) / texH;
                batch.Quad(Texture, gx, gy, gx + gw, gy + gh, u0, v0, u1, v1, color);
            }
            pen += g.Advance * scale + spacing;
        }
    }

    private static int Codepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) return char.ConvertToUtf32(c, s[++i]);
        return c;
    }
}
