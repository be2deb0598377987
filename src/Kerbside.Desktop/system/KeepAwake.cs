using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kerbside.Desktop;

/// <summary>
/// Keeps the screen from sleeping while the game asks it to. raylib has no call for this: on Windows the
/// system is told directly; on Linux the screensaver is nudged through xdg-screensaver when present.
/// </summary>
internal static partial class KeepAwake
{
    /// <summary>Seconds between nudges on Linux (screensavers wait minutes).</summary>
    private const double NudgeSeconds = 50;

    private static bool active;
    private static double lastNudge = double.NegativeInfinity;
    private static bool nudgeMissing;

    public static void Update(bool wanted, double realNow)
    {
        if (OperatingSystem.IsWindows())
        {
            if (wanted != active) SetThreadExecutionState(wanted ? 0x80000003u : 0x80000000u); // continuous | system | display
            active = wanted;
            return;
        }
        active = wanted;
        if (!wanted || nudgeMissing || realNow - lastNudge < NudgeSeconds || !OperatingSystem.IsLinux()) return;
        lastNudge = realNow;
        // By absolute path from PATH only: never a program of that name in the working folder.
        if (ProgramPath.Find("xdg-screensaver") is not { } program) { nudgeMissing = true; return; }
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add("reset");
            using var p = Process.Start(psi);
        }
        catch (System.ComponentModel.Win32Exception) { nudgeMissing = true; }
    }

    public static void Release()
    {
        if (OperatingSystem.IsWindows() && active) SetThreadExecutionState(0x80000000u);
        active = false;
    }

    [LibraryImport("kernel32.dll")]
    private static partial uint SetThreadExecutionState(uint flags);
}
