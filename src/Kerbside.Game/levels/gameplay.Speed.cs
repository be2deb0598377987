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
    /// The most a speed may lie above the limit and still count as the limit, km/h: the float noise of a
    /// car held at 50 (its speed comes out a unit or two in the last place above, 50.000008), no more.
    /// </summary>
    public const float SpeedNoiseKmh = 2e-5f;

    /// <summary>
    /// Sets the warning from the car's speed, which has no sign: above the limit both are shown; at the
    /// limit or below both end hidden (at exactly the limit both steps run). A speed within float noise of
    /// the limit is the limit.
    /// </summary>
    public void speed_trigger()
    {
        float over = (CarDrive?.SpeedKmh ?? 0f) - SpeedLimitKmh;
        if (over >= -SpeedNoiseKmh)
        {
            speed_panel.SetActive(true);
            speed_sign.SetActive(true);
        }
        if (over <= SpeedNoiseKmh)
        {
            speed_panel.SetActive(false);
            speed_sign.SetActive(false);
        }
    }
}
