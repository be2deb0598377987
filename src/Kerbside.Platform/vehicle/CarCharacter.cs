namespace Kerbside.Platform.Vehicle;

/// <summary>
/// What one car has of its own, whatever handling preset it drives with: its mass, and its engine,
/// brakes, tyres and steering as shares of what the preset gives. The modes choose the preset (a road
/// preset for the school and the car parks, the drift preset on the drift courses); the car brings its
/// character to it, so a dearer car is quicker, stops shorter or grips harder on every preset.
/// </summary>
public sealed record CarCharacter
{
    /// <summary>The character that leaves the preset as it is, on a car of the standard mass.</summary>
    public static readonly CarCharacter Standard = new();

    /// <summary>Mass of the car, kilograms. Its springs and dampers are scaled with it, so every car rides at the same height.</summary>
    public float MassKg { get; init; } = CarSetup.CarMass;

    /// <summary>The engine's drive force, forwards and in reverse, as a share of the preset's (1 as the preset).</summary>
    public float Engine { get; init; } = 1f;

    /// <summary>The speed at which the engine stops pulling, as a share of the preset's top speed.</summary>
    public float TopSpeed { get; init; } = 1f;

    /// <summary>The brakes' force, as a share of the preset's.</summary>
    public float Brakes { get; init; } = 1f;

    /// <summary>The tyres' peak grip, front and rear, as a share of the preset's.</summary>
    public float Grip { get; init; } = 1f;

    /// <summary>The steering lock, at a crawl and at speed, as a share of the preset's.</summary>
    public float Steering { get; init; } = 1f;

    /// <summary>True when the character changes nothing of a preset.</summary>
    public bool IsStandard => this == Standard;

    /// <summary>The preset as this car drives it.</summary>
    public HandlingPreset Apply(HandlingPreset p) => IsStandard ? p : p with
    {
        EngineForce = p.EngineForce * Engine,
        ReverseForce = p.ReverseForce * Engine,
        TopSpeedKmh = p.TopSpeedKmh * TopSpeed,
        BrakeForce = p.BrakeForce * Brakes,
        FrontGrip = p.FrontGrip * Grip,
        RearGrip = p.RearGrip * Grip,
        MaxSteerDegrees = p.MaxSteerDegrees * Steering,
        HighSpeedSteerDegrees = p.HighSpeedSteerDegrees * Steering,
        // A car heavier than the standard one needs the force of its mass to brake with the engine as a standard car does.
        EngineBraking = p.EngineBraking * MassKg / CarSetup.CarMass,
    };
}
