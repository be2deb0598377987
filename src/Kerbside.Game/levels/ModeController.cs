using System.Globalization;
using Kerbside.Game.Progress;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;
using Kerbside.Platform.UI;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Levels;

/// <summary>
/// The life of a level, shared by the three mode controllers: it builds the stored level with the
/// stored car, keeps the coin label current and owns the level's screens and ways out. Every member is
/// set by the scene; the controller writes only <see cref="levels_no"/> and <see cref="car_no"/>.
/// </summary>
public abstract partial class ModeController : Component
{
    /// <summary>One root object per level, index = level index; all start inactive.</summary>
    public List<SceneObject> levels = new();

    /// <summary>The level being played, read from the store when the scene is made.</summary>
    public int levels_no;

    /// <summary>One car object per car of the garage, index = "CurrentPlayer"; all start inactive.</summary>
    public List<SceneObject> cars = new();

    /// <summary>The chosen car, read from the store when the scene is made.</summary>
    public int car_no;

    /// <summary>Start point (position and rotation) of the car in each level.</summary>
    public List<SceneObject> car_pos = new();

    /// <summary>The level's target marker (bay or spot where the level ends).</summary>
    public SceneObject parking_point = null!;

    /// <summary>Place of the target marker in each level.</summary>
    public List<SceneObject> parkingpoint_pos = new();

    /// <summary>The driving camera (carries the camera controller).</summary>
    public SceneObject car_camera = null!;

    /// <summary>The on-screen driving controls.</summary>
    public SceneObject car_canvas = null!;

    public AudioSource btn_sound = null!;

    /// <summary>Played at the end of a level.</summary>
    public AudioSource ending_sound = null!;

    /// <summary>The coin balance shown during the level.</summary>
    public Label usermoney = null!;

    /// <summary>Coins paid on a first completion on top of the fixed 500; a scene setting.</summary>
    public int show_money;

    public SceneObject loading_panel = null!;
    public SceneObject pause_panel = null!;
    public SceneObject complete_panel = null!;
    public SceneObject next_button = null!;

    /// <summary>Control-scheme icons; the apply step uses element 0, the setters the mode's own element.</summary>
    public List<SceneObject> steering_sprite = new();
    public List<SceneObject> arrow_sprite = new();
    public List<SceneObject> tilt_sprite = new();

    protected ModeController(ModeTraits traits) => Traits = traits;

    public ModeTraits Traits { get; }

    /// <summary>The background music (`bg`, or `BG` in the drift scene).</summary>
    protected abstract AudioSource Music { get; }

    /// <summary>The player's car: entry <see cref="car_no"/> of <see cref="cars"/>.</summary>
    public SceneObject Car => cars[car_no];

    public CarController? CarDrive => Car.GetComponent<CarController>();
    public Rigidbody? CarBody => Car.GetComponent<Rigidbody>();

    /// <summary>The car takes drive input only while this is true.</summary>
    public bool EngineRunning
    {
        get => CarDrive?.EngineRunning ?? false;
        set { if (CarDrive is { } d) d.EngineRunning = value; }
    }

    /// <summary>Linear drag of the car's body, per second.</summary>
    public float CarDrag
    {
        get => CarBody?.LinearDrag ?? 0f;
        set { if (CarBody is { } b) b.LinearDrag = value; }
    }

    protected VehicleSettings Vehicle => Run.Get<VehicleSettings>();

    // The indices are read in the creation step, before any start step, so that the scripts that
    // read them when they start (the level timer) see the level being played whatever their order.
    protected sealed override void OnCreate()
    {
        levels_no = ReadIndex(Run.Prefs.GetInt(Traits.Family.CurrentLevelKey), Math.Min(Traits.LastLevel, levels.Count - 1), "level");
        car_no = ReadIndex(Run.Prefs.GetInt(Keys.CurrentPlayer), cars.Count - 1, "car");
        if (cars.Count > 0) Run.Tape.BeginRun(Traits.SceneName, levels_no, car_no, CarDrive);
    }

    // A store edited by hand must not take the scene down with an index out of range.
    private int ReadIndex(int stored, int last, string what)
    {
        int index = Math.Clamp(stored, 0, Math.Max(0, last));
        if (index != stored)
            Log.Warning($"{GetType().Name}: the stored {what} {stored} is outside 0 to {last}; using {what} {index}.");
        return index;
    }

    protected sealed override void OnUpdate()
    {
        usermoney.Text = Run.Prefs.GetInt(Keys.UserMoney).ToString(CultureInfo.InvariantCulture);
        NoteDriveStart();
    }

    /// <summary>Shows or hides the first <paramref name="count"/> entries of a list, in index order.</summary>
    protected static void SetAll(List<SceneObject> list, int count, bool active)
    {
        for (int i = 0; i < Math.Min(count, list.Count); i++) list[i].SetActive(active);
    }

    /// <summary>Destroys the first <paramref name="count"/> entries; those already gone are passed over.</summary>
    protected static void DestroyAll(List<SceneObject> list, int count)
    {
        for (int i = 0; i < Math.Min(count, list.Count); i++)
            if (!list[i].IsDestroyed) list[i].Destroy();
    }
}
