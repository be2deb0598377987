using Raylib_cs;

namespace Kerbside.Desktop.UI;

/// <summary>The advance of each letter, in whole pixels, as raylib rasterises a font file at a size (no window needed).</summary>
internal static unsafe class GlyphAdvances
{
    public static int[] Of(string fontFile, int size, IReadOnlyList<int> codepoints)
    {
        var bytes = File.ReadAllBytes(fontFile);
        var cps = codepoints.ToArray();
        fixed (byte* data = bytes)
        fixed (int* cp = cps)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, size, cp, cps.Length, FontType.Default);
            try
            {
                var result = new int[cps.Length];
                for (int i = 0; i < cps.Length; i++) result[i] = glyphs[i].AdvanceX;
                return result;
            }
            finally
            {
                Raylib.UnloadFontData(glyphs, cps.Length);
            }
        }
    }
}
