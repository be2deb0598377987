using System.Numerics;

namespace Kerbside.Platform.UI;

/// <summary>
/// How wide a line of text is drawn, in canvas units, at a font size and a window scale (window pixels
/// per canvas unit: the window draws small text from a smaller font atlas, so widths shift a little with
/// it). The desktop measures with the fonts it draws with; headless runs read the same font files.
/// </summary>
public interface ITextMetrics
{
    /// <summary>Width of one line (no line breaks) with the letter spacing of <see cref="TextLayout"/>.</summary>
    float LineWidth(string line, float size, bool bold, float pixelScale);
}

/// <summary>
/// The fonts' atlases: DejaVu Sans and Sans Bold rasterised at these pixel sizes, holding these
/// letters. Text is drawn from the smallest atlas at least as large as its size on screen.
/// </summary>
public static class FontAtlas
{
    /// <summary>Atlas sizes in pixels.</summary>
    public static readonly IReadOnlyList<int> Sizes = [16, 24, 36, 54, 80, 120];

    /// <summary>Letters the game's texts use: ASCII, Latin-1 and a few signs. Others draw as '?'.</summary>
    public static readonly IReadOnlyList<int> Codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
        .Concat([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2191, 0x2193, 0x2713, 0x2714, 0x2717, 0x2718, 0x2605, 0x21BA, 0x221E, 0x26A0])
        .ToArray();

    /// <summary>The atlas size that text <paramref name="pixels"/> high on screen is drawn from.</summary>
    public static int For(float pixels)
    {
        foreach (int s in Sizes)
            if (s >= pixels * 0.95f) return s;
        return Sizes[^1];
    }
}

/// <summary>
/// Text laid into a rectangle as the renderer draws it: paragraphs at line breaks, each wrapped at
/// spaces when wider than the rectangle, lines <see cref="LineSpacing"/> times the size apart, the
/// block centred vertically. The layout check measures with the same rules.
/// </summary>
public static class TextLayout
{
    /// <summary>Distance between baselines, as a multiple of the font size.</summary>
    public const float LineSpacing = 1.18f;

    /// <summary>Extra space after each letter, as a multiple of the font size.</summary>
    public const float LetterSpacing = 0.02f;

    /// <summary>Labels of 40 units and more are set bold unless they say otherwise.</summary>
    public static bool IsBold(Label l) => l.Weight == FontWeight.Bold || (l.Weight == FontWeight.Auto && l.FontSize >= 40);

    /// <summary>The lines <paramref name="text"/> is drawn in, in a box <paramref name="width"/> wide (0 or less: no wrapping).</summary>
    public static List<string> Wrap(ITextMetrics m, string text, float size, bool bold, float scale, float width) =>
        Wrap(m, text, size, bold, scale, width, new List<string>());

    /// <summary>
    /// The same lines, written into <paramref name="result"/> (cleared first), so that a renderer drawing
    /// every frame keeps one list; a single line that fits is not split at all.
    /// </summary>
    public static List<string> Wrap(ITextMetrics m, string text, float size, bool bold, float scale, float width, List<string> result)
    {
        result.Clear();
        if (text.IndexOf('\n') < 0 && (width <= 0 || m.LineWidth(text, size, bold, scale) <= width)) { result.Add(text); return result; }
        foreach (var para in text.Split('\n'))
        {
            if (width <= 0 || m.LineWidth(para, size, bold, scale) <= width) { result.Add(para); continue; }
            var line = "";
            foreach (var word in para.Split(' '))
            {
                var tryLine = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && m.LineWidth(tryLine, size, bold, scale) > width) { result.Add(line); line = word; }
                else line = tryLine;
            }
            result.Add(line);
        }
        return result;
    }

    /// <summary>Height of a block of <paramref name="lines"/> lines.</summary>
    public static float BlockHeight(int lines, float size) => lines <= 0 ? 0 : LineSpacing * size * (lines - 1) + size;

    /// <summary>The width of the widest line and the height of the block, once wrapped into <paramref name="width"/>.</summary>
    public static Vector2 Measure(ITextMetrics m, string text, float size, bool bold, float scale, float width)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        var lines = Wrap(m, text, size, bold, scale, width);
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, m.LineWidth(l, size, bold, scale));
        return new Vector2(w, BlockHeight(lines.Count, size));
    }
}

/// <summary>Where a button draws its icon and its text: the renderer and the layout check share it.</summary>
public static class ButtonFace
{
    /// <summary>Space kept clear inside each side of a button, canvas units.</summary>
    public const float Padding = 8f;

    /// <summary>Space between a button's icon and its text.</summary>
    public const float IconGap = 10f;

    /// <summary>The side of a button's icon: the whole icon when it has no text, four fifths of it beside text.</summary>
    public static float IconSide(Vector2 size, bool withText)
    {
        float s = MathF.Min(size.Y * 0.62f, size.X * 0.7f);
        return withText ? s * 0.8f : s;
    }

    /// <summary>
    /// The icon's centre and the text's box on a button with both, for text <paramref name="textWidth"/>
    /// wide: icon, gap, text, centred as one.
    /// </summary>
    public static (Vector2 IconCentre, float IconSide, Vector2 TextMin, Vector2 TextSize) IconAndText(Vector2 min, Vector2 size, float textWidth)
    {
        float side = IconSide(size, withText: true);
        float total = side + IconGap + textWidth;
        float x0 = min.X + (size.X - total) / 2;
        return (new Vector2(x0 + side / 2, min.Y + size.Y / 2), side, new Vector2(x0 + side + IconGap, min.Y), new Vector2(textWidth + 2, size.Y));
    }
}
