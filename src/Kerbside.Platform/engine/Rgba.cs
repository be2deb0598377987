/*
 * Holds a colour as four floats that Hex parses from text and WithAlpha and Lerp derive without
 * changing the source value.
 */
namespace Kerbside.Platform.Engine;

/// <summary>A colour with channels from 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>From a hex text such as "#ff8800" or "ff8800cc".</summary>
    public static Rgba Hex(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length is not (6 or 8) || !uint.TryParse(h, System.Globalization.NumberStyles.HexNumber, null, out var v))
            throw new FormatException($"'{hex}' is not a colour (expected #rrggbb or #rrggbbaa)");
        // Six digits gain an opaque alpha byte, so ff8800 becomes ff8800ff and both lengths unpack
        // alike below.
        if (h.Length == 6) v = (v << 8) | 0xff;
        return new Rgba(((v >> 24) & 0xff) / 255f, ((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f);
    }

    public Rgba WithAlpha(float a) => this with { A = a };
    /// <summary>
    /// Alpha blends too, and t is not clamped: values outside 0 to 1 extrapolate.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
