using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Vehicle;
using Kerbside.Tests.Physics;

namespace Kerbside.Tests.Vehicle;

/// <summary>A car on a large flat ground, driven by script through its controller's input.</summary>
internal static class CarRig
{
    public static HeadlessHost Host(Action<Scene>? extra = null, int preset = 0, bool player = true, bool driver = false)
    {
        var host = FixtureGame.Host(s =>
        {
            Phys.Ground(s, 2000f);
            var car = s.CreateObject("car");
            CarSetup.Assemble(car, isPlayer: player).OwnPreset = preset;
            if (driver) car.AddComponent<PlayerDriver>();
            extra?.Invoke(s);
        });
        host.RunGameSeconds(1.0); // settle on the springs
        return host;
    }

    public static CarController Car(HeadlessHost host) => Phys.Get<CarController>(host, "car");

    /// <summary>Runs frames for the given seconds of game time with a fixed input set before each frame.</summary>
    public static void Drive(HeadlessHost host, double seconds, DriveInput input, Action? eachFrame = null)
    {
        var car = Car(host);
        double end = host.Run.Clock.GameTime + seconds - 1e-9;
        while (host.Run.Clock.GameTime < end)
        {
            car.Input = input;
            host.Frame();
            eachFrame?.Invoke();
        }
    }
}
