using Kerbside.Platform.Engine;

namespace Kerbside.Game.Levels;

// The speeding warning inside a speed-limit zone.
public sealed partial class gameplay
{
    /// <summary>Speed limit of the zones, in km/h.</summary>
    public const float SpeedLimitKmh = 50f;

    public SceneObject speed_panel = null!;
    public SceneObject speed_sign = null!;

    /// <summary>
    /// Sets the warning from the car's speed, which has no sign: above the limit both are shown; at the
    /// limit or below both end hidden (at exactly the limit both steps run).
    /// </summary>
    public void speed_trigger()
    {
        float v = CarDrive?.SpeedKmh ?? 0f;
        if (v >= SpeedLimitKmh)
        {
            speed_panel.SetActive(true);
            speed_sign.SetActive(true);
        }
        if (v <= SpeedLimitKmh)
        {
            speed_panel.SetActive(false);
            speed_sign.SetActive(false);
        }
    }
}
