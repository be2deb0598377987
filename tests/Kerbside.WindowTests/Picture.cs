namespace Kerbside.WindowTests;

/// <summary>Pixel statistics over regions of a screenshot, in fractions of its size (0,0 top left to 1,1 bottom right).</summary>
public sealed class Picture(Png png, string path)
{
    public Png Png { get; } = png;
    public string Path { get; } = path;

    public readonly record struct Region(float X0, float Y0, float X1, float Y1);

    private IEnumerable<(byte R, byte G, byte B)> Pixels(Region r)
    {
        int x0 = (int)(r.X0 * Png.Width), x1 = Math.Max(x0 + 1, (int)(r.X1 * Png.Width));
        int y0 = (int)(r.Y0 * Png.Height), y1 = Math.Max(y0 + 1, (int)(r.Y1 * Png.Height));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) yield return Png[x, y];
    }

    public (double R, double G, double B) Mean(Region r)
    {
        double sr = 0, sg = 0, sb = 0; int n = 0;
        foreach (var p in Pixels(r)) { sr += p.R; sg += p.G; sb += p.B; n++; }
        return (sr / n, sg / n, sb / n);
    }

    /// <summary>Fraction of the region's pixels that satisfy a test.</summary>
    public double Fraction(Region r, Func<(byte R, byte G, byte B), bool> test)
    {
        int hit = 0, n = 0;
        foreach (var p in Pixels(r)) { if (test(p)) hit++; n++; }
        return (double)hit / n;
    }

    /// <summary>Standard deviation of brightness: near 0 for a blank or flat region.</summary>
    public double Contrast(Region r)
    {
        var l = Pixels(r).Select(p => 0.3 * p.R + 0.59 * p.G + 0.11 * p.B).ToArray();
        double m = l.Average();
        return Math.Sqrt(l.Sum(v => (v - m) * (v - m)) / l.Length);
    }

    /// <summary>Distinct colours after rounding each channel to 16 levels: a drawn world has many.</summary>
    public int Colours(Region r) => Pixels(r).Select(p => (p.R >> 4) << 8 | (p.G >> 4) << 4 | p.B >> 4).Distinct().Count();

    public static bool Near((byte R, byte G, byte B) p, string hex, int tolerance)
    {
        int v = Convert.ToInt32(hex.TrimStart('#'), 16);
        return Math.Abs(p.R - (v >> 16 & 255)) <= tolerance && Math.Abs(p.G - (v >> 8 & 255)) <= tolerance && Math.Abs(p.B - (v & 255)) <= tolerance;
    }

    public override string ToString() => Path;
}
