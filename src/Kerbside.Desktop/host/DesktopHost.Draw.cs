using System.Numerics;
using Kerbside.Desktop.Render;
using Kerbside.Desktop.UI;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Replays;
using Kerbside.Platform.UI;
using Raylib_cs;

namespace Kerbside.Desktop;

public sealed partial class DesktopHost
{
    private bool shotFailed;

    /// <summary>
    /// False when KERBSIDE_FOLD_COVER=0: a screen's dimming layer is then blended over the finished frame
    /// instead of mixed into the drawing under it (the same picture, at the cost of one more pass).
    /// </summary>
    private readonly bool foldCover = Environment.GetEnvironmentVariable("KERBSIDE_FOLD_COVER") != "0";

    /// <summary>
    /// False when KERBSIDE_OCCLUDERS=0: the world is then drawn under the banners and opaque cards too
    /// (the same picture, since they hide it, at the cost of the pixels shaded there).
    /// </summary>
    private readonly bool occlude = Environment.GetEnvironmentVariable("KERBSIDE_OCCLUDERS") != "0";

    protected override void Draw()
    {
        var scene = Run.Scenes.Active;
        if (scene is null || benchSkipDraw) return;
        drawStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        drawCpuStarted = ThreadClock.Milliseconds();
        // A replay being watched is drawn, and heard, in place of the scene; of the scene's own
        // widgets only the replay's controls are.
        var screen = Run.Get<PlaybackScreen>();
        var watched = screen.Showing ? screen.Host!.Run : null;
        var drawn = watched?.Scenes.Active ?? scene;
        var inWatched = watched?.Enter();
        try
        {
            census.Take(drawn);
            audio.Update(census.Sources, watched?.Audio ?? Run.Audio, Run.Log);
        }
        finally { inWatched?.Dispose(); }
        KeepAwake.Update(Run.App.KeepAwake, Run.Clock.RealTime);
        UpdateShake();

        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        renderer.Apply(Run.Get<Kerbside.Platform.App.DisplaySettings>().Quality);
        bool has3D = Renderer.Has3D(census);
        var canvas = Canvas.Fit(w, h);
        var uiSystem = Run.Get<UiSystem>();
        var widgets = watched is null ? uiSystem.Ordered : OverlayOnly(uiSystem.Ordered, screen.Overlay!);
        // A screen's dimming layer over the 3D view is mixed into the world as it is drawn (and into
        // the interface under it), rather than blended over most of the window afterwards.
        ScreenCover cover = default;
        var coverPanel = has3D && foldCover ? UiRenderer.FindCover(widgets, scene, canvas, h, out cover) : null;
        renderer.Cover = cover;
        occluders.Clear();
        renderer.Occluders.Clear();
        if (has3D && occlude)
        {
            AdsView.Occluders(Run.Ads, drawn.Name, occluders);
            UiRenderer.FindOccluders(widgets, scene, occluders);
        }
        foreach (var o in occluders)
        {
            var a = canvas.ToWindow(new Vector2(o.X, o.Y));
            var b = canvas.ToWindow(new Vector2(o.X + o.Width, o.Y + o.Height));
            renderer.Occluders.Add(new Vector4(a.X, a.Y, b.X, b.Y));
        }
        if (has3D)
        {
            inWatched = watched?.Enter();
            try { renderer.Prepare(drawn, census, w, h); }
            finally { inWatched?.Dispose(); }
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Renderer.ClearColor);
        if (has3D)
        {
            inWatched = watched?.Enter();
            try { renderer.DrawScene(census, w, h); }
            finally { inWatched?.Dispose(); }
        }

        ui.Begin(canvas);
        ui.Draw(widgets, scene, uiSystem.Focus, coverPanel);
        // The banners' tips suit what is on screen: a watched drift replay is a drift, not the menu.
        adsView.Draw(Run.Ads, drawn.Name, Run.Clock.RealTime);
        noticeScale = canvas.Scale;
        noticeView.Draw(Run.Get<Platform.App.ScreenNotice>(), Run.Clock.RealTime, noticeWidth ??= t => fonts.LineWidth(t, 22, false, noticeScale));
        ui.End(cover, renderer.CoverProgram);
        if (options.ShowFrameTime) DrawFrameTimes();

        if (pendingShots.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            foreach (var path in pendingShots) SaveScreenshot(path);
            pendingShots.Clear();
        }
        benchRecording?.TakeInterface(ui.Batch, canvas);
        drawSubmitted = System.Diagnostics.Stopwatch.GetTimestamp();
        drawCpu = ThreadClock.Milliseconds() - drawCpuStarted;
        ProbeFrame();
        Raylib.EndDrawing();
        NoteFirstFrame();
    }

    // The notice's text width at this frame's scale, made once so that a frame makes no garbage for it.
    private Func<string, float>? noticeWidth;
    private float noticeScale = 1;

    private readonly List<Widget> overlayWidgets = new(64);
    private readonly List<Rectangle> occluders = new(4);

    /// <summary>The widgets under <paramref name="overlay"/>, in their drawing order.</summary>
    private List<Widget> OverlayOnly(IReadOnlyList<Widget> ordered, SceneObject overlay)
    {
        overlayWidgets.Clear();
        for (int i = 0; i < ordered.Count; i++)
        {
            for (var o = ordered[i].Owner; o is not null; o = o.Parent)
                if (ReferenceEquals(o, overlay)) { overlayWidgets.Add(ordered[i]); break; }
        }
        return overlayWidgets;
    }

    private void DrawFrameTimes()
    {
        var (median, p95) = frameTimes.Summary();
        string text = $"{median:0.0} ms  (95%: {p95:0.0} ms)  {(median > 0 ? 1000 / median : 0):0} fps  {renderer.DrawCalls} draws";
        // Left edge, half way down: clear of the corners where HUDs keep their counters and buttons.
        int y = Raylib.GetScreenHeight() / 2 - 13;
        Raylib.DrawRectangle(6, y, 420, 26, new Color(0, 0, 0, 150));
        Raylib.DrawTextEx(fonts.For(false, 18), text, new Vector2(12, y + 4), 18, 0.4f, Color.White);
    }

    /// <summary>Saves what has been drawn so far this frame as a PNG; a failure is one log line.</summary>
    private void SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Run.Log.Error($"screenshot: cannot make the folder for '{path}': {e.Message}");
            shotFailed = true;
            return;
        }
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        bool announce = announcedShots.Remove(path);
        if (ok)
        {
            Run.Log.Info($"screenshot: saved {path}");
            // Shown from the next frame: the picture itself stays clean.
            if (announce) Run.Get<Platform.App.ScreenNotice>().Show($"Screenshot saved: {Path.GetFileName(path)}", Run.Clock.RealTime);
        }
        else
        {
            Run.Log.Error($"screenshot: could not write '{path}'");
            if (announce) Run.Get<Platform.App.ScreenNotice>().Show($"Screenshot not saved: {Path.GetFileName(path)}", Run.Clock.RealTime);
            shotFailed = true;
        }
    }
}
