using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Bench;

/// <summary>
/// How the car slows on its own, for each handling preset: how far a short tap of the throttle moves
/// it from a standstill, and how far it rolls from 30 and 50 km/h with the throttle shut.
/// </summary>
public static class CoastBench
{
    private sealed class Flat : IGameDefinition
    {
        public void Install(GameRun run) => run.Scenes.Register("flat", s =>
        {
            var ground = s.CreateObject("ground");
            ground.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<Collider>().Size = new Vector3(2000, 1, 2000);
            CarSetup.Assemble(s.CreateObject("car"), isPlayer: true);
        });
    }

    [Bench("coast", 15)]
    private static IEnumerable<Figure> Coast()
    {
        for (int preset = 0; preset < HandlingPresets.Count; preset++)
        {
            string name = HandlingPresets.Get(preset).Name;
            yield return new($"coast_{name}_tap_0.1s_distance", Tap(preset, 0.1), "m");
            yield return new($"coast_{name}_tap_0.2s_distance", Tap(preset, 0.2), "m");
            var (d30, t30) = Roll(preset, 30f);
            yield return new($"coast_{name}_from_30kmh_distance", d30, "m");
            yield return new($"coast_{name}_from_30kmh_time", t30, "s");
            var (d50, _) = Roll(preset, 50f);
            yield return new($"coast_{name}_from_50kmh_distance", d50, "m");
        }
    }

    private static (HeadlessHost Host, CarController Car) Rig(int preset)
    {
        var host = new HeadlessHost(new Flat());
        host.Start("flat");
        CarController car;
        using (host.Run.Enter())
        {
            car = host.Run.Get<VehicleSettings>().ActivePlayerCar!;
            car.OwnPreset = preset;
        }
        host.RunGameSeconds(1.0); // settle on the springs
        return (host, car);
    }

    /// <summary>Full throttle for <paramref name="seconds"/> from a standstill, then off until the car stops.</summary>
    private static float Tap(int preset, double seconds)
    {
        var (host, car) = Rig(preset);
        using (host)
        {
            var start = car.Owner.Position;
            car.Input = new DriveInput(1f, 0f, 0f, false);
            host.RunGameSeconds(seconds);
            car.Input = default;
            host.RunUntil(() => car.SpeedKmh < 0.05f, 60 * 20);
            return Vector3.Distance(start, car.Owner.Position);
        }
    }

    /// <summary>Up to <paramref name="kmh"/> on the throttle, then off: the distance and time until the car stops.</summary>
    private static (float Metres, float Seconds) Roll(int preset, float kmh)
    {
        var (host, car) = Rig(preset);
        using (host)
        {
            car.Input = new DriveInput(1f, 0f, 0f, false);
            host.RunUntil(() => car.SpeedKmh >= kmh, 60 * 30);
            car.Input = default;
            var start = car.Owner.Position;
            double t0 = host.Run.Clock.GameTime;
            host.RunUntil(() => car.SpeedKmh < 0.05f, 60 * 120);
            return (Vector3.Distance(start, car.Owner.Position), (float)(host.Run.Clock.GameTime - t0));
        }
    }
}
