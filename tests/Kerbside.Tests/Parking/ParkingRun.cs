using System.Numerics;
using Kerbside.Game;
using Kerbside.Game.Content;
using Kerbside.Game.Driving;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes.Parking;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Prefs;

namespace Kerbside.Tests.Parking;

/// <summary>
/// The real "carparking" scene of the game, started on one car park with a fresh store (that car
/// park open), optionally with the autopilot at the wheel.
/// </summary>
internal sealed class ParkingRun : IDisposable
{
    private ParkingRun(int level, bool autopilot, int car)
    {
        Level = level;
        Prefs = PreferenceStore.InMemory();
        Prefs.SetInt(Keys.CurrentLevel_drive, level);
        Prefs.SetInt(Keys.UnlockLevel_drive, level); // the store's repair keeps the played level within the open ones
        Prefs.SetInt(Keys.CurrentPlayer, car);
        if (car > 0) Prefs.SetInt(CarList.Load()[car].OwnershipKey, 1); // only a car owned can be driven
        Host = new HeadlessHost(new KerbsideGame(), Prefs);
        Host.Run.Get<AutopilotRequest>().Enabled = autopilot;
        Host.Start("carparking");
    }

    public static ParkingRun Start(int level, bool autopilot = false, int car = 0) => new(level, autopilot, car);

    public int Level { get; }
    public HeadlessHost Host { get; }
    public PreferenceStore Prefs { get; }
    public carparking C => Host.Scene.FindOne<carparking>()!;
    public SceneObject Car => C.Car;

    /// <summary>The target bay of the car park being played.</summary>
    public BayLines Bay => Get(() => C.levels[Level].GetComponentInChildren<BayLines>()!);

    /// <summary>True once the car has reached the bay's volume: the parking ending has begun.</summary>
    public bool Parked => Get(() => C.ending_partical.ActiveSelf);

    public void Do(Action a)
    {
        using (Host.Run.Enter()) a();
    }

    public T Get<T>(Func<T> f)
    {
        using (Host.Run.Enter()) return f();
    }

    /// <summary>Runs the first second: the car has come down on its springs and stands still.</summary>
    public ParkingRun Settled()
    {
        Host.RunGameSeconds(1);
        return this;
    }

    public void Hold(Key key, bool down) => Host.QueueInput(i => i.SetKey(key, down));

    /// <summary>Puts the car at rest in the bay's frame: <paramref name="across"/> metres to the bay's right, <paramref name="along"/> towards its nose, turned by <paramref name="turn"/> degrees.</summary>
    public void PlaceInBay(float across, float along, float turn) => Do(() =>
    {
        var bay = Bay.Owner;
        var at = bay.Position + bay.Right * across + bay.Forward * along + new Vector3(0, 0.02f, 0);
        Place(at, bay.Rotation * MathUtil.Yaw(turn));
    });

    /// <summary>Puts the car at rest at a pose.</summary>
    public void Place(Vector3 at, Quaternion rotation) => Do(() =>
    {
        Car.SetPose(at, rotation);
        var body = Car.GetComponent<Rigidbody>()!;
        body.LinearVelocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    });

    public void Dispose() => Host.Dispose();
}
