/*
 * Draws one frame of the active scene and does the once-a-frame work that goes with it. Draw first
 * takes a census of the scene, which feeds the audio and the 3D renderer, then draws back to
 * front: 3D, interface, ads, frame times. Queued screenshots are saved after these, so they show
 * them all, and EndDrawing then ends the frame.
 */
using System.Numerics;
using Kerbside.Desktop.Render;
using Kerbside.Desktop.UI;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using Raylib_cs;

namespace Kerbside.Desktop;

public sealed partial class DesktopHost
{
    /// <summary>
    /// Set on either kind of failure, folder or file, and not cleared by a later success.
    /// </summary>
    private bool shotFailed;

    protected override void Draw()
    {
        var scene = Run.Scenes.Active;
        if (scene is null || benchSkipDraw) return;
        drawStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        census.Take(scene);
        audio.Update(census.Sources, Run.Audio, Run.Log);
        KeepAwake.Update(Run.App.KeepAwake, Run.Clock.RealTime);
        UpdateShake();

        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        renderer.Apply(Run.Get<Kerbside.Platform.App.DisplaySettings>().Quality);
        bool has3D = Renderer.Has3D(census);
        if (has3D) renderer.Prepare(scene, census, w, h);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Renderer.ClearColor);
        if (has3D) renderer.DrawScene(census, w, h);

        var canvas = Canvas.Fit(w, h);
        ui.Begin(canvas);
        var uiSystem = Run.Get<UiSystem>();
        ui.Draw(uiSystem.Ordered, scene, uiSystem.Focus);
        adsView.Draw(Run.Ads, Run.Clock.RealTime);
        ui.End();
        if (options.ShowFrameTime) DrawFrameTimes();

        if (pendingShots.Count > 0)
        {
            // raylib queues shapes and text in a batch; unless it is flushed here, the last ones
            // drawn could be missing from the pixels read back.
            Rlgl.DrawRenderBatchActive();
            foreach (var path in pendingShots) SaveScreenshot(path);
            pendingShots.Clear();
        }
        benchRecording?.TakeInterface(ui.Batch, canvas);
        // Taken before EndDrawing, so the buffer swap and any wait for it stay out of the span
        // since drawStarted.
        drawSubmitted = System.Diagnostics.Stopwatch.GetTimestamp();
        ProbeFrame();
        Raylib.EndDrawing();
    }

    private void DrawFrameTimes()
    {
        var (median, p95) = frameTimes.Summary();
        // With no times yet the median is 0, and the rate shows 0 instead of dividing by it; 16.7
        // ms shows 60 fps.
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
        // The image lives in raylib's own memory, out of the garbage collector's reach, so it is
        // unloaded whether or not the export worked.
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) Run.Log.Info($"screenshot: saved {path}");
        else { Run.Log.Error($"screenshot: could not write '{path}'"); shotFailed = true; }
    }
}
