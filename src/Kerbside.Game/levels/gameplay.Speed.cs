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
    /// limit or below both end hidden (at exactly the limit both steps run). The speed is taken to a
    /// tenth of a km/h, as a driver reads it: a car held at 50 must not be warned for the float noise
    /// of its velocity (50.000008).
    /// </summary>
    public void speed_trigger()
    {
        float v = ReadableKmh(CarDrive?.SpeedKmh ?? 0f);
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

    /// <summary>A speed as the driver can see it: rounded to 0.1 km/h.</summary>
    public static float ReadableKmh(float kmh) => MathF.Round(kmh * 10f, MidpointRounding.AwayFromZero) / 10f;
}
