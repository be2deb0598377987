/*
 * Checks that text widths computed from the font files match the advances of the rasterised
 * glyphs, for two faces at each atlas size.
 */
using Kerbside.Desktop.UI;
using Kerbside.Platform.UI;

namespace Kerbside.Tests.UI;

public class TextMetricsTests
{
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    /// <summary>
    /// The flag selects the face inside the metrics, so it has to agree with the file beside it.
    /// </summary>
    public static TheoryData<string, bool> Faces => new() { { "DejaVuSans.ttf", false }, { "DejaVuSans-Bold.ttf", true } };

    [Theory]
    [MemberData(nameof(Faces))]
    public void Widths_read_from_the_font_file_are_the_windows_own_for_every_letter_at_every_atlas_size(string file, bool bold)
    {
        var metrics = FontFileMetrics.FromFolder(Fonts)!;
        foreach (int size in FontAtlas.Sizes)
        {
            var raster = GlyphAdvances.Of(Path.Combine(Fonts, file), size, FontAtlas.Codepoints);
            // A string of one character makes the line width that glyph's advance. Five mismatches
            // at most keep the message readable.
            var wrong = FontAtlas.Codepoints.Select((cp, i) => (cp, raster: raster[i], read: metrics.LineWidth(char.ConvertFromUtf32(cp), size, bold, 1f)))
                .Where(x => Math.Abs(x.raster - x.read) > 1e-3f).Take(5).ToList();
            Assert.True(wrong.Count == 0, $"{file} at {size} px: " + string.Join(", ", wrong.Select(w => $"U+{w.cp:X4} drawn {w.raster}, read {w.read}")));
        }
    }
}
