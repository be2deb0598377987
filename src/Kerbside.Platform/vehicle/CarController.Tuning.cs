namespace Kerbside.Platform.Vehicle;

/// <summary>
/// The physics step's own tunables: what every car shares whatever its preset. The preset
/// (<see cref="HandlingPreset"/>) holds what makes one handling differ from another.
/// </summary>
public sealed partial class CarController
{
    /// <summary>Kilometres an hour in a metre a second.</summary>
    public const float KmhPerMs = 3.6f;

    /// <summary>Road speed at and above which the engine brakes with its full <see cref="HandlingPreset.EngineBraking"/>, km/h.</summary>
    public const float EngineBrakingFullKmh = 8f;

    /// <summary>Below this speed along a tyre, m/s, a car with the throttle shut is held still.</summary>
    public const float HoldStillSpeed = 0.12f;

    /// <summary>Per-second rates that the steering assist strengths scale.</summary>
    public const float AssistAngularRate = 4f, AssistLinearRate = 3f;

    /// <summary>How fast the steering rack turns the front wheels towards the angle asked for, degrees per second.</summary>
    public const float SteerRackRate = 220f;

    /// <summary>
    /// The engine's pull fades to nothing over the last part of its top speed: this share of the top
    /// speed forward, and of the reverse top speed backwards (0..1).
    /// </summary>
    public const float DriveFadeShare = 0.2f, ReverseFadeShare = 0.3f;

    /// <summary>Below this forward speed, m/s, a throttle pressed backwards counts as reversing (the reversing lamps).</summary>
    public const float ReversingSpeed = 0.5f;

    /// <summary>A brake pedal pressed beyond this (0..1) lights the brake lamps.</summary>
    public const float BrakeLampPedal = 0.05f;

    /// <summary>Share of the brake force on the front axle and on the rear axle (0..1).</summary>
    public const float FrontBrakeShare = 0.6f, RearBrakeShare = 0.4f;

    /// <summary>Share of an axle's drive or brake force on each of its two wheels.</summary>
    public const float AxleWheelShare = 0.5f;

    /// <summary>Share of the engine braking at each of the four wheels.</summary>
    public const float EngineBrakingWheelShare = 0.25f;

    /// <summary>
    /// Speed along the tyre under which its slip is measured as if it rolled at this speed, m/s: a
    /// crawling wheel pushed sideways is not taken for a slide.
    /// </summary>
    public const float SlipSpeedFloor = 2f;

    /// <summary>Past its peak slip, a tyre's grip falls to <see cref="HandlingPreset.SlideGrip"/> over this many peaks more.</summary>
    public const float SlideFadePeaks = 2f;

    /// <summary>Least grip a loaded tyre is given in the friction circle, newtons (never a division by nothing).</summary>
    public const float LeastGripLimit = 1e-3f;

    /// <summary>A brake pedal beyond this (0..1) locks a wheel rolling slower than <see cref="LockSpeed"/>.</summary>
    public const float LockPedal = 0.9f;

    /// <summary>Speed along the tyre under which a hard brake locks the wheel, m/s.</summary>
    public const float LockSpeed = 0.5f;

    /// <summary>A brake pedal beyond this (0..1) that asks more than the tyre grips skids it along.</summary>
    public const float SkidPedal = 0.6f;

    /// <summary>Air drag is left out below this speed, m/s.</summary>
    public const float AirDragLeastSpeed = 0.1f;

    /// <summary>The steering assists work only with at least this many wheels on the ground.</summary>
    public const int AssistWheels = 2;

    /// <summary>The linear assist leaves the motion alone below this speed over the ground, m/s.</summary>
    public const float AssistLeastSpeed = 1f;

    /// <summary>Past this slip angle, degrees, the car is going backwards rather than sliding: the slide limiter lets it be.</summary>
    public const float SlideHoldLimit = 120f;
}
