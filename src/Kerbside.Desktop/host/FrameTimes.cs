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

    public (double Median, double P95) Summary()
    {
        var s = Spread.Of(ring.AsSpan(0, count));
        return (s.Median, s.P95);
    }
}

/// <summary>How a set of times is spread: median, the 95th and 99th percentiles (nearest rank), the worst and the mean.</summary>
internal readonly record struct Spread(int Count, double Median, double P95, double P99, double Worst, double Mean)
{
    public static Spread Of(ReadOnlySpan<double> values)
    {
        if (values.Length == 0) return default;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        double Rank(double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        double sum = 0;
        foreach (var v in sorted) sum += v;
        return new Spread(sorted.Length, Rank(0.5), Rank(0.95), Rank(0.99), sorted[^1], sum / sorted.Length);
    }

    public static Spread Of(IEnumerable<double> values) => Of(values.ToArray());
}
