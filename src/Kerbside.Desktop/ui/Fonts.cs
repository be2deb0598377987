using Kerbside.Platform.UI;
using Raylib_cs;

namespace Kerbside.Desktop.UI;

/// <summary>
/// DejaVu Sans and Sans Bold rasterised at a few sizes; text is drawn from the smallest atlas at least
/// as large as its size on screen, mipmapped, so that it stays crisp from small print to titles. It
/// measures text as it draws it, for the game's layout.
/// </summary>
internal sealed class Fonts : IDisposable, ITextMetrics
{
    /// <summary>Atlas sizes in pixels.</summary>
    private static readonly int[] Sizes = [.. FontAtlas.Sizes];

    private readonly Font[] regular = new Font[Sizes.Length];
    private readonly Font[] bold = new Font[Sizes.Length];
    private readonly TypeFace[] regularFaces = new TypeFace[Sizes.Length];
    private readonly TypeFace[] boldFaces = new TypeFace[Sizes.Length];
    public bool Loaded { get; }

    /// <summary>Letters the game's texts use: ASCII, Latin-1 and a few signs.</summary>
    private static readonly int[] Codepoints = [.. FontAtlas.Codepoints];

    public Fonts(string folder, Action<string> warn)
    {
        string r = Path.Combine(folder, "DejaVuSans.ttf"), b = Path.Combine(folder, "DejaVuSans-Bold.ttf");
        if (!File.Exists(r) || !File.Exists(b))
        {
            warn($"fonts: {folder} lacks DejaVuSans.ttf or DejaVuSans-Bold.ttf; drawing text with raylib's built-in font");
            UseBuiltIn();
            return;
        }
        if ((NotAFont(r) ?? NotAFont(b)) is { } bad)
        {
            warn($"fonts: {bad} is not a font file (TrueType or OpenType); drawing text with raylib's built-in font");
            UseBuiltIn();
            return;
        }
        for (int i = 0; i < Sizes.Length; i++)
        {
            regular[i] = Load(r, Sizes[i]);
            bold[i] = Load(b, Sizes[i]);
        }
        Loaded = true;
        if (Array.Exists(regular, IsBuiltIn) || Array.Exists(bold, IsBuiltIn))
        {
            // A file that looks like a font but could not be read: raylib gave its own font in its place.
            warn($"fonts: {r} or {b} could not be read as a font; drawing text with raylib's built-in font");
            Dispose();
            Loaded = false;
            UseBuiltIn();
            return;
        }
        for (int i = 0; i < Sizes.Length; i++)
        {
            regularFaces[i] = new TypeFace(regular[i]);
            boldFaces[i] = new TypeFace(bold[i]);
        }
    }

    private void UseBuiltIn()
    {
        var d = Raylib.GetFontDefault();
        for (int i = 0; i < Sizes.Length; i++) regular[i] = bold[i] = d;
        var face = new TypeFace(d);
        Array.Fill(regularFaces, face);
        Array.Fill(boldFaces, face);
    }

    private static bool IsBuiltIn(Font f) => f.GlyphCount == 0 || f.Texture.Id == 0 || f.Texture.Id == Raylib.GetFontDefault().Texture.Id;

    /// <summary>The file, when its first bytes are not those of a TrueType, OpenType or font collection file.</summary>
    private static string? NotAFont(string path)
    {
        try
        {
            Span<byte> head = stackalloc byte[4];
            using var fs = File.OpenRead(path);
            if (fs.Read(head) < 4) return path;
            uint tag = (uint)(head[0] << 24 | head[1] << 16 | head[2] << 8 | head[3]);
            return tag is 0x00010000 or 0x74727565 /* true */ or 0x4F54544F /* OTTO */ or 0x74746366 /* ttcf */ ? null : path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return path; }
    }

    private static Font Load(string path, int size)
    {
        var f = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
        if (IsBuiltIn(f)) return f;
        Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

    /// <summary>
    /// Frees the glyph pictures raylib keeps beside each atlas, but those of <paramref name="keep"/>: text
    /// is drawn from the atlases, and only text rasterised into an image (a decal) reads the glyphs.
    /// </summary>
    public unsafe void DropGlyphImages(Font keep)
    {
        if (!Loaded) return;
        foreach (var f in regular.Concat(bold))
        {
            if (IsBuiltIn(f) || f.Texture.Id == keep.Texture.Id || f.Glyphs == null) continue;
            for (int i = 0; i < f.GlyphCount; i++)
            {
                if (f.Glyphs[i].Image.Data == null) continue;
                Raylib.UnloadImage(f.Glyphs[i].Image);
                f.Glyphs[i].Image.Data = null;
            }
        }
    }

    /// <summary>The font for text <paramref name="pixels"/> high on screen.</summary>
    public Font For(bool isBold, float pixels) => (isBold ? bold : regular)[SizeIndex(pixels)];

    /// <summary>The same font's metrics, for laying text out as glyph quads.</summary>
    public TypeFace Face(bool isBold, float pixels) => (isBold ? boldFaces : regularFaces)[SizeIndex(pixels)];

    private static int SizeIndex(float pixels)
    {
        // The atlas size the layout's measurements use too, so that text is drawn as it was measured.
        return Array.IndexOf(Sizes, FontAtlas.For(pixels));
    }

    /// <summary>Width of one line as it is drawn: the glyph quads' layout, which measures as raylib does.</summary>
    public float LineWidth(string line, float size, bool isBold, float pixelScale) =>
        string.IsNullOrEmpty(line) ? 0 : Face(isBold, size * pixelScale).Measure(line, size, size * TextLayout.LetterSpacing).X;

    public void Dispose()
    {
        if (!Loaded) return;
        foreach (var f in regular.Concat(bold))
            if (!IsBuiltIn(f)) Raylib.UnloadFont(f);
    }
}
