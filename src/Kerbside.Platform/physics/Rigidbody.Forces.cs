using System.Numerics;
using Jitter2.LinearMath;
using Kerbside.Platform.Engine;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Platform.Physics;

public sealed partial class Rigidbody
{
    internal JBody? Handle;
    internal PhysicsWorld? World;
    internal readonly List<Collider> Colliders = new(2);

    // A kinematic move asked for this step, turned into a velocity for the step and cleared after it.
    internal bool kinematicMove, kinematicTurn, movedLastStep;
    internal Vector3 moveTarget;
    internal Quaternion turnTarget;

    // The pose the world last wrote to the object: a different version means the game moved it.
    internal int syncedPoseVersion = -1;

    // Where the body was when the trigger volumes last tested it, and in which test (see PhysicsWorld.FindTriggerEvents).
    internal JVector triggerTestedAt;
    internal JQuaternion triggerTestedTurn;
    internal long triggerTest = -1;

    /// <summary>
    /// Pushes the body: <see cref="ForceMode.Force"/> in newtons for one physics step, <see cref="ForceMode.Acceleration"/>
    /// in m/s² for one step whatever the mass, <see cref="ForceMode.Impulse"/> in N·s, <see cref="ForceMode.VelocityChange"/> in m/s.
    /// Only dynamic bodies move; forces are meant for <see cref="Component"/>s' physics steps.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Handle is not { } b || !IsDynamicNow) return;
        var impulse = ToImpulse(force, mode).ToJ();
        b.ApplyImpulse(impulse, true);
    }

    /// <summary>Pushes the body at a world point, which also turns it (units as in <see cref="AddForce"/>).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (Handle is not { } b || !IsDynamicNow) return;
        var impulse = ToImpulse(force, mode).ToJ();
        var at = worldPoint.ToJ();
        b.ApplyImpulse(impulse, at, true);
    }

    /// <summary>Turns the body: torque in N·m for one step (or the angular equivalents of the other modes), world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Handle is not { } b || !IsDynamicNow) return;
        Vector3 angularImpulse = mode switch
        {
            ForceMode.Force => torque * Clock.FixedStep,
            ForceMode.Impulse => torque,
            // Acceleration and velocity change act on the angular velocity directly.
            _ => Vector3.Zero,
        };
        if (mode is ForceMode.Acceleration or ForceMode.VelocityChange)
        {
            var dw = mode == ForceMode.Acceleration ? torque * Clock.FixedStep : torque;
            b.AngularVelocity = (b.AngularVelocity.ToV() + dw).ToJ();
            return;
        }
        // Δω = I⁻¹ · L, with the world-space inverse inertia of the body.
        ref var data = ref b.Data;
        var dwj = Jitter2.LinearMath.JVector.Transform(angularImpulse.ToJ(), data.InverseInertiaWorld);
        b.AngularVelocity = b.AngularVelocity + dwj;
    }

    /// <summary>Velocity in m/s of a world point fixed to the body (a wheel's contact point).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        var v = LinearVelocity;
        var w = AngularVelocity;
        var com = Handle is { } b ? b.Position.ToV() : WorldCenterOfMass;
        return v + Vector3.Cross(w, worldPoint - com);
    }

    /// <summary>
    /// Moves a kinematic body to a world position over the coming physics step, so that it pushes what it
    /// meets on the way. Other bodies are set there at once.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (Handle is not null && isKinematic && !isStatic)
        {
            moveTarget = position;
            kinematicMove = true;
            return;
        }
        Owner.Position = position;
    }

    /// <summary>Turns a kinematic body to a world rotation over the coming physics step; other bodies turn at once.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (Handle is not null && isKinematic && !isStatic)
        {
            turnTarget = Quaternion.Normalize(rotation);
            kinematicTurn = true;
            return;
        }
        Owner.Rotation = rotation;
    }

    internal bool IsDynamicNow => !isKinematic && !isStatic;

    private Vector3 ToImpulse(Vector3 f, ForceMode mode) => mode switch
    {
        ForceMode.Force => f * Clock.FixedStep,
        ForceMode.Acceleration => f * (mass * Clock.FixedStep),
        ForceMode.Impulse => f,
        _ => f * mass,
    };
}
