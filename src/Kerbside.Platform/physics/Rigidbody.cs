using System.Numerics;
using Kerbside.Platform.Engine;

namespace Kerbside.Platform.Physics;

/// <summary>Movement locks of a body, per axis.</summary>
[Flags]
public enum Constraints
{
    None = 0,
    FreezePositionX = 1, FreezePositionY = 2, FreezePositionZ = 4,
    FreezeRotationX = 8, FreezeRotationY = 16, FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode { Force, Impulse, Acceleration, VelocityChange }

/// <summary>
/// A rigid body on a scene object: its pose follows the physics world and the world follows the
/// object when the game moves it. Static bodies never move; kinematic ones are moved by the game (and
/// push dynamic ones); dynamic ones are moved by forces, gravity and contacts.
/// </summary>
public sealed partial class Rigidbody : Component
{
    /// <summary>Mass in kilograms.</summary>
    public float Mass { get; set; } = 1f;

    /// <summary>True: moved by the game, not by forces. Switching to false lets the body fall and tumble.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>A static body: level geometry that never moves.</summary>
    public bool IsStatic { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>
    /// Linear drag, per second: each physics step the velocity is multiplied by max(0, 1 − drag × step).
    /// 50 stops a car within a step; 0.01 barely slows it.
    /// </summary>
    public float LinearDrag { get; set; }

    /// <summary>Angular drag, per second, with the same meaning as <see cref="LinearDrag"/>.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public Constraints Constraints { get; set; }

    /// <summary>Locks all rotation (the garage camera's body, upright props).</summary>
    public bool FreezeRotation
    {
        get => (Constraints & Constraints.FreezeRotation) == Constraints.FreezeRotation;
        set => Constraints = value ? Constraints | Constraints.FreezeRotation : Constraints & ~Constraints.FreezeRotation;
    }

    /// <summary>Velocity in world units (metres) per second.</summary>
    public Vector3 LinearVelocity { get; set; }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>The unit forward vector of the body (its object's +z).</summary>
    public Vector3 Forward => Owner.Forward;

    /// <summary>Centre of mass in the object's frame.</summary>
    public Vector3 CenterOfMass { get; set; }
}
