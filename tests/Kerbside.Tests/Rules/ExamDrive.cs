using System.Numerics;
using Kerbside.Game;
using Kerbside.Game.Driving;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.Rules;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Tests.Rules;

/// <summary>
/// A real driving-school level with its opening skipped, in which the test puts the car where it likes
/// and drives it: an autopilot of the test's own on a route of the test's own, at the wheel in place
/// of the player, as any driver the examiner watches.
/// </summary>
internal sealed class ExamDrive : IDisposable
{
    private ExamDrive(int level)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(Keys.CurrentLevel_drive, level);
        prefs.SetInt(Keys.UnlockLevel_drive, level);
        Host = new HeadlessHost(new KerbsideGame(), prefs);
        Host.Start("gameplay");
        Host.Frame();
        Do(() => Gp.skip());
        Host.RunGameSeconds(0.5);
    }

    public static ExamDrive Start(int level) => new(level);

    public HeadlessHost Host { get; }
    public gameplay Gp => Host.Scene.FindOne<gameplay>()!;
    public SceneObject Car => Gp.Car;
    public Examiner Examiner => Car.GetComponent<Examiner>()!;
    public IReadOnlyList<Fault> Faults => Host.Scene.Service<LessonReport>().Faults;
    public double Now => Host.Run.Clock.SceneTime;

    public void Do(Action a)
    {
        using (Host.Run.Enter()) a();
    }

    public T Get<T>(Func<T> f)
    {
        using (Host.Run.Enter()) return f();
    }

    /// <summary>
    /// Puts the car at (<paramref name="x"/>, <paramref name="z"/>) facing <paramref name="yaw"/> degrees,
    /// already rolling at <paramref name="kmh"/>, and drives it on along <paramref name="route"/>
    /// (the car's place comes first). Returns the scene time the drive began.
    /// </summary>
    public double Drive(float x, float z, float yaw, float kmh, IReadOnlyList<RoutePoint> route)
    {
        double began = 0;
        Do(() =>
        {
            var rotation = MathUtil.Yaw(yaw);
            Car.SetPose(new Vector3(x, 0.02f, z), rotation);
            var body = Car.GetComponent<Rigidbody>()!;
            body.LinearVelocity = Vector3.Transform(Vector3.UnitZ, rotation) * (kmh / 3.6f);
            body.AngularVelocity = Vector3.Zero;
            Car.GetComponent<PlayerDriver>()!.Enabled = false;
            var pilot = Car.AddComponent<Autopilot>();
            pilot.Car = Car.GetComponent<CarController>()!;
            pilot.Route = [new RoutePoint(x, z), .. route];
            began = Now;
        });
        return began;
    }

    /// <summary>A straight drive from the car's place to (<paramref name="x"/>, <paramref name="z"/>) at <paramref name="kmh"/>, stopping there.</summary>
    public static RoutePoint[] To(float x, float z, float kmh) => [new RoutePoint(x, z) { Speed = kmh, Stop = true }];

    /// <summary>Runs on, then closes the examiner's watch so that what is still going on is written down.</summary>
    public void Run(double seconds)
    {
        Host.RunGameSeconds(seconds);
        Do(() => Examiner.Finish());
    }

    public string Told => string.Join("; ", Faults.Select(f => $"{f.Seconds:0.0} s {f.Kind} {f.Rule} at {f.PlaceText}"));

    public void Dispose() => Host.Dispose();
}
