using System.Diagnostics;
using System.Globalization;
using Kerbside.Desktop.Render;

namespace Kerbside.Desktop;

public sealed partial class DesktopHost
{
    /// <summary>Frames run before measuring, and frames measured, per scene.</summary>
    private const int BenchWarmup = 90, BenchFrames = 400;

    /// <summary>
    /// Times every scene's whole frame (game, drawing, swap) and, beside it, a bare loop that draws the
    /// same triangles with the same shader; prints median and 95th percentile as "name: value unit".
    /// </summary>
    private int RunBench()
    {
        var names = Run.Scenes.BuildOrder.Where(n => n != "boot").ToList();
        foreach (var dev in new[] { "showcase", "testtrack" })
            if (Run.Scenes.Has(dev) && !names.Contains(dev)) names.Add(dev);
        if (options.Scene is { } only)
        {
            if (!Run.Scenes.Has(only)) { Console.Error.WriteLine($"Kerbside: unknown scene '{only}'"); return 2; }
            names = [only];
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window: {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}, renderer: {Raylib_cs.Rlgl.GetVersion()}"));
        var times = new double[BenchFrames];
        var bare = new double[BenchFrames];
        foreach (var name in names)
        {
            try { Start(name); }
            catch (Exception e) { Console.Error.WriteLine($"bench: {name} could not start: {e.Message}"); continue; }
            for (int i = 0; i < BenchWarmup; i++) Frame(FixedFrameSeconds);
            var rec = new FrameRecording();
            renderer.Recording = rec;
            Frame(FixedFrameSeconds);
            renderer.Recording = null;
            int draws = renderer.DrawCalls;
            int tris = rec.Draws.Sum(d => d.Mesh.TriangleCount);
            for (int i = 0; i < BenchWarmup / 3; i++) renderer.Replay(rec);
            // Game frames and bare frames taken in turn, so that whatever else the machine does weighs on both alike.
            for (int i = 0; i < BenchFrames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Frame(FixedFrameSeconds);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                t0 = Stopwatch.GetTimestamp();
                renderer.Replay(rec);
                bare[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            var (gm, gp) = FrameTimes.Percentiles(times);
            var (bm, bp) = FrameTimes.Percentiles(bare);
            string n = name;
            Print($"{n}_frame_median", gm, "ms");
            Print($"{n}_frame_p95", gp, "ms");
            Print($"{n}_bare_median", bm, "ms");
            Print($"{n}_bare_p95", bp, "ms");
            Print($"{n}_ratio_median", bm > 0 ? gm / bm : 0, "x");
            Print($"{n}_draw_calls", draws, "calls");
            Print($"{n}_triangles", tris, "triangles");
        }
        if (options.Scene is null || options.Scene == Game.Scenes.SceneNames.CarDrifting) RunTyreBench();
        return 0;
    }

    private static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}"));
}
