namespace Kerbside.Desktop;

/// <summary>The last few seconds of frame times, for the overlay and the bench.</summary>
internal sealed class FrameTimes
{
    private readonly double[] ring = new double[240];
    private int count, next;

    public void Add(double ms)
    {
        ring[next] = ms;
        next = (next + 1) % ring.Length;
        count = Math.Min(count + 1, ring.Length);
    }

    public (double Median, double P95) Summary() => Percentiles(ring.AsSpan(0, count));

    /// <summary>Median and 95th percentile (nearest rank) of a set of times.</summary>
    public static (double Median, double P95) Percentiles(ReadOnlySpan<double> values)
    {
        if (values.Length == 0) return (0, 0);
        var sorted = values.ToArray();
        Array.Sort(sorted);
        double Rank(double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        return (Rank(0.5), Rank(0.95));
    }
}
