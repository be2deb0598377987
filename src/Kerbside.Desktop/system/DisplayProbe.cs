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

    /// <summary>
    /// Why no window can be opened, or nothing when the display answers (or the system needs no probe).
    /// <paramref name="answer"/> is how long the display may take (<see cref="AnswerSeconds"/> unless a test says).
    /// </summary>
    public static string? Problem(Func<string, string?>? env = null, Func<string, bool>? open = null, TimeSpan? answer = null)
    {
        if (env is null && !OperatingSystem.IsLinux()) return null;
        env ??= Environment.GetEnvironmentVariable;
        bool real = open is null;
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
            // Xlib is told first, on this thread, that more than one thread will use it: the probe asks
            // from a thread of its own (so that a display that never answers can be given up), and the
            // window's library, which asks the same of Xlib later, must find it set up already.
            if (real) XInitThreads();
            var probe = Task.Run(() => open(display));
            if (!probe.Wait(answer ?? TimeSpan.FromSeconds(AnswerSeconds)))
                return $"the display '{shown}' (DISPLAY) does not answer. Check DISPLAY, or use --headless.";
            return probe.Result ? null : $"the display '{shown}' (DISPLAY) cannot be opened: no X server answers there, or it refuses this program. Check DISPLAY, or use --headless.";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException || e.InnerException is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X client library (libX11.so.6) is not installed, so no window can be opened. Install it, or use --headless.";
        }
    }

    private static IntPtr held;

    /// <summary>
    /// The probe's connection stays open until the window has its own: an X server with no client
    /// left resets itself (Xvfb does by default), and a window opened during that reset finds no display.
    /// </summary>
    private static bool CanOpen(string display)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) return false;
        held = d;
        return true;
    }

    /// <summary>Closes the probe's connection, once the window is open (or could not be).</summary>
    public static void Release()
    {
        if (held == IntPtr.Zero) return;
        XCloseDisplay(held);
        held = IntPtr.Zero;
    }

    [DllImport("libX11.so.6")]
    private static extern int XInitThreads();

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
