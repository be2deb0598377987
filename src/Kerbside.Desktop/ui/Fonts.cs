using Raylib_cs;

namespace Kerbside.Desktop.UI;

/// <summary>
/// DejaVu Sans and Sans Bold rasterised at a few sizes; text is drawn from the smallest atlas at least
/// as large as its size on screen, mipmapped, so that it stays crisp from small print to titles.
/// </summary>
internal sealed class Fonts : IDisposable
{
    /// <summary>Atlas sizes in pixels.</summary>
    private static readonly int[] Sizes = [16, 24, 36, 54, 80, 120];

    private readonly Font[] regular = new Font[Sizes.Length];
    private readonly Font[] bold = new Font[Sizes.Length];
    private readonly TypeFace[] regularFaces = new TypeFace[Sizes.Length];
    private readonly TypeFace[] boldFaces = new TypeFace[Sizes.Length];
    public bool Loaded { get; }

    /// <summary>Letters the game's texts use: ASCII, Latin-1 and a few signs.</summary>
    private static readonly int[] Codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
        .Concat([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2191, 0x2193, 0x2713, 0x2714, 0x2717, 0x2718, 0x2605]).ToArray();

    public Fonts(string folder, Action<string> warn)
    {
        string r = Path.Combine(folder, "DejaVuSans.ttf"), b = Path.Combine(folder, "DejaVuSans-Bold.ttf");
        if (!File.Exists(r) || !File.Exists(b))
        {
            warn($"fonts: {folder} lacks DejaVuSans.ttf or DejaVuSans-Bold.ttf; drawing text with raylib's built-in font");
            var d = Raylib.GetFontDefault();
            for (int i = 0; i < Sizes.Length; i++) regular[i] = bold[i] = d;
            var face = new TypeFace(d);
            Array.Fill(regularFaces, face);
            Array.Fill(boldFaces, face);
            return;
        }
        for (int i = 0; i < Sizes.Length; i++)
        {
            regular[i] = Load(r, Sizes[i]);
            bold[i] = Load(b, Sizes[i]);
            regularFaces[i] = new TypeFace(regular[i]);
            boldFaces[i] = new TypeFace(bold[i]);
        }
        Loaded = true;
    }

    private static Font Load(string path, int size)
    {
        var f = Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
        Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

    /// <summary>The font for text <paramref name="pixels"/> high on screen.</summary>
    public Font For(bool isBold, float pixels) => (isBold ? bold : regular)[SizeIndex(pixels)];

    /// <summary>The same font's metrics, for laying text out as glyph quads.</summary>
    public TypeFace Face(bool isBold, float pixels) => (isBold ? boldFaces : regularFaces)[SizeIndex(pixels)];

    private static int SizeIndex(float pixels)
    {
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixels * 0.95f) return i;
        return Sizes.Length - 1;
    }

    public void Dispose()
    {
        if (!Loaded) return;
        foreach (var f in regular) Raylib.UnloadFont(f);
        foreach (var f in bold) Raylib.UnloadFont(f);
    }
}
