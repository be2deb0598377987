using Kerbside.Game.Progress;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Game.Levels;

/// <summary>
/// The parking controller: ten car parks, drivable from the first frame, completed in the bay and
/// failed by a failure volume or the third crash. It keeps the crash counter.
/// </summary>
public sealed class carparking : ModeController
{
    public carparking() : base(ModeTraits.Parking) { }

    /// <summary>The controller of the loaded scene, or nothing when it has none.</summary>
    public static carparking? Instance => GameRun.Current.Instance<carparking>();

    public AudioSource bg = null!;

    public SceneObject level_fail = null!;

    /// <summary>Crash counter: 1 at scene start; the rule on the car shows it, then adds one per crash.</summary>
    public int crash_count;

    /// <summary>Shows the crash counter.</summary>
    public Label chances_remaining = null!;

    /// <summary>Crash feedback, shown for 1.5 s per crash.</summary>
    public SceneObject hate_emoji = null!;
    public AudioSource hit_sound = null!;

    /// <summary>Ending particle effect.</summary>
    public SceneObject ending_partical = null!;

    protected override AudioSource Music => bg;

    // The counter starts at 1 and goes up by one a crash.
    protected override int RunCrashes => Math.Max(0, crash_count - 1);

    protected override void OnStart()
    {
        KeepScreenOn();
        ActivateLevel();
        OwnHandling();
        ActivateCar();
        Controls();
        level();
        position();
        bg.Play();
        crash_count = 1;
        PlaceBanners();
    }

    /// <summary>No opening: the camera and the controls at once, and the engine running.</summary>
    public void level()
    {
        if (levels_no is < 0 or > 9) return;
        car_camera.SetActive(true);
        car_canvas.SetActive(true);
        EngineRunning = true;
    }

    /// <summary>The car is hidden for its move and shown again before the marker moves.</summary>
    public void position() => PlaceCarAndMarker(hideCarWhileMoving: true);

    public void level_fails() => FailLevel(level_fail);

    public void tiltcontrol() => ChooseScheme(ControlScheme.Tilt);
}
