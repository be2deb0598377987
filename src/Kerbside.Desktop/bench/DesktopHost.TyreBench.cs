using System.Diagnostics;
using System.Numerics;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;

namespace Kerbside.Desktop;

public sealed partial class DesktopHost
{
    /// <summary>The drift course with the most to draw.</summary>
    private const int HeaviestCourse = 4;

    /// <summary>Frames run unmeasured before the tyre bench times, and frames it times with the tyres on and off.</summary>
    private const int BenchWarmup = 90, BenchFrames = 400;

    /// <summary>
    /// The frame cost of the tyres' marks and smoke at their caps, on the heaviest drift course: the ring
    /// of skid marks full in front of the car and the smoke pool full around it, against the same view
    /// with neither, frames of each taken in turn; and the bytes each frame allocates with them on.
    /// </summary>
    private void RunTyreBench()
    {
        Run.Prefs.SetInt(Keys.CurrentLevel_drift, HeaviestCourse);
        Run.Prefs.SetInt(PlayerSettings.ControlsSeenKey(SceneNames.CarDrifting), 1);
        try { Start(SceneNames.CarDrifting); }
        catch (Exception e) { Console.Error.WriteLine($"bench: the drift course could not start: {e.Message}"); return; }
        for (int i = 0; i < 5; i++) Frame(FixedFrameSeconds);
        using (Run.Enter()) Run.Scene.FindOne<cardrifting>()?.skip();
        for (int i = 0; i < BenchWarmup; i++) Frame(FixedFrameSeconds);
        SkidMarks marks;
        Particles smoke;
        SceneObject car;
        using (Run.Enter())
        {
            marks = Run.Scene.FindOne<SkidMarks>()!;
            smoke = Run.Scene.FindByName("tyre smoke")!.GetComponent<Particles>()!;
            car = Run.Scene.FindOne<cardrifting>()!.Car;
        }

        var strips = new int[4];
        for (int s = 0; s < strips.Length; s++) strips[s] = marks.TakeStrip();
        void Fill()
        {
            using var _ = Run.Enter();
            // Marks: loops of four strips on the track ahead of the car, until the ring is full.
            var at = car.Position;
            var ahead = car.Forward;
            int laid = 0;
            for (int s = 0; s < 4; s++)
            {
                int strip = strips[s];
                for (int k = 0; k < SkidMarks.MaxQuads / 4 + 2; k++, laid++)
                {
                    float t = k * 0.02f;
                    var p = at + ahead * (6f + 8f * (1 - MathF.Cos(t))) + car.Right * (MathF.Sin(t) * 5f + s * 0.9f - 1.4f);
                    marks.Lay(strip, p, Vector3.UnitY, car.Right, 0.21f, 1f);
                }
                marks.Lift(strip);
            }
        }
        void Puff()
        {
            using var _ = Run.Enter();
            var at = car.Position + car.Forward * 4f;
            for (int k = 0; smoke.Alive < smoke.Capacity && k < smoke.Capacity; k++)
                smoke.Emit(at + new Vector3((k % 7) - 3f, 0.3f, (k % 5) - 2f) * 0.5f, new Vector3(0, 0.4f, 0), 0.6f, 30f);
        }
        void Clear()
        {
            using var _ = Run.Enter();
            marks.Clear();
            smoke.Clear();
        }

        Fill();
        Puff();
        for (int i = 0; i < BenchWarmup; i++) { Puff(); Frame(FixedFrameSeconds); }
        var on = new double[BenchFrames];
        var off = new double[BenchFrames];
        long bytes = 0, bytesOff = 0;
        int callsOn = 0, callsOff = 0;
        // In blocks, so that the marks are uploaded once per block, as in play, not at every frame.
        const int Block = 20;
        for (int b = 0; b < BenchFrames / Block; b++)
        {
            Fill();
            for (int i = 0; i < Block; i++)
            {
                Puff();
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                Frame(FixedFrameSeconds);
                on[b * Block + i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
                callsOn += renderer.DrawCalls;
                if (b == 0 && i == 0 && Environment.GetEnvironmentVariable("KERBSIDE_BENCH_SHOT") is { Length: > 0 } shot) pendingShots.Add(shot);
            }
            Clear();
            for (int i = 0; i < Block; i++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                Frame(FixedFrameSeconds);
                off[b * Block + i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                bytesOff += GC.GetAllocatedBytesForCurrentThread() - a0;
                callsOff += renderer.DrawCalls;
            }
        }
        var withTyres = Spread.Of(on);
        var without = Spread.Of(off);
        double onMedian = withTyres.Median, onP95 = withTyres.P95, offMedian = without.Median, offP95 = without.P95;
        Print($"tyres_course_{HeaviestCourse}_marks", SkidMarks.MaxQuads, "quads");
        Print($"tyres_course_{HeaviestCourse}_smoke", smoke.Capacity, "puffs");
        Print($"tyres_course_{HeaviestCourse}_frame_median", onMedian, "ms");
        Print($"tyres_course_{HeaviestCourse}_frame_p95", onP95, "ms");
        Print($"tyres_course_{HeaviestCourse}_without_median", offMedian, "ms");
        Print($"tyres_course_{HeaviestCourse}_without_p95", offP95, "ms");
        Print($"tyres_course_{HeaviestCourse}_cost_median", onMedian - offMedian, "ms");
        Print($"tyres_course_{HeaviestCourse}_draw_calls", (callsOn - callsOff) / (double)BenchFrames, "calls");
        Print($"tyres_course_{HeaviestCourse}_alloc", (double)bytes / BenchFrames, "bytes/frame");
        Print($"tyres_course_{HeaviestCourse}_without_alloc", (double)bytesOff / BenchFrames, "bytes/frame");
    }
}
