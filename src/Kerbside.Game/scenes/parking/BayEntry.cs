using Kerbside.Game.Levels;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Scenes.Parking;

/// <summary>
/// Keeps the bay's "car_parking" volume out of the world until the car, still being driven, stands
/// inside the lines and has all but stopped, so that a car touching the bay across a line, or rolling through it, never reaches
/// the volume. A trigger fires when any part of the car's hull overlaps it, so its size alone cannot
/// ask for a car inside the lines. Once the rule has used the volume up (hidden it), it stays hidden.
/// </summary>
public sealed class BayEntry : Component
{
    /// <summary>Speed below which a car inside the lines counts as parked, km/h.</summary>
    public const float ParkedBelowKmh = 3f;

    public BayLines Lines { get; set; } = null!;

    /// <summary>The "car_parking" volume; it starts hidden.</summary>
    public SceneObject Volume { get; set; } = null!;

    private bool shown;

    /// <summary>True once the rule on the car has used the volume up.</summary>
    public bool Used { get; private set; }

    protected override void OnFixedStep(float dt)
    {
        if (Used) return;
        if (shown && !Volume.ActiveSelf)
        {
            Used = true;
            return;
        }
        var car = Lines.Car ?? (Run.Instance<carparking>() is { cars.Count: > 0 } p ? p.Car : null);
        float kmh = car?.GetComponent<Rigidbody>()?.LinearVelocity.Length() * 3.6f ?? float.MaxValue;
        // Only a car being driven parks: one stopped by a failure (or a pause) in the lines does not.
        bool driven = car?.GetComponent<CarController>() is { EngineRunning: true };
        bool want = Lines.Inside && kmh < ParkedBelowKmh && driven;
        if (want == shown) return;
        shown = want;
        Volume.SetActive(want);
    }
}
