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

/// <summary>The C heap the drivers allocate from (glibc), and giving back what it holds free.</summary>
internal static partial class NativeHeap
{
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 Info();

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int Trim(nuint pad);

    private static readonly bool available = OperatingSystem.IsLinux() && Probe();

    private static bool Probe()
    {
        try { Info(); return true; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>Megabytes in use and held free by the C heap (its main arena and its large blocks), or zeros where unknown.</summary>
    public static (double InUse, double Free) Megabytes()
    {
        if (!available) return (0, 0);
        var i = Info();
        return ((i.Uordblks + i.Hblkhd) / 1048576.0, i.Fordblks / 1048576.0);
    }

    /// <summary>
    /// Hands the C heap's free memory back to the system. A scene's load and the driver's first shader
    /// builds free tens of megabytes that the heap would otherwise keep resident for the whole run.
    /// </summary>
    public static void GiveBack()
    {
        if (available) Trim(0);
    }
}
