namespace Kerbside.Platform.Vehicle;

/// <summary>
/// One handling preset of the car controller. Grip values are friction coefficients (tyre force over
/// wheel load); forces are totals for the car in newtons.
/// </summary>
public sealed record HandlingPreset
{
    public required string Name { get; init; }

    /// <summary>Drive force at the wheels at full throttle, newtons.</summary>
    public float EngineForce { get; init; }

    /// <summary>Drive force in reverse at full (negative) throttle, newtons.</summary>
    public float ReverseForce { get; init; }

    /// <summary>Speed at which the engine stops pulling, km/h.</summary>
    public float TopSpeedKmh { get; init; }

    /// <summary>Top speed in reverse, km/h.</summary>
    public float ReverseTopSpeedKmh { get; init; }

    /// <summary>Share of the drive on the rear axle, 0 (front-wheel drive) to 1 (rear-wheel drive).</summary>
    public float RearDriveShare { get; init; }

    /// <summary>Braking force at full brake, newtons; 60 % of it on the front axle.</summary>
    public float BrakeForce { get; init; }

    /// <summary>Peak grip of the front and rear tyres, friction coefficients.</summary>
    public float FrontGrip { get; init; }
    public float RearGrip { get; init; }

    /// <summary>Lateral force per unit of load per unit of slip (tan of the slip angle), 1/rad; higher is sharper.</summary>
    public float CorneringStiffness { get; init; }

    /// <summary>Grip left to a tyre sliding well past its peak, as a fraction of the peak (0..1).</summary>
    public float SlideGrip { get; init; }

    /// <summary>Lateral grip a tyre keeps while drive or brakes use all its grip, as a fraction of what it would have (0..1).</summary>
    public float PowerSlideGrip { get; init; }

    /// <summary>Lateral grip of the rear tyres while the handbrake holds them, as a fraction (0..1).</summary>
    public float HandbrakeRearGrip { get; init; }

    /// <summary>How hard the handbrake holds the rear wheels, as a fraction of their grip (0..1).</summary>
    public float HandbrakeStrength { get; init; }

    /// <summary>Steering lock at walking pace and at and above <see cref="SteerFadeKmh"/>, degrees.</summary>
    public float MaxSteerDegrees { get; init; }
    public float HighSpeedSteerDegrees { get; init; }
    public float SteerFadeKmh { get; init; }

    /// <summary>Built-in yaw damping, per second (the car's own stability aid, added to the steering assists).</summary>
    public float YawDamping { get; init; }

    /// <summary>Built-in pull of the motion towards the heading, per second (added to the linear assist).</summary>
    public float SlipCorrection { get; init; }

    /// <summary>
    /// Slide limiter: past this slip angle, degrees, the car's spin is pulled back at <see cref="SlideHoldRate"/>
    /// per second per radian beyond it, so that a slide holds instead of turning into a spin.
    /// </summary>
    public float SlideHoldAngle { get; init; } = 90f;
    public float SlideHoldRate { get; init; }

    /// <summary>Air drag: force = this × speed², newtons per (m/s)².</summary>
    public float AirDrag { get; init; }

    /// <summary>
    /// Engine braking with the throttle shut, newtons, in full from <see cref="CarController.EngineBrakingFullKmh"/>
    /// and less at a crawl; with the rolling resistance and the air it stops a car from 30 km/h in
    /// about 35 m, as a small car in gear would.
    /// </summary>
    public float EngineBraking { get; init; }

    /// <summary>Rolling resistance of the tyres: force over wheel load.</summary>
    public float RollingResistance { get; init; } = 0.015f;
}

/// <summary>The table of handling presets: 0 road, 1 sport, 2 drift.</summary>
public static class HandlingPresets
{
    /// <summary>Stable and forgiving: all-wheel drive, rear grip above front (it understeers), an aid that keeps the tail in line.</summary>
    public static readonly HandlingPreset Road = new()
    {
        Name = "road",
        EngineForce = 6000f, ReverseForce = 4000f, TopSpeedKmh = 140f, ReverseTopSpeedKmh = 25f, RearDriveShare = 0.5f,
        BrakeForce = 11000f, FrontGrip = 1.0f, RearGrip = 1.1f, CorneringStiffness = 9f, SlideGrip = 0.9f, PowerSlideGrip = 0.35f,
        HandbrakeRearGrip = 0.85f, HandbrakeStrength = 0.5f,
        MaxSteerDegrees = 36f, HighSpeedSteerDegrees = 8f, SteerFadeKmh = 110f,
        YawDamping = 1.5f, SlipCorrection = 2.5f, SlideHoldAngle = 20f, SlideHoldRate = 10f, AirDrag = 0.45f, EngineBraking = 1000f,
    };

    /// <summary>Sharper and quicker: more power, mostly rear drive, less of the aid.</summary>
    public static readonly HandlingPreset Sport = new()
    {
        Name = "sport",
        EngineForce = 8500f, ReverseForce = 4500f, TopSpeedKmh = 190f, ReverseTopSpeedKmh = 28f, RearDriveShare = 0.7f,
        BrakeForce = 13000f, FrontGrip = 1.1f, RearGrip = 1.1f, CorneringStiffness = 11f, SlideGrip = 0.85f, PowerSlideGrip = 0.45f,
        HandbrakeRearGrip = 0.6f, HandbrakeStrength = 0.7f,
        MaxSteerDegrees = 34f, HighSpeedSteerDegrees = 7f, SteerFadeKmh = 130f,
        YawDamping = 0.6f, SlipCorrection = 0.8f, SlideHoldAngle = 40f, SlideHoldRate = 6f, AirDrag = 0.38f, EngineBraking = 1050f,
    };

    /// <summary>
    /// Slides that hold: rear-wheel drive with more power, less rear grip than front and a tail that
    /// lets go under the handbrake, and a wide steering lock to catch the slide with.
    /// </summary>
    public static readonly HandlingPreset Drift = new()
    {
        Name = "drift",
        EngineForce = 8000f, ReverseForce = 4500f, TopSpeedKmh = 170f, ReverseTopSpeedKmh = 28f, RearDriveShare = 1f,
        BrakeForce = 12000f, FrontGrip = 1.15f, RearGrip = 0.85f, CorneringStiffness = 10f, SlideGrip = 0.8f, PowerSlideGrip = 0.7f,
        HandbrakeRearGrip = 0.25f, HandbrakeStrength = 0.8f,
        MaxSteerDegrees = 45f, HighSpeedSteerDegrees = 20f, SteerFadeKmh = 120f,
        YawDamping = 0f, SlipCorrection = 0f, SlideHoldAngle = 38f, SlideHoldRate = 8f, AirDrag = 0.38f, EngineBraking = 1050f,
    };

    private static readonly HandlingPreset[] table = [Road, Sport, Drift];

    public static int Count => table.Length;

    /// <summary>The preset with the index; an index outside the table falls back to the road preset.</summary>
    public static HandlingPreset Get(int index) => (uint)index < (uint)table.Length ? table[index] : Road;
}
