using System.Buffers.Binary;

namespace Kerbside.Platform.UI;

/// <summary>
/// Text widths read from the font files themselves, for runs without a window: the advance width of
/// each letter from the TrueType tables, turned into whole pixels at the atlas size as the window's
/// rasteriser does (scaled to the font's ascent-to-descent height, then truncated), then scaled to the
/// size asked for. Widths come out as the window measures them.
/// </summary>
public sealed class FontFileMetrics : ITextMetrics
{
    // Whole-pixel advances of every loaded letter, by face, atlas size and letter: made once, read only after.
    private readonly Dictionary<(bool Bold, int Atlas, int Codepoint), int> pixels = new();

    // The letters both faces draw (an outline, or the space).
    private readonly HashSet<int> drawn = new();

    public FontFileMetrics(string regularFile, string boldFile)
    {
        var faces = new List<TrueTypeAdvances>(2);
        foreach (var (isBold, file) in new[] { (false, regularFile), (true, boldFile) })
        {
            var face = TrueTypeAdvances.Read(File.ReadAllBytes(file));
            faces.Add(face);
            foreach (int atlas in FontAtlas.Sizes)
                foreach (int cp in FontAtlas.Codepoints)
                    pixels[(isBold, atlas, cp)] = (int)(face.Advance(cp) * (atlas / (float)face.Height));
        }
        foreach (int cp in FontAtlas.Codepoints)
            if (faces.TrueForAll(f => f.HasGlyph(cp))) drawn.Add(cp);
    }

    /// <summary>
    /// True when the window draws <paramref name="codepoint"/> as itself: it is in the atlases and both
    /// faces have a glyph for it. Anything else is drawn as '?'.
    /// </summary>
    public bool Draws(int codepoint) => drawn.Contains(codepoint);

    private static readonly Lazy<FontFileMetrics?> Shipped = new(() => FromFolder(Path.Combine(AppContext.BaseDirectory, "content", "fonts")));

    /// <summary>The fonts shipped beside the program (content/fonts), read once a run; nothing when they are missing.</summary>
    public static FontFileMetrics? ShippedFonts => Shipped.Value;

    /// <summary>
    /// The game's two faces from a fonts folder, or nothing when the folder lacks them or they cannot be
    /// read as fonts (the window says so, and draws with its built-in font).
    /// </summary>
    public static FontFileMetrics? FromFolder(string folder)
    {
        string r = Path.Combine(folder, "DejaVuSans.ttf"), b = Path.Combine(folder, "DejaVuSans-Bold.ttf");
        if (!File.Exists(r) || !File.Exists(b)) return null;
        try { return new FontFileMetrics(r, b); }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or IOException) { return null; }
    }

    public float LineWidth(string line, float size, bool isBold, float pixelScale)
    {
        if (string.IsNullOrEmpty(line) || size <= 0) return 0;
        int atlas = FontAtlas.For(size * pixelScale);
        long sum = 0;
        int count = 0;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = char.IsHighSurrogate(line[i]) && i + 1 < line.Length ? char.ConvertToUtf32(line[i], line[++i]) : line[i];
            // A letter outside the atlas is drawn as '?'.
            sum += pixels.TryGetValue((isBold, atlas, cp), out int px) ? px : pixels[(isBold, atlas, '?')];
            count++;
        }
        return sum * (size / atlas) + (count - 1) * size * TextLayout.LetterSpacing;
    }
}

/// <summary>The horizontal metrics of a TrueType font: advance widths by character, and its ascent-to-descent height.</summary>
internal sealed class TrueTypeAdvances
{
    private readonly ushort[] advances;
    private readonly bool[] outlined;
    private readonly Dictionary<int, int> glyphs;

    private TrueTypeAdvances(ushort[] advances, bool[] outlined, Dictionary<int, int> glyphs, int height)
    {
        this.advances = advances;
        this.outlined = outlined;
        this.glyphs = glyphs;
        Height = height;
    }

    /// <summary>Ascender minus descender, font units: the height a pixel size is scaled to.</summary>
    public int Height { get; }

    /// <summary>
    /// Advance width of a character in font units; a character the font lacks gets the missing glyph's.
    /// The rasteriser makes no image for a glyph without an outline and gives it no advance, except the space.
    /// </summary>
    public int Advance(int codepoint)
    {
        int g = Math.Min(glyphs.TryGetValue(codepoint, out int i) ? i : 0, advances.Length - 1);
        return outlined[g] || codepoint == ' ' ? advances[g] : 0;
    }

    /// <summary>True when the font maps the character to a glyph with an outline (or it is the space).</summary>
    public bool HasGlyph(int codepoint)
    {
        if (!glyphs.TryGetValue(codepoint, out int g) || g <= 0 || g >= advances.Length) return false;
        return outlined[g] || codepoint == ' ' || codepoint == 0xA0;
    }

    public static TrueTypeAdvances Read(byte[] data)
    {
        var f = data.AsSpan();
        int tables = U16(f, 4);
        var offsets = new Dictionary<string, int>();
        for (int t = 0; t < tables; t++)
        {
            int rec = 12 + t * 16;
            offsets[System.Text.Encoding.ASCII.GetString(data, rec, 4)] = (int)U32(f, rec + 8);
        }
        int Table(string tag) => offsets.TryGetValue(tag, out int o) ? o : throw new InvalidDataException($"the font has no '{tag}' table");

        int hhea = Table("hhea");
        int height = (short)U16(f, hhea + 4) - (short)U16(f, hhea + 6);
        int metrics = U16(f, hhea + 34);
        int glyphCount = U16(f, Table("maxp") + 4);
        int hmtx = Table("hmtx");
        var advances = new ushort[Math.Max(1, glyphCount)];
        for (int g = 0; g < advances.Length; g++)
            advances[g] = U16(f, hmtx + 4 * Math.Min(g, metrics - 1));
        // A glyph has an outline when its stretch of the glyph table is not empty.
        bool longOffsets = U16(f, Table("head") + 50) != 0;
        int loca = Table("loca");
        var outlined = new bool[advances.Length];
        for (int g = 0; g < glyphCount; g++)
            outlined[g] = longOffsets ? U32(f, loca + 4 * g + 4) > U32(f, loca + 4 * g) : U16(f, loca + 2 * g + 2) > U16(f, loca + 2 * g);
        return new TrueTypeAdvances(advances, outlined, CharacterMap(f, Table("cmap")), height);
    }

    // The Unicode character map: a full-range table (format 12) when there is one, else the basic one (format 4).
    private static Dictionary<int, int> CharacterMap(ReadOnlySpan<byte> f, int cmap)
    {
        int n = U16(f, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < n; i++)
        {
            int platform = U16(f, cmap + 4 + i * 8), encoding = U16(f, cmap + 6 + i * 8);
            int sub = cmap + (int)U32(f, cmap + 8 + i * 8);
            int format = U16(f, sub);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (unicode && (format == 12 || (format == 4 && bestFormat != 12))) { best = sub; bestFormat = format; }
        }
        if (best < 0) throw new InvalidDataException("the font has no Unicode character map");
        var map = new Dictionary<int, int>();
        if (bestFormat == 12)
        {
            long groups = U32(f, best + 12);
            for (int g = 0; g < groups; g++)
            {
                int at = best + 16 + g * 12;
                long start = U32(f, at), end = U32(f, at + 4), glyph = U32(f, at + 8);
                for (long c = start; c <= end && c - start < 0x10000; c++) map[(int)c] = (int)(glyph + c - start);
            }
            return map;
        }
        int segs = U16(f, best + 6) / 2;
        int ends = best + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
        for (int s = 0; s < segs; s++)
        {
            int end = U16(f, ends + s * 2), start = U16(f, starts + s * 2);
            short delta = (short)U16(f, deltas + s * 2);
            int rangeAt = ranges + s * 2, range = U16(f, rangeAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int raw = U16(f, rangeAt + range + (c - start) * 2);
                    glyph = raw == 0 ? 0 : (raw + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = glyph;
            }
        }
        return map;
    }

    private static ushort U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f[at..]);
    private static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f[at..]);
}
