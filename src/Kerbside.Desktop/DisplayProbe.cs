using System.Runtime.InteropServices;

namespace Kerbside.Desktop;

/// <summary>
/// Asks the X server for a connection before raylib opens its window. raylib's window init does not
/// survive a display it cannot reach (it crashes the process), so a DISPLAY that is set but unusable
/// — a typo, a server that has gone — must be caught here and told in one line.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>How long a display may take to answer, seconds (a display on another machine may not answer at all).</summary>
    public const double AnswerSeconds = 5;

    /// <summary>Why no window can be opened, or nothing when the display answers (or the system needs no probe).</summary>
    public static string? Problem(Func<string, string?>? env = null, Func<string, bool>? open = null)
    {
        if (env is null && !OperatingSystem.IsLinux()) return null;
        env ??= Environment.GetEnvironmentVariable;
        open ??= CanOpen;
        var display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // The window is an X window: a Wayland desktop runs it through Xwayland, which sets DISPLAY.
            return string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))
                ? "no display found (DISPLAY and WAYLAND_DISPLAY are unset). Run it on a desktop, or use --headless."
                : "no X display found: WAYLAND_DISPLAY is set but DISPLAY is not, and the game's window needs X (Xwayland). Run it on a desktop with Xwayland, or use --headless.";
        }
        var shown = display.Length > 60 ? display[..60] + "…" : display;
        try
        {
            var probe = Task.Run(() => open(display));
            if (!probe.Wait(TimeSpan.FromSeconds(AnswerSeconds)))
                return $"the display '{shown}' (DISPLAY) does not answer. Check DISPLAY, or use --headless.";
            return probe.Result ? null : $"the display '{shown}' (DISPLAY) cannot be opened: no X server answers there, or it refuses this program. Check DISPLAY, or use --headless.";
        }
        catch (AggregateException e) when (e.InnerException is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X client library (libX11.so.6) is not installed, so no window can be opened. Install it, or use --headless.";
        }
    }

    private static bool CanOpen(string display)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) return false;
        XCloseDisplay(d);
        return true;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
