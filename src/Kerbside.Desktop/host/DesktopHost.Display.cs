using Kerbside.Game.Progress;
using Kerbside.Platform.App;
using Raylib_cs;

namespace Kerbside.Desktop;

public sealed partial class DesktopHost
{
    private int appliedDisplay = -1;

    /// <summary>
    /// Brings the window in line with the display settings when they change (the menu's display page):
    /// borderless fullscreen, vsync and the frame cap. Runs whose clock is fixed (screenshots, scripts,
    /// the bench) keep the window as the command line made it.
    /// </summary>
    private void ApplyDisplay()
    {
        var d = Run.Get<DisplaySettings>();
        if (d.Version == appliedDisplay || options.FixedClock || options.Bench) return;
        appliedDisplay = d.Version;
        if (d.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        // --no-vsync wins over the stored setting for this run.
        if (d.VSync && options.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(d.FrameCap);
    }

    /// <summary>F11 and Alt+Enter change the fullscreen setting too, so that it is kept for the next run.</summary>
    private void RememberFullscreen()
    {
        var d = Run.Get<DisplaySettings>();
        d.Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        d.Version++;
        appliedDisplay = d.Version;
        PlayerSettings.Save(Run);
    }
}
