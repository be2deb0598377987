using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Progress;

/// <summary>
/// The control scheme stored under "MobileControl" (0 steering wheel, 1 arrow buttons, 2 tilt) and what
/// applying or choosing it does: it sets the vehicle service's mobile input mode and shows the icon of
/// the active scheme. The menu and the three mode controllers each use it with their own icon objects.
/// </summary>
public static class ControlScheme
{
    public const int SteeringWheel = 0;
    public const int Arrows = 1;
    public const int Tilt = 2;

    /// <summary>The vehicle service's mode for a stored scheme; nothing for a value outside 0 to 2.</summary>
    public static MobileInputMode? ModeFor(int scheme) => scheme switch
    {
        SteeringWheel => MobileInputMode.SteeringWheel,
        Arrows => MobileInputMode.TouchScreenButtons,
        Tilt => MobileInputMode.Gyroscope,
        _ => null,
    };

    /// <summary>
    /// The apply step run at scene start: three independent tests of the stored value. A value outside
    /// 0 to 2 matches none, so the mode and the icons stay as they were. With
    /// <paramref name="leaveTiltIcon"/> (the main menu) the steering and arrow schemes do not touch the tilt icon.
    /// </summary>
    public static void Apply(GameRun run, SceneObject steering, SceneObject arrow, SceneObject tilt, bool leaveTiltIcon = false)
    {
        var prefs = run.Prefs;
        var vehicle = run.Get<VehicleSettings>();
        if (prefs.GetInt(Keys.MobileControl) == SteeringWheel)
        {
            vehicle.InputMode = MobileInputMode.SteeringWheel;
            steering.SetActive(true);
            arrow.SetActive(false);
            if (!leaveTiltIcon) tilt.SetActive(false);
        }
        if (prefs.GetInt(Keys.MobileControl) == Arrows)
        {
            vehicle.InputMode = MobileInputMode.TouchScreenButtons;
            steering.SetActive(false);
            arrow.SetActive(true);
            if (!leaveTiltIcon) tilt.SetActive(false);
        }
        if (prefs.GetInt(Keys.MobileControl) == Tilt)
        {
            vehicle.InputMode = MobileInputMode.Gyroscope;
            steering.SetActive(false);
            arrow.SetActive(false);
            tilt.SetActive(true);
        }
    }

    /// <summary>A scheme button: stores the scheme, sets the mode, shows its icon and hides the other two.</summary>
    public static void Choose(GameRun run, int scheme, SceneObject steering, SceneObject arrow, SceneObject tilt)
    {
        var mode = ModeFor(scheme) ?? throw new ArgumentOutOfRangeException(nameof(scheme));
        run.Prefs.SetInt(Keys.MobileControl, scheme);
        run.Get<VehicleSettings>().InputMode = mode;
        steering.SetActive(scheme == SteeringWheel);
        arrow.SetActive(scheme == Arrows);
        tilt.SetActive(scheme == Tilt);
    }
}
