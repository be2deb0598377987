/*
 * Times a unit of work for the bench methods and holds the engine benchmark. A bench method is
 * marked with the attribute and yields figures lazily, so its work runs as the caller enumerates
 * them. The engine case builds a scene of spinning objects, some with self-rescheduling calls, and
 * passes the host's frame method to the shared timing helper.
 */
using System.Diagnostics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;

namespace Kerbside.Bench;

/// <summary>Marks a static method returning <c>IEnumerable&lt;Figure&gt;</c> as a benchmark.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BenchAttribute(string name, int order = 100) : Attribute
{
    public string Name { get; } = name;
    public int Order { get; } = order;
}

/// <summary>One reported figure.</summary>
public readonly record struct Figure(string Name, double Value, string Unit);

public static class Benchmarks
{

    /// <summary>Times <paramref name="frame"/> after a warm-up; reports ms per call and bytes allocated per call.</summary>
    public static (double Ms, double Bytes) Measure(Action frame, int warmup, int count)
    {
        // Warm-up calls run before the collection, so their garbage and one-time costs stay out of
        // the figures.
        for (int i = 0; i < warmup; i++) frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The counter covers the calling thread only, so anything the frame allocates on other
        // threads is missed. A count of zero gives no usable average.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < count; i++) frame();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        return (sw.Elapsed.TotalMilliseconds / count, (double)bytes / count);
    }

    private sealed class Spinner : Component
    {
        public float Speed = 30f;
        protected override void OnUpdate() =>
            Owner.LocalRotation *= MathUtil.Yaw(Speed * Clock.DeltaTime);
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        public void tick()
        {
            Ticks++;
            // Each tick books its successor by method name, with a delay cycling from 1 to 2.5
            // seconds: the first tick waits 1.25, the seventh 1.
            Schedule(nameof(tick), 1f + (Ticks % 7) * 0.25f);
        }
    }

    private sealed class EngineScene : IGameDefinition
    {
        public void Install(GameRun run) => run.Scenes.Register("bench", scene =>
        {
            var root = scene.CreateObject("root");
            for (int i = 0; i < 2000; i++)
            {
                var o = scene.CreateObject($"object {i}", root);
                o.Tag = i % 10 == 0 ? "prop" : "";
                // Integer division lays the objects out in 40 rows of 50, so object 1999 lands at
                // (49, 0, 39).
                o.LocalPosition = new System.Numerics.Vector3(i % 50, 0, i / 50);
                o.AddComponent<Spinner>().Speed = i % 90;
                if (i < 200) o.AddComponent<Ticker>().Schedule(nameof(Ticker.tick), 0.5f + i * 0.01f);
            }
        });
    }

    [Bench("engine", 0)]
    private static IEnumerable<Figure> EngineFrame()
    {
        using var host = new HeadlessHost(new EngineScene());
        host.Start("bench");
        var (ms, bytes) = Measure(host.Frame, 600, 3000);
        yield return new("frame_2000_objects", ms, "ms");
        yield return new("frame_2000_objects_alloc", bytes, "bytes/frame");
        yield return new("pending_delayed_calls", host.Scene.PendingCallCount, "calls");
    }
}
