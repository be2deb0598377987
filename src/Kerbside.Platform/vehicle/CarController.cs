using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;

namespace Kerbside.Platform.Vehicle;

/// <summary>What the driver asks of the car this physics step.</summary>
public record struct DriveInput(float Throttle, float Brake, float Steer, bool Handbrake)
{
    /// <summary>Throttle 0..1 forward; a negative value drives in reverse.</summary>
    public float Throttle = Throttle;
    /// <summary>Brake 0..1.</summary>
    public float Brake = Brake;
    /// <summary>Steering −1 (full left) to 1 (full right).</summary>
    public float Steer = Steer;
    public bool Handbrake = Handbrake;
}

/// <summary>
/// The car controller on a car's dynamic body: four ray-cast wheels with suspension and tyre grip,
/// throttle, brake, reverse, handbrake and speed-sensitive steering. While the engine is not running
/// no drive input reaches the car.
/// </summary>
public sealed partial class CarController : Component
{
    /// <summary>False: no drive input reaches the car.</summary>
    public bool EngineRunning { get; set; } = true;

    /// <summary>The drive input for the coming physics steps (set by the player's controls or the autopilot).</summary>
    public DriveInput Input { get; set; }

    /// <summary>The car's own handling preset, used unless the global override is on.</summary>
    public int OwnPreset { get; set; }

    /// <summary>Steering assist that damps spin (0 none, 1 strong).</summary>
    public float SteeringAssistAngular { get; set; }

    /// <summary>Steering assist that pulls the motion toward the heading (0 none, 1 strong).</summary>
    public float SteeringAssistLinear { get; set; }

    /// <summary>The player's car: it becomes the active player car of the run while it lives.</summary>
    public bool IsPlayer
    {
        get => isPlayer;
        set
        {
            isPlayer = value;
            if (value && Owner is { ActiveInHierarchy: true } && !IsDestroyed) Run.Get<VehicleSettings>().ActivePlayerCar = this;
        }
    }

    private bool isPlayer;

    public Rigidbody? Body => Owner.GetComponent<Rigidbody>();

    /// <summary>Speed in km/h: |velocity| × 3.6, never negative, whichever way the car moves.</summary>
    public float SpeedKmh => Body is { } b ? b.LinearVelocity.Length() * 3.6f : 0f;

    /// <summary>
    /// What this car has of its own (mass, engine, brakes, grip, steering) on whichever preset it drives
    /// with. Setting it gives the car's body its mass, and its springs and dampers the rates that carry it.
    /// </summary>
    public CarCharacter Character
    {
        get => character;
        set
        {
            character = value ?? CarCharacter.Standard;
            float share = character.MassKg / CarSetup.CarMass;
            SpringRate = StandardSpringRate * share;
            DamperRate = StandardDamperRate * share;
            if (Body is { } rb) rb.Mass = character.MassKg;
        }
    }

    private CarCharacter character = CarCharacter.Standard;
    private (HandlingPreset Preset, CarCharacter Character, HandlingPreset Applied) handling;

    /// <summary>The handling the car drives with now: the preset after the global override, with the car's character.</summary>
    public HandlingPreset Handling
    {
        get
        {
            var p = HandlingPresets.Get(EffectivePreset);
            if (character.IsStandard) return p;
            if (!ReferenceEquals(handling.Preset, p) || !ReferenceEquals(handling.Character, character))
                handling = (p, character, character.Apply(p));
            return handling.Applied;
        }
    }

    /// <summary>The preset the car drives with now, after the global override.</summary>
    public int EffectivePreset
    {
        get
        {
            var s = Run.Get<VehicleSettings>();
            return s.OverridePreset ? s.SelectedPreset : OwnPreset;
        }
    }
}
