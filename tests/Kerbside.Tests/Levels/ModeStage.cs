using System.Globalization;
using System.Numerics;
using System.Reflection;
using Kerbside.Game.Drift;
using Kerbside.Game.Levels;
using Kerbside.Game.Rules;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.UI;
using Kerbside.Platform.Vehicle;
using Kerbside.Platform.Waypoints;

namespace Kerbside.Tests.Levels;

/// <summary>
/// A mode scene made of plain objects: every member of the controller is filled with an object named
/// after it (list entries "name[i]"), sounds and labels carry their component, the cars carry a body, a
/// car controller, the rule script and the drift scorer. The scene is registered under the mode's own
/// name beside an empty "mainmenu", started, and run for one frame so that the start steps have run.
/// </summary>
internal sealed class ModeStage : IDisposable
{
    /// <summary>Objects that the scene shows at the start; everything else starts hidden.</summary>
    private static readonly HashSet<string> ShownAtStart =
        ["black_panel", "talikng_people", "ARROW1", "red_traffic_light", "parking_point", "next_button"];

    public const int CarCount = 2;

    private ModeStage(Func<SceneObject, ModeController> add, ModeTraits traits, int level, int car,
        Action<PreferenceStore>? prefs, Action<Scene, ModeController>? setup, Action<Scene>? before)
    {
        Prefs = PreferenceStore.InMemory();
        Prefs.SetInt(traits.Family.CurrentLevelKey, level);
        Prefs.SetInt(Game.Progress.Keys.CurrentPlayer, car);
        prefs?.Invoke(Prefs);
        void Build(Scene s)
        {
            before?.Invoke(s);
            var c = add(s.CreateObject("controller"));
            Fill(s, c, traits.Family.LevelCount);
            setup?.Invoke(s, c);
        }
        Host = new HeadlessHost(new FixtureGame((traits.SceneName, Build), (SceneNames.MainMenu, _ => { })), Prefs);
        Host.Start(traits.SceneName);
        Host.Frame();
        Do(() => Run.Get<VehicleSettings>().ActivePlayerCar = C.CarDrive);
    }

    /// <summary>A stage of the mode; <paramref name="before"/> makes objects ahead of the controller's.</summary>
    public static ModeStage Of<T>(int level = 0, int car = 0, Action<PreferenceStore>? prefs = null, Action<Scene, T>? setup = null,
        Action<Scene>? before = null)
        where T : ModeController, new()
    {
        var traits = new T().Traits;
        return new ModeStage(o => o.AddComponent<T>(), traits, level, car, prefs,
            setup is null ? null : (s, c) => setup(s, (T)c), before);
    }

    /// <summary>A stage by the mode's scene name ("gameplay", "carparking", "cardrifting").</summary>
    public static ModeStage Of(string mode, int level = 0, int car = 0, Action<PreferenceStore>? prefs = null, Action<Scene, ModeController>? setup = null) => mode switch
    {
        SceneNames.Gameplay => Of<gameplay>(level, car, prefs, setup is null ? null : (s, c) => setup(s, c)),
        SceneNames.CarParking => Of<carparking>(level, car, prefs, setup is null ? null : (s, c) => setup(s, c)),
        SceneNames.CarDrifting => Of<cardrifting>(level, car, prefs, setup is null ? null : (s, c) => setup(s, c)),
        _ => throw new ArgumentException(mode),
    };

    /// <summary>A driving-school or drift stage with its opening cut-scene skipped, or a parking stage: the car can be driven.</summary>
    public static ModeStage Driving(string mode, int level = 0, Action<PreferenceStore>? prefs = null, Action<Scene, ModeController>? setup = null)
    {
        var stage = Of(mode, level, 0, prefs, setup);
        stage.Do(() =>
        {
            if (stage.C is gameplay g) g.skip();
            else if (stage.C is cardrifting d) d.skip();
        });
        stage.Host.Frame();
        return stage;
    }

    public HeadlessHost Host { get; }
    public PreferenceStore Prefs { get; }
    public GameRun Run => Host.Run;

    /// <summary>The controller of the scene now loaded.</summary>
    public ModeController C => Host.Scene.FindOne<ModeController>() ?? throw new InvalidOperationException("no controller in the scene");
    public gameplay Gp => (gameplay)C;
    public carparking Park => (carparking)C;
    public cardrifting Drift => (cardrifting)C;

    public SceneObject Car => C.Car;
    public playerscript Rules => Car.GetComponent<playerscript>()!;

    /// <summary>The last volume or body made by <see cref="Enter"/> or <see cref="Crash"/>.</summary>
    public SceneObject? Volume { get; private set; }

    public SceneObject this[string name] => Host.Scene.FindByName(name) ?? throw new ArgumentException($"no object '{name}' in the scene");
    public AudioSource Sound(string name) => this[name].GetComponent<AudioSource>()!;
    public string Text(string name) => this[name].GetComponent<Label>()!.Text;

    public void Do(Action a)
    {
        using (Run.Enter()) a();
    }

    public T Get<T>(Func<T> f)
    {
        using (Run.Enter()) return f();
    }

    public void Seconds(double s) => Host.RunGameSeconds(s);

    public SceneObject MakeVolume(string tag)
    {
        var v = Get(() => Host.Scene.CreateObject("volume"));
        v.Tag = tag;
        return Volume = v;
    }

    /// <summary>The car enters a new volume of the tag (or the given one again).</summary>
    public SceneObject Enter(string tag) => Enter(MakeVolume(tag));

    public SceneObject Enter(SceneObject volume)
    {
        Volume = volume;
        Do(() => Rules.DeliverTriggerEntered(volume));
        return volume;
    }

    public void Stay(SceneObject volume) => Do(() => Rules.DeliverTriggerStayed(volume));
    public void Leave(SceneObject volume) => Do(() => Rules.DeliverTriggerLeft(volume));

    /// <summary>The car starts touching a body bearing the tag.</summary>
    public void Crash(string tag)
    {
        var body = MakeVolume(tag);
        Do(() => Rules.DeliverCollisionStarted(body));
    }

    /// <summary>
    /// Checks a list of expectations separated by spaces: "name+" / "name-" an object shown or hidden
    /// ("car" the player's car, "volume" the last volume); "name&gt;" / "name#" a sound playing or
    /// silent; "name=text" a label's text; "drag=x", "engine+", "frozen+", "vibrate=n".
    /// </summary>
    public void Expect(string expectations)
    {
        foreach (var e in expectations.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (e.StartsWith("drag=")) Assert.True(Math.Abs(C.CarDrag - Float(e[5..])) < 1e-5f, $"{e}: drag is {C.CarDrag}");
            else if (e.StartsWith("vibrate=")) Assert.True(Run.App.VibrateCount == int.Parse(e[8..], CultureInfo.InvariantCulture), $"{e}: vibrated {Run.App.VibrateCount} times");
            else if (e is "engine+" or "engine-") Assert.True(C.EngineRunning == (e[^1] == '+'), $"{e}: engine running is {C.EngineRunning}");
            else if (e is "frozen+" or "frozen-")
                Assert.True(C.CarBody!.Constraints == (e[^1] == '+' ? Constraints.FreezeAll : Constraints.None), $"{e}: constraints are {C.CarBody.Constraints}");
            else if (e.Contains('=')) { var (n, t) = (e[..e.IndexOf('=')], e[(e.IndexOf('=') + 1)..]); Assert.True(Text(n) == t, $"{e}: the label reads '{Text(n)}'"); }
            else if (e[^1] is '>' or '#') { var s = Sound(e[..^1]); Assert.True(s.IsPlaying == (e[^1] == '>'), $"{e}: playing is {s.IsPlaying}"); }
            else if (e[^1] is '+' or '-')
            {
                var n = e[..^1];
                var o = n switch { "car" => Car, "volume" => Volume!, _ => this[n] };
                Assert.True(o.ActiveSelf == (e[^1] == '+'), $"{e}: shown is {o.ActiveSelf}");
            }
            else throw new ArgumentException($"cannot read the expectation '{e}'");
        }
    }

    /// <summary>Everything a rule could change, as text: what is shown, what plays, the labels, the car, the store, pending calls.</summary>
    public string Snapshot()
    {
        var b = new System.Text.StringBuilder();
        foreach (var o in Host.Scene.AllObjects)
        {
            b.Append(o.Name).Append(o.ActiveSelf ? '+' : '-');
            if (o.GetComponent<AudioSource>() is { } a) b.Append(a.IsPlaying ? '>' : '#').Append(a.PlayCount);
            if (o.GetComponent<Label>() is { } l) b.Append('=').Append(l.Text);
            b.Append(' ');
        }
        b.Append($"drag={C.CarDrag} engine={C.EngineRunning} constraints={C.CarBody?.Constraints} pose={Car.Position}{Car.Rotation} ");
        b.Append($"vibrate={Run.App.VibrateCount} ads={Run.Ads.Calls.Count} calls={Host.Scene.PendingCallCount} ");
        b.Append(string.Join(",", Prefs.Ints.OrderBy(kv => kv.Key).Select(kv => $"{kv.Key}:{kv.Value}")));
        return b.ToString();
    }

    private static float Float(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    public int Count(LogLevel level, string text) => Run.Log.CountOf(level, text);

    public void Dispose() => Host.Dispose();

    private static void Fill(Scene s, ModeController c, int levelCount)
    {
        foreach (var f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.FieldType == typeof(SceneObject)) f.SetValue(c, Obj(s, f.Name));
            else if (f.FieldType == typeof(AudioSource)) f.SetValue(c, Obj(s, f.Name).AddComponent<AudioSource>());
            else if (f.FieldType == typeof(Label)) f.SetValue(c, Obj(s, f.Name).AddComponent<Label>());
            else if (f.FieldType == typeof(List<SceneObject>))
            {
                int n = f.Name switch
                {
                    "cars" => CarCount,
                    "waypoint_traffic" => 3,
                    "steering_sprite" or "arrow_sprite" or "tilt_sprite" => 2,
                    _ => levelCount,
                };
                var list = (List<SceneObject>)f.GetValue(c)!;
                for (int i = 0; i < n; i++) list.Add(Entry(s, f.Name, i));
            }
        }
        c.car_camera.AddComponent<CameraController>();
    }

    private static SceneObject Obj(Scene s, string name)
    {
        var o = s.CreateObject(name);
        o.SetActive(ShownAtStart.Contains(name));
        return o;
    }

    /// <summary>Where entry i of a placement list lies: every list and level its own pose.</summary>
    public static Vector3 PlaceOf(string list, int i) => new(10 * i + 1, list.Length, 100 + i);

    public static Quaternion TurnOf(string list, int i) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.1f * (i + 1) + 0.01f * list.Length);

    private static SceneObject Entry(Scene s, string list, int i)
    {
        var o = s.CreateObject($"{list}[{i}]");
        switch (list)
        {
            case "cars":
                var body = o.AddComponent<Rigidbody>();
                body.UseGravity = false;
                o.AddComponent<CarController>().IsPlayer = true;
                o.AddComponent<playerscript>();
                var scorer = o.AddComponent<DriftManager>();
                scorer.playerRB = body;
                Label ScoreLabel(string name) => s.CreateObject($"{o.Name} {name}", o).AddComponent<Label>();
                scorer.totalScoreText = ScoreLabel("total");
                scorer.currentScoreText = ScoreLabel("current");
                scorer.factorText = ScoreLabel("factor");
                scorer.driftAngleText = ScoreLabel("angle");
                scorer.driftingObject = s.CreateObject($"{o.Name} drifting", o);
                o.SetActive(false);
                break;
            case "waypoint_traffic":
                o.AddComponent<PathFollower>();
                break;
            case "car_pos" or "parkingpoint_pos" or "carparking_pos":
                o.SetPose(PlaceOf(list, i), TurnOf(list, i));
                break;
            case "checkpoint":
                break; // shown, but for the played level's during its opening
            default:
                o.SetActive(false);
                break;
        }
        return o;
    }
}
