using System.Collections.Concurrent;
using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Garage;

/// <summary>
/// How a car drives, measured on a flat test ground with the same physics the levels use: seconds from
/// a standstill to 50 km/h at full throttle, top speed, metres to stop from 50 km/h on the brake, and
/// the sideways grip it holds on full lock at 60 km/h, in g. The garage's bars are filled from these
/// figures, so a bar can only promise what the car does.
/// </summary>
public sealed record CarFigures(float ZeroTo50Seconds, float TopSpeedKmh, float BrakingMetres, float GripG)
{
    /// <summary>What an empty bar and a full bar stand for, per figure (the bars run between them).</summary>
    public const float SlowestTopKmh = 100f, FastestTopKmh = 220f;
    public const float SlowestZeroTo50 = 5f, QuickestZeroTo50 = 1.5f;
    public const float LeastGripG = 0.6f, MostGripG = 1.1f;
    public const float LongestStopMetres = 13f, ShortestStopMetres = 7f;

    /// <summary>The least a bar shows, so that every car has a bar to see.</summary>
    public const float LeastBar = 0.05f;

    /// <summary>The names of the bars in order, as the garage captions them.</summary>
    public static readonly string[] BarNames = ["Speed", "Acceleration", "Handling", "Braking"];

    private static readonly ConcurrentDictionary<(int Preset, CarCharacter Character), CarFigures> measured = new();

    /// <summary>
    /// Starts measuring the garage's cars in the background (a tenth of a second or so each), once a
    /// process, so that the garage has its figures when it opens; a broken car list is left to the scene
    /// that needs it.
    /// </summary>
    public static void Prefetch()
    {
        if (Interlocked.Exchange(ref prefetched, 1) == 1) return;
        Task.Run(() =>
        {
            try
            {
                foreach (var car in CarList.Load().Cars) Of(car);
            }
            catch (ContentException) { }
        });
    }

    private static int prefetched;

    /// <summary>The figures of a car of the garage on its own preset (measured once a run).</summary>
    public static CarFigures Of(CarEntry car) => Of(car.Preset, car.DrivingCharacter);

    /// <summary>The figures of a car with <paramref name="character"/> on handling preset <paramref name="preset"/> (measured once a run).</summary>
    public static CarFigures Of(int preset, CarCharacter character) =>
        // Measured in a run of its own, on a thread of its own: the run a caller is in stays its own.
        measured.GetOrAdd((preset, character), k => Task.Run(() => MeasureOrNone(k.Preset, k.Character)).GetAwaiter().GetResult());

    /// <summary>Figures that say nothing (every bar at its least), for a car that could not be measured.</summary>
    public static readonly CarFigures Unknown = new(float.NaN, float.NaN, float.NaN, float.NaN);

    /// <summary>Why the last car that could not be measured could not, for the log of the run that shows it.</summary>
    private static volatile string? failure;

    private static CarFigures MeasureOrNone(int preset, CarCharacter character)
    {
        // The garage must open whatever goes wrong on the test ground; it then shows no figures.
        try { return Measure(preset, character); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            failure = $"{e.GetType().Name}: {e.Message}";
            return Unknown;
        }
    }

    /// <summary>True when these are the figures of a car that could not be measured.</summary>
    public bool IsUnknown => !float.IsFinite(TopSpeedKmh);

    /// <summary>Says once in the run's log that a car could not be measured, and why.</summary>
    public static void Report(GameRun run)
    {
        if (failure is { } why && run.Get<FigureReports>().Said++ == 0) run.Log.Error($"garage: a car could not be measured ({why}); its bars show nothing");
    }

    private sealed class FigureReports { public int Said; }

    /// <summary>The fills of the four bars, 0 to 1, in the order of <see cref="BarNames"/>.</summary>
    public float[] Bars() =>
    [
        Fill(TopSpeedKmh, SlowestTopKmh, FastestTopKmh),
        Fill(ZeroTo50Seconds, SlowestZeroTo50, QuickestZeroTo50),
        Fill(GripG, LeastGripG, MostGripG),
        Fill(BrakingMetres, LongestStopMetres, ShortestStopMetres),
    ];

    /// <summary>The figures in words beside the bars, in the order of <see cref="BarNames"/>.</summary>
    public string[] Texts() => IsUnknown ? ["–", "–", "–", "–"] :
    [
        Lang.Texts.Speed(TopSpeedKmh),
        Lang.Texts.Format("garage.figure.zeroTo50", ("seconds", Lang.Texts.Seconds(ZeroTo50Seconds))),
        Lang.Texts.Format("garage.figure.grip", ("g", Lang.Texts.Number(GripG, 2))),
        Lang.Texts.Format("garage.figure.stop", ("metres", Lang.Texts.Number(BrakingMetres, 1))),
    ];

    private static float Fill(float value, float empty, float full) =>
        float.IsFinite(value) ? Math.Clamp((value - empty) / (full - empty), LeastBar, 1f) : LeastBar;

    private const float FrameSeconds = 1f / 60f;

    private static CarFigures Measure(int preset, CarCharacter character)
    {
        using var host = new HeadlessHost(new TestGround(preset, character));
        host.Start(TestGround.SceneName);
        CarController car = null!;
        using (host.Run.Enter()) car = host.Scene.FindOne<CarController>()!;
        float Kmh() { using (host.Run.Enter()) return car.SpeedKmh; }
        Vector3 At() { using (host.Run.Enter()) return car.Owner.Position; }
        void Drive(DriveInput input)
        {
            using (host.Run.Enter()) car.Input = input;
            host.Frame(FrameSeconds);
        }
        for (int i = 0; i < 60; i++) Drive(default); // down on its springs

        // Full throttle from a standstill: to 50 km/h, then on until it gains no more.
        float t = 0f, zeroTo50 = float.NaN, top = 0f, topAt = 0f;
        while (t < 90f)
        {
            Drive(new DriveInput(1, 0, 0, false));
            t += FrameSeconds;
            float v = Kmh();
            if (float.IsNaN(zeroTo50) && v >= 50f) zeroTo50 = t;
            if (v > top + 0.2f) { top = v; topAt = t; }
            if (t - topAt > 3f) break;
        }
        top = MathF.Max(top, Kmh());

        // Stop, back up to 50 km/h, then the brake: the distance to a standstill.
        for (int i = 0; i < 60 * 20 && Kmh() > 0.5f; i++) Drive(new DriveInput(0, 1, 0, false));
        for (int i = 0; i < 60 * 20 && Kmh() < 50f; i++) Drive(new DriveInput(1, 0, 0, false));
        var from = At();
        for (int i = 0; i < 60 * 20 && Kmh() > 0.5f; i++) Drive(new DriveInput(0, 1, 0, false));
        float braking = Vector2.Distance(new(from.X, from.Z), new(At().X, At().Z));

        // Up to 60 km/h, then full lock with the throttle holding the speed: what the tyres hold sideways.
        for (int i = 0; i < 60 * 20 && Kmh() < 60f; i++) Drive(new DriveInput(1, 0, 0, false));
        float sum = 0f;
        int n = 0;
        for (int i = 0; i < 60 * 4; i++)
        {
            Drive(new DriveInput(Kmh() < 60f ? 1f : 0f, 0, 1, false));
            if (i < 60 * 2) continue;
            using (host.Run.Enter())
            {
                var body = car.Body!;
                var v = body.LinearVelocity; v.Y = 0;
                sum += MathF.Abs(body.AngularVelocity.Y) * v.Length();
                n++;
            }
        }
        float grip = sum / MathF.Max(1, n) / 9.81f;
        return new CarFigures(zeroTo50, top, braking, grip);
    }

    /// <summary>A flat test ground with the one car on it.</summary>
    private sealed class TestGround(int preset, CarCharacter character) : IGameDefinition
    {
        public const string SceneName = "test ground";

        public void Install(GameRun run) => run.Scenes.Register(SceneName, scene =>
        {
            var ground = scene.CreateObject("ground");
            ground.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<Collider>().Size = new Vector3(8000, 1, 8000);
            var car = scene.CreateObject("car");
            car.Position = new Vector3(0, 0, -3000);
            var drive = CarSetup.Assemble(car);
            drive.OwnPreset = preset;
            drive.Character = character;
        });
    }
}
