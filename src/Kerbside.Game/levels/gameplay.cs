using Kerbside.Game.Progress;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Engine;

namespace Kerbside.Game.Levels;

/// <summary>
/// The driving-school controller: ten levels, each opened by a cut-scene, judged by the rules on the
/// car and ended on the level's final parking spot.
/// </summary>
public sealed partial class gameplay : ModeController
{
    public gameplay() : base(ModeTraits.DrivingSchool) { }

    /// <summary>The controller of the loaded scene, or nothing when it has none.</summary>
    public static gameplay? Instance => GameRun.Current.Instance<gameplay>();

    public AudioSource bg = null!;

    /// <summary>Level-failed panel (no script of the game fails a driving-school level).</summary>
    public SceneObject level_fail = null!;

    protected override AudioSource Music => bg;

    /// <summary>Rules kept minus rules broken, as the lesson report tells them.</summary>
    protected override float RunScore
    {
        get
        {
            var report = Scene.Service<Rules.LessonReport>();
            return report.Praises - report.Penalties;
        }
    }

    protected override void OnStart()
    {
        KeepScreenOn();
        OwnHandling();
        ActivateLevel();
        ActivateCar();
        Controls();
        level();
        position();
        bg.Play();
        PlaceBanners();
    }

    /// <summary>The car onto its start point (it stays hidden until the cut-scene ends), then the marker.</summary>
    public void position() => PlaceCarAndMarker(hideCarWhileMoving: false);

    public void level_fails() => FailLevel(level_fail);

    public void tiltcontrol() => ChooseScheme(ControlScheme.Tilt);
}
