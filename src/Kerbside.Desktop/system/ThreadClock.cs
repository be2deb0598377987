using System.Runtime.InteropServices;

namespace Kerbside.Desktop;

/// <summary>
/// Processor time of the calling thread. Unlike the wall clock it hardly moves with the machine's
/// load, so the bench reports the game's own thread by it: what it spends stepping and asking for
/// the frame, beside what the renderer's workers spend.
/// </summary>
internal static partial class ThreadClock
{
    private const int ThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static readonly bool available = OperatingSystem.IsLinux() && Probe();

    private static bool Probe()
    {
        try { return ClockGetTime(ThreadCpuTime, out _) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>True where the thread's own clock can be read (Linux).</summary>
    public static bool Available => available;

    /// <summary>Milliseconds of processor time the calling thread has used, or 0 where that cannot be read.</summary>
    public static double Milliseconds()
    {
        if (!available || ClockGetTime(ThreadCpuTime, out var t) != 0) return 0;
        return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
    }
}
