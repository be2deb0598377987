namespace Kerbside.Desktop;

/// <summary>The process's resident memory as the system counts it (Linux; elsewhere nothing is known).</summary>
internal static class Resident
{
    /// <summary>Megabytes resident now and at most since the start (or the last <see cref="ResetPeak"/>), or 0 where unknown.</summary>
    public static (double Now, double Peak) Megabytes()
    {
        double now = 0, peak = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) now = Kilobytes(line) / 1024;
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kilobytes(line) / 1024;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return (now, peak);
    }

    /// <summary>Starts the peak again from what is resident now, so that each scene's peak is its own. False where it cannot.</summary>
    public static bool ResetPeak()
    {
        try { File.WriteAllText("/proc/self/clear_refs", "5"); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static double Kilobytes(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && double.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var kb) ? kb : 0;
    }
}
