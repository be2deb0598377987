using Kerbside.Game.Progress;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Engine;

namespace Kerbside.Game.Levels;

/// <summary>
/// The drift controller: five courses on the drift handling preset, each opened by a cut-scene, after
/// which the music starts. A drift level cannot fail, so there is no failure panel.
/// </summary>
public sealed partial class cardrifting : ModeController
{
    public cardrifting() : base(ModeTraits.Drift) { }

    /// <summary>The controller of the loaded scene, or nothing when it has none.</summary>
    public static cardrifting? Instance => GameRun.Current.Instance<cardrifting>();

    /// <summary>Handling preset of every car in the drift scene.</summary>
    public const int DriftPreset = 2;

    /// <summary>Steering-assist strengths of the drift car (0 none, 1 strong).</summary>
    public const float AssistAngular = 0.12f, AssistLinear = 0.265f;

    /// <summary>Background music; it starts when the opening cut-scene ends.</summary>
    public AudioSource BG = null!;

    /// <summary>Obstacle knocked over.</summary>
    public AudioSource sound1 = null!;

    /// <summary>Pole falling, played one after the other.</summary>
    public AudioSource sound2 = null!;
    public AudioSource sound3 = null!;

    public AudioSource checkpoint_sound = null!;
    public SceneObject checkpoint_panel = null!;

    /// <summary>Ending particle effect.</summary>
    public SceneObject particle = null!;

    protected override AudioSource Music => BG;

    /// <summary>The drift points on screen: the banked total and the drift still running.</summary>
    protected override float RunScore => Car.GetComponent<Drift.DriftManager>() is { } d ? d.totalScore + d.currentScore : 0f;

    protected override void OnStart()
    {
        ActivateLevel();
        KeepScreenOn();
        Vehicle.OverridePreset = true;
        Vehicle.SelectedPreset = DriftPreset;
        ActivateCar();
        if (CarDrive is { } drive)
        {
            drive.SteeringAssistAngular = AssistAngular;
            drive.SteeringAssistLinear = AssistLinear;
        }
        Controls();
        carposition();
        level();
        PlaceBanners();
    }

    public void carposition() => PlaceCarAndMarker(hideCarWhileMoving: false);

    public void tiltcontrols() => ChooseScheme(ControlScheme.Tilt);
}
