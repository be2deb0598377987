/*
 * Runs the game in a raylib window. RunWindow checks for a display, opens the window, starts the
 * scene and then calls Frame with the wall time since the last pass, until the window closes, the
 * game asks to quit or the requested game time is reached. PollInput and Draw both use
 * CanvasScale, one to turn window pixels into canvas units and the other to go back, so the two
 * mappings must stay inverse or clicks miss what is drawn.
 */
using System.Diagnostics;
using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.UI;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>The host with a window: raylib's devices in, the frame drawn out, the wall clock.</summary>
public sealed class DesktopHost : HostBase
{
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private readonly List<Widget> widgets = new();

    private DesktopHost(IGameDefinition game, PreferenceStore prefs, DiagnosticLog log) : base(game, prefs, log) { }

    public static int RunWindow(IGameDefinition game, PreferenceStore prefs, DiagnosticLog log, Options options)
    {
        log.AddSink(line => Console.Error.WriteLine(line.ToString()));
        if (!DisplayAvailable())
        {
            Console.Error.WriteLine("Kerbside: no display found (DISPLAY and WAYLAND_DISPLAY are unset). Run it on a desktop, or use --headless.");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flags are read when the window is made, so they must be set before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Kerbside");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Kerbside: the window could not be opened (no usable display or OpenGL driver).");
            return 1;
        }
        // With Null, Escape no longer makes WindowShouldClose true, as it does by raylib's
        // default.
        Raylib.SetExitKey(KeyboardKey.Null);
        using var host = new DesktopHost(game, prefs, log);
        if (!Program.StartScene(host, options.Scene)) { Raylib.CloseWindow(); return 2; }
        // Read after the scene has started, so that its loading time is not counted in the first
        // frame's step.
        double last = host.wall.Elapsed.TotalSeconds;
        while (!Raylib.WindowShouldClose() && !host.Run.App.QuitRequested)
        {
            double now = host.wall.Elapsed.TotalSeconds;
            host.Frame(now - last);
            last = now;
            // Tested after the frame and on game time, not wall time: with 0 seconds one frame
            // still runs.
            if (options.Seconds is { } s && host.Run.Clock.GameTime >= s) break;
        }
        host.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private static bool DisplayAvailable() =>
        !OperatingSystem.IsLinux() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    protected override void PollInput(InputState input)
    {
        var scale = CanvasScale(out var offset);
        var m = Raylib.GetMousePosition();
        input.SetPointer((new Vector2(m.X, m.Y) - offset) / scale, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.Focused = Raylib.IsWindowFocused();
    }

    /// <summary>
    /// The smaller ratio lets the whole canvas fit, and the spare space is split evenly: a window
    /// as tall as the canvas and twice as wide gives scale 1 and an X offset of half a canvas
    /// width.
    /// </summary>
    private static float CanvasScale(out Vector2 offset)
    {
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float scale = MathF.Min(w / Widget.CanvasWidth, h / Widget.CanvasHeight);
        offset = new Vector2((w - Widget.CanvasWidth * scale) / 2, (h - Widget.CanvasHeight * scale) / 2);
        return scale;
    }

    protected override void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(20, 24, 28, 255));
        float scale = CanvasScale(out var offset);
        widgets.Clear();
        Scene.FindAll(widgets);
        foreach (var w in widgets)
        {
            if (!w.IsActiveAndEnabled) continue;
            var (min, size) = w.Rect;
            var r = new Rectangle(offset.X + min.X * scale, offset.Y + min.Y * scale, size.X * scale, size.Y * scale);
            switch (w)
            {
                case Panel p:
                    Raylib.DrawRectangleRounded(r, p.Roundness, 8, ToColor(p.Color));
                    break;
                case Label l:
                    // Measured at the same whole-pixel size it is drawn at, or the text would sit
                    // off centre.
                    int fs = (int)(l.FontSize * scale);
                    int tw = Raylib.MeasureText(l.Text, fs);
                    Raylib.DrawText(l.Text, (int)(r.X + (r.Width - tw) / 2), (int)(r.Y + (r.Height - fs) / 2), fs, ToColor(l.Color));
                    break;
            }
        }
        Raylib.DrawText(Scene.Name, 8, Raylib.GetScreenHeight() - 22, 16, new Color(255, 255, 255, 120));
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Expects channels from 0 to 1; the cast drops the fraction and nothing is clamped, so 0.5
    /// becomes 127.
    /// </summary>
    private static Color ToColor(Rgba c) =>
        new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));
}
