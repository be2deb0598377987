using System.Diagnostics;
using Kerbside.Desktop.Audio;
using Kerbside.Desktop.Automation;
using Kerbside.Desktop.Render;
using Kerbside.Desktop.UI;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Replays;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>The host with a window: raylib's devices in, the frame drawn out, the wall clock.</summary>
public sealed partial class DesktopHost : HostBase
{
    /// <summary>Seconds a frame lasts when the run is scripted or counted (screenshots, demos).</summary>
    public const double FixedFrameSeconds = 1.0 / 60.0;

    /// <summary>The smallest window the player can make, in pixels: the canvas at half its size.</summary>
    public const int MinWindowWidth = 640, MinWindowHeight = 360;

    /// <summary>The window's title.</summary>
    public const string WindowTitle = "Kerbside";

    private readonly Stopwatch wall = Stopwatch.StartNew();
    private readonly Options options;
    private readonly SceneCensus census = new();
    private readonly Renderer renderer;
    private readonly Fonts fonts;
    private readonly UiRenderer ui;
    private readonly AdsView adsView;
    private readonly NoticeView noticeView;
    private readonly AudioBackend audio;
    private readonly InputScript? script;
    private readonly FrameTimes frameTimes = new();
    private readonly List<string> pendingShots = new();

    /// <summary>Screenshots the player asked for (F12): the window says where each went.</summary>
    private readonly HashSet<string> announcedShots = new();

    private DesktopHost(IGameDefinition game, PreferenceStore prefs, DiagnosticLog log, Options options, InputScript? script)
        : base(game, prefs, log)
    {
        this.options = options;
        this.script = script;
        renderer = new Renderer { ShadowsEnabled = Environment.GetEnvironmentVariable("KERBSIDE_SHADOWS") != "0" };
        fonts = new Fonts(Path.Combine(AppContext.BaseDirectory, "content", "fonts"), log.Warning);
        Run.TextMetrics = fonts;
        renderer.Decals = new DecalPainter(fonts);
        fonts.DropGlyphImages(DecalPainter.Font(fonts));
        renderer.Tyres = new TyreEffects();
        ui = new UiRenderer(fonts);
        adsView = new AdsView(ui, fonts);
        noticeView = new NoticeView(ui);
        audio = AudioBackend.Open(Run.Audio, log);
        Run.App.PageOpener = PageOpener.Open;
        Run.App.VibrateHandler = Vibrate;
        quickClicks = QuickClicks.Attach(WindowTitle, log);
    }

    public static int RunWindow(IGameDefinition game, PreferenceStore prefs, DiagnosticLog log, Options options)
    {
        InputScript? script = null;
        if (options.ScriptPath is not null)
        {
            try { script = InputScript.Load(options.ScriptPath); }
            catch (FormatException e) { Console.Error.WriteLine($"Kerbside: {e.Message}"); return Program.UsageError; }
        }
        if (DisplayProbe.Problem() is { } noDisplay)
        {
            log.Error(noDisplay);
            return Program.Failed;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync && !options.Bench && !options.FixedClock) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(1280, 720, WindowTitle);
        DisplayProbe.Release();
        if (!Raylib.IsWindowReady())
        {
            log.Error("the window could not be opened (no usable display or OpenGL driver).");
            return Program.Failed;
        }
        // Esc is the game's back key, never a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
        int code;
        DesktopHost? host = null;
        try
        {
            // The bench plays levels the player may not have reached: it plays them on a copy of the store.
            host = new DesktopHost(game, options.Bench ? BenchStore(prefs) : prefs, log, options, script);
            code = options.Bench ? host.RunBench() : host.RunLoop();
        }
        catch (InvalidOperationException e)
        {
            log.Error(e.Message);
            code = Program.Failed;
        }
        finally
        {
            host?.Dispose();
            Raylib.CloseWindow();
        }
        return code;
    }

    private int RunLoop()
    {
        int started = Program.StartScene(this, options);
        if (started != Program.Ok) return started;
        double last = wall.Elapsed.TotalSeconds;
        int frames = 0;
        while (!Raylib.WindowShouldClose() && !Run.App.QuitRequested)
        {
            double now = wall.Elapsed.TotalSeconds;
            double elapsed = now - last;
            double dt = options.FixedClock ? FixedFrameSeconds : RunTape.WholeTicks(Math.Min(elapsed, 0.25));
            // What the rounding left over goes into the next frame, so game time keeps to the wall clock.
            last = options.FixedClock || elapsed > 0.25 ? now : last + dt;
            frames++;
            if (options.Frames is { } n && frames == n && options.ScreenshotPath is { } path) pendingShots.Add(path);
            frameStarted = System.Diagnostics.Stopwatch.GetTimestamp();
            Frame(dt);
            frameTimes.Add((wall.Elapsed.TotalSeconds - now) * 1000);
            if (scriptQuit) break;
            if (options.Frames is { } max && frames >= max) break;
            if (options.Seconds is { } s && Run.Clock.GameTime >= s) break;
        }
        // A scene that could not be built was shown as a problem screen; the run still ends as a failure.
        return shotFailed || Run.Scenes.BuildFailures > 0 ? Program.Failed : Program.Ok;
    }

    /// <summary>An in-memory copy of the player's store: the bench runs with their settings and leaves their progress alone.</summary>
    private static PreferenceStore BenchStore(PreferenceStore prefs)
    {
        var copy = PreferenceStore.InMemory();
        foreach (var (k, v) in prefs.Ints) copy.SetInt(k, v);
        foreach (var (k, v) in prefs.Floats) copy.SetFloat(k, v);
        return copy;
    }

    public override void Dispose()
    {
        base.Dispose();
        audio.Dispose();
        renderer.Dispose();
        ui.Dispose();
        fonts.Dispose();
        KeepAwake.Release();
    }
}
