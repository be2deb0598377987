using System.Numerics;
using Kerbside.Game;
using Kerbside.Game.Content;
using Kerbside.Game.Drift;
using Kerbside.Game.Driving;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Tests.DriftMode;

/// <summary>
/// The real drift scene of the game, started on one course from a fresh store: the level is the
/// stored current and highest open drift level, so a completion pays. With <c>autopilot</c> the run's
/// autopilot request is on before the scene is built. One frame has run when it is handed back.
/// </summary>
internal sealed class DriftScene : IDisposable
{
    private DriftScene(int level, bool autopilot, double frameTime, int coins)
    {
        Prefs = PreferenceStore.InMemory();
        Prefs.SetInt(Keys.CurrentLevel_drift, level);
        Prefs.SetInt(Keys.UnlockLevel_drift, level);
        Prefs.SetInt(Keys.UserMoney, coins);
        Host = new HeadlessHost(new KerbsideGame(), Prefs) { FrameTime = frameTime };
        Host.Run.Get<AutopilotRequest>().Enabled = autopilot;
        Host.Start(SceneNames.CarDrifting);
        Host.Frame(); // the start steps have run: the opening is under way
        Course = DriftCourse.Load(level);
    }

    public static DriftScene Start(int level, bool autopilot = false, double frameTime = HeadlessHost.DefaultFrameTime, int coins = 0) =>
        new(level, autopilot, frameTime, coins);

    public HeadlessHost Host { get; }
    public PreferenceStore Prefs { get; }
    public DriftCourse Course { get; }
    public GameRun Run => Host.Run;
    public cardrifting C => Host.Scene.FindOne<cardrifting>()!;
    public SceneObject Car => C.Car;
    public CarController Drive => Car.GetComponent<CarController>()!;
    public DriftManager Scorer => Car.GetComponent<DriftManager>()!;
    public int Coins => Prefs.GetInt(Keys.UserMoney);

    public SceneObject this[string name] => Host.Scene.FindByName(name) ?? throw new ArgumentException($"no object '{name}' in the scene");

    public void Do(Action a)
    {
        using (Run.Enter()) a();
    }

    public T Get<T>(Func<T> f)
    {
        using (Run.Enter()) return f();
    }

    public void Seconds(double s) => Host.RunGameSeconds(s);

    /// <summary>Ends the opening at once, as the skip button does.</summary>
    public void Skip()
    {
        Do(() => C.skip());
        Host.Frame();
    }

    /// <summary>Puts the car on the track <paramref name="along"/> metres from its start and <paramref name="offset"/> to the right, facing along it, at rest.</summary>
    public void PlaceCar(float along, float offset = 0f)
    {
        var p = Course.Line.Place(along, offset);
        Do(() =>
        {
            Car.SetPose(new Vector3(p.X, 0.05f, p.Y), MathUtil.Yaw(Course.Line.YawAt(along)));
            var body = Car.GetComponent<Kerbside.Platform.Physics.Rigidbody>()!;
            body.LinearVelocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        });
    }

    public void Dispose() => Host.Dispose();
}
