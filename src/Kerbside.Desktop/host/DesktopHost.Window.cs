using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Prefs;
using Raylib_cs;

namespace Kerbside.Desktop;

public sealed partial class DesktopHost
{
    /// <summary>Seconds a vibrate shakes the camera, and how far, in metres.</summary>
    private const double ShakeSeconds = 0.3;
    private const float ShakeMetres = 0.08f;

    private double shakeUntil = double.NegativeInfinity;
    private readonly Random shakeNoise = new(7);

    /// <summary>F11 or Alt+Enter: borderless full screen at the desktop's size and back; F12: a screenshot.</summary>
    private void WindowKeys(InputState input)
    {
        bool alt = input.IsDown(Key.LeftAlt) || input.IsDown(Key.RightAlt);
        if (input.WasPressed(Key.F11) || (alt && input.WasPressed(Key.Enter)))
        {
            Raylib.ToggleBorderlessWindowed();
            RememberFullscreen();
            // Alt+Enter is the window's, not the menu's.
            if (alt) input.SetKey(Key.Enter, false);
        }
        if (input.WasPressed(Key.F12))
        {
            var name = $"kerbside-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png";
            try
            {
                var path = Path.Combine(StorePaths.StateFolder(), name);
                pendingShots.Add(path);
                announcedShots.Add(path);
            }
            catch (StorePathException e)
            {
                Run.Log.Warning($"screenshot: not saved, there is no folder for it ({e.Message})");
                Run.Get<Platform.App.ScreenNotice>().Show("Screenshot not saved: there is no folder for it", Run.Clock.RealTime);
            }
        }
    }

    /// <summary>The platform's vibrate: a short camera shake, and the pad's motors where raylib drives them.</summary>
    private void Vibrate()
    {
        shakeUntil = Run.Clock.RealTime + ShakeSeconds;
        // raylib's desktop (GLFW) backend ignores this call; it rumbles where the backend supports it.
        if (Raylib.IsGamepadAvailable(0)) Raylib.SetGamepadVibration(0, 0.6f, 0.6f, (float)ShakeSeconds);
    }

    private void UpdateShake()
    {
        double left = shakeUntil - Run.Clock.RealTime;
        if (left <= 0) { renderer.ExtraShake = Vector3.Zero; return; }
        float a = ShakeMetres * (float)(left / ShakeSeconds);
        renderer.ExtraShake = new Vector3((float)shakeNoise.NextDouble() - 0.5f, (float)shakeNoise.NextDouble() - 0.5f, (float)shakeNoise.NextDouble() - 0.5f) * 2 * a;
    }
}
