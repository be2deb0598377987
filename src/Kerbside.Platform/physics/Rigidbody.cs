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
    private float mass = 1f;
    private bool isKinematic;
    private bool isStatic;
    private bool useGravity = true;
    private Constraints constraints;
    private Vector3 linearVelocity;
    private Vector3 angularVelocity;
    private Vector3 centerOfMass;

    /// <summary>Mass in kilograms.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            float m = float.IsFinite(value) && value > 1e-4f ? value : 1e-4f;
            if (m == mass) return;
            mass = m;
            World?.RebuildShapes(this);
        }
    }

    /// <summary>True: moved by the game, not by forces. Switching to false lets the body fall and tumble.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            World?.ApplyMotionType(this);
        }
    }

    /// <summary>A static body: level geometry that never moves.</summary>
    public bool IsStatic
    {
        get => isStatic;
        set
        {
            if (isStatic == value) return;
            isStatic = value;
            World?.ApplyMotionType(this);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Handle is { } b) b.AffectedByGravity = value;
        }
    }

    /// <summary>
    /// Linear drag, per second: each physics step the velocity is multiplied by max(0, 1 − drag × step).
    /// 50 stops a car within a step; 0.01 barely slows it.
    /// </summary>
    public float LinearDrag { get; set; }

    /// <summary>Angular drag, per second, with the same meaning as <see cref="LinearDrag"/>.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Movement locks; setting <see cref="Constraints.None"/> releases every axis.</summary>
    public Constraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            World?.ApplyConstraints(this);
        }
    }

    /// <summary>Locks all rotation (the garage camera's body, upright props).</summary>
    public bool FreezeRotation
    {
        get => (Constraints & Constraints.FreezeRotation) == Constraints.FreezeRotation;
        set => Constraints = value ? Constraints | Constraints.FreezeRotation : Constraints & ~Constraints.FreezeRotation;
    }

    /// <summary>Velocity in world units (metres) per second.</summary>
    public Vector3 LinearVelocity
    {
        get => Handle is { } b && !isStatic ? b.Velocity.ToV() : linearVelocity;
        set
        {
            linearVelocity = isStatic ? Vector3.Zero : Mask(value, Constraints.FreezePositionX);
            if (Handle is { } b && !isStatic) b.Velocity = linearVelocity.ToJ();
            kinematicMove = false;
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Handle is { } b && !isStatic ? b.AngularVelocity.ToV() : angularVelocity;
        set
        {
            angularVelocity = isStatic ? Vector3.Zero : Mask(value, Constraints.FreezeRotationX);
            if (Handle is { } b && !isStatic) b.AngularVelocity = angularVelocity.ToJ();
            kinematicTurn = false;
        }
    }

    /// <summary>The unit forward vector of the body (its object's +z).</summary>
    public Vector3 Forward => Owner.Forward;

    /// <summary>Centre of mass in the object's frame, in metres (a car's sits low, so it does not roll over).</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            if (value == centerOfMass) return;
            centerOfMass = value;
            World?.RebuildShapes(this);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Owner.TransformPoint(centerOfMass);

    /// <summary>True while the body takes part in a physics world (its object is shown and it has a world).</summary>
    public bool IsInWorld => Handle is not null;

    internal Vector3 StoredLinearVelocity => linearVelocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;

    /// <summary>Keeps the velocities for when the body leaves the world (hidden) and comes back.</summary>
    internal void StoreVelocities()
    {
        if (Handle is not { } b || isStatic) return;
        linearVelocity = b.Velocity.ToV();
        angularVelocity = b.AngularVelocity.ToV();
    }

    // Velocity components on locked axes are zero; bit 0 of the mask group is the X lock.
    private Vector3 Mask(Vector3 v, Constraints xLock)
    {
        int shift = xLock == Constraints.FreezePositionX ? 0 : 3;
        int c = (int)constraints >> shift;
        if ((c & 1) != 0) v.X = 0;
        if ((c & 2) != 0) v.Y = 0;
        if ((c & 4) != 0) v.Z = 0;
        return v;
    }

    protected override void OnShown() => PhysicsWorld.Of(Scene).Register(this);
    protected override void OnHidden() => World?.Unregister(this);
    protected override void OnDestroyed() => World?.Unregister(this);
}
