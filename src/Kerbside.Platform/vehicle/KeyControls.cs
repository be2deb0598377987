using Kerbside.Platform.Engine;

namespace Kerbside.Platform.Vehicle;

/// <summary>
/// What a keyboard gives the car: keys that are either down or up, turned into a drive input the way
/// a player's key presses are. The steering eases in while a key is held (slower at speed) and back to
/// the middle when it is let go; the brake key brakes while the car rolls forwards and reverses once it
/// has stopped, and the throttle key the other way round. The player's controls and the autopilot that
/// drives with keys only both go through it, so neither can do what the other cannot.
/// </summary>
public struct KeyControls
{
    /// <summary>Steering: how fast it turns in at a standstill and at speed, and returns to centre, per second.</summary>
    public const float SteerInRate = 3.2f, SteerInRateAtSpeed = 1.4f, SteerReturnRate = 5f;

    /// <summary>Speed at which the steering turns in at its slowest, km/h.</summary>
    public const float SteerRateFadeKmh = 100f;

    /// <summary>Below this forward speed, m/s, the brake key reverses instead of braking (and the throttle key the other way).</summary>
    public const float ReverseThreshold = 0.5f;

    /// <summary>The steering the keys have worked up so far, −1 (full left) to 1 (full right).</summary>
    public float Steer { get; private set; }

    /// <summary>
    /// One physics step of the steering keys: <paramref name="want"/> is −1 (left held), 0 or 1 (right
    /// held), <paramref name="sensitivity"/> the player's steering sensitivity. Returns the steering now.
    /// </summary>
    public float SteerStep(float want, float kmh, float sensitivity, float dt)
    {
        float inRate = sensitivity * (SteerInRate + (SteerInRateAtSpeed - SteerInRate) * MathUtil.Clamp01(kmh / SteerRateFadeKmh));
        bool turningIn = want != 0f && (Steer == 0f || MathF.Sign(want) == MathF.Sign(Steer));
        Steer = MathUtil.MoveTowards(Steer, want, (turningIn ? inRate : SteerReturnRate) * dt);
        return Steer;
    }

    /// <summary>
    /// Throttle and brake from the forward and back controls (0..1 each: a key is 0 or 1, a trigger
    /// anything between) at the car's forward speed, m/s.
    /// </summary>
    public static (float Throttle, float Brake) Pedals(float forward, float back, float vForward)
    {
        float throttle = 0f, brake = 0f;
        if (forward > 0f && back > 0f) { throttle = forward; brake = back; }
        else if (back > 0f)
        {
            if (vForward > ReverseThreshold) brake = back;
            else throttle = -back;
        }
        else if (forward > 0f)
        {
            if (vForward < -ReverseThreshold) brake = forward;
            else throttle = forward;
        }
        return (throttle, brake);
    }
}
