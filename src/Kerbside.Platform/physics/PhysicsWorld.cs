using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kerbside.Platform.Engine;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Platform.Physics;

/// <summary>
/// The physics world of one scene, made when its first body or collider appears and disposed with the
/// scene. Each physics step: the poses the game set are taken over, the world moves single-threaded
/// (so the same inputs give the same run), drag is applied, the poses go back to the objects, then
/// trigger and collision events reach the components. Trigger volumes are not engine bodies: they are
/// tested against the moving bodies only, so a level full of static boxes costs nothing for them.
/// </summary>
internal sealed partial class PhysicsWorld : IPhysicsWorld
{
    private readonly Scene scene;
    private readonly World world;
    private readonly List<Rigidbody> bodies = new(64);
    private readonly List<Collider> colliders = new(512);
    private readonly List<Collider> pending = new(64);
    private readonly List<Collider> statics = new(512);
    private readonly List<Rigidbody> massDirty = new(8);
    private readonly Dictionary<ulong, Collider> byShape = new(512);
    private bool rebindAll;
    private bool disposed;

    private PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        // The regular solver orders its contacts differently from one process to the next, so the same
        // inputs could knock a cone another way and end a drift course elsewhere; the repeatable order
        // keeps every run of a level the same, which the autopilot, the window tests and replays rely on.
        world = new World { AllowDeactivation = true, SolveMode = SolveMode.Deterministic };
        beginCollide = OnBeginCollide;
        endCollide = OnEndCollide;
        rayPre = RayPreFilter;
    }

    /// <summary>The scene's world, made on first use.</summary>
    public static PhysicsWorld Of(Scene scene)
    {
        if (scene.Physics is PhysicsWorld w) return w;
        if (scene.Physics is not null) throw new InvalidOperationException("The scene already has another physics world.");
        var made = new PhysicsWorld(scene);
        scene.Physics = made;
        return made;
    }

    public int BodyCount => bodies.Count;

    /// <summary>The bodies in the order they joined the world (the state hash walks them).</summary>
    internal IReadOnlyList<Rigidbody> Bodies => bodies;
    public int StaticColliderCount => statics.Count;
    public int TriggerCount => triggers.Count;

    // ---- registration -------------------------------------------------------------------------

    public void Register(Rigidbody rb)
    {
        if (disposed || rb.World is not null) return;
        rb.World = this;
        layout++;
        var b = world.CreateRigidBody();
        b.Tag = rb;
        b.Damping = (0f, 0f); // drag is ours, with its own meaning
        b.Position = rb.WorldCenterOfMass.ToJ();
        b.Orientation = rb.Owner.Rotation.ToJ();
        b.AffectedByGravity = rb.UseGravity;
        rb.Handle = b;
        b.MotionType = MotionOf(rb);
        b.AllowedMotion = AxesOf(rb.Constraints);
        b.SetMassInertia(rb.Mass);
        if (!rb.IsStatic)
        {
            b.Velocity = rb.StoredLinearVelocity.ToJ();
            b.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
        b.BeginCollide += beginCollide;
        b.EndCollide += endCollide;
        rb.syncedPoseVersion = rb.Owner.PoseVersion;
        bodies.Add(rb);
        rebindAll = true; // colliders under it now belong to it
    }

    public void Unregister(Rigidbody rb)
    {
        if (rb.World != this) return;
        if (scene.IsUnloaded) return; // the whole world goes with the scene
        layout++;
        rb.StoreVelocities();
        DropPairs(rb);
        for (int i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.Colliders[i];
            Detach(c);
            if (c.World == this && !pending.Contains(c)) pending.Add(c);
        }
        // Triggers riding on this body deliver to it no more.
        for (int i = 0; i < triggers.Count; i++)
            if (triggers[i].Bound == rb) triggers[i].Bound = null;
        bodies.Remove(rb);
        massDirty.Remove(rb);
        if (!disposed && rb.Handle is { } b)
        {
            b.BeginCollide -= beginCollide;
            b.EndCollide -= endCollide;
            world.Remove(b);
        }
        rb.Handle = null;
        rb.World = null;
        rb.kinematicMove = rb.kinematicTurn = rb.movedLastStep = false;
        rebindAll = true;
    }

    public void Register(Collider c)
    {
        if (disposed || c.World is not null) return;
        c.World = this;
        colliders.Add(c);
        pending.Add(c);
    }

    public void Unregister(Collider c)
    {
        if (c.World != this) return;
        if (scene.IsUnloaded) return;
        Detach(c);
        colliders.Remove(c);
        pending.Remove(c);
        c.World = null;
    }

    /// <summary>A collider's shape changed: it is made anew at the next step.</summary>
    public void Rebind(Collider c)
    {
        if (c.World != this) return;
        Detach(c);
        if (!pending.Contains(c)) pending.Add(c);
    }

    /// <summary>Mass or centre of mass changed: the body's shapes are laid out again.</summary>
    public void RebuildShapes(Rigidbody rb)
    {
        if (rb.World != this || rb.Handle is not { } b) return;
        for (int i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.Colliders[i];
            Detach(c);
            if (!pending.Contains(c)) pending.Add(c);
        }
        b.Position = rb.WorldCenterOfMass.ToJ();
        rb.syncedPoseVersion = rb.Owner.PoseVersion;
        if (!massDirty.Contains(rb)) massDirty.Add(rb);
    }

    public void ApplyMotionType(Rigidbody rb)
    {
        if (rb.Handle is not { } b) return;
        var type = MotionOf(rb);
        if (b.MotionType == type) return;
        b.MotionType = type;
        b.AffectedByGravity = rb.UseGravity;
        if (type == MotionType.Dynamic)
        {
            b.SetMassInertia(rb.Mass);
            b.SetActivationState(true);
        }
        rb.kinematicMove = rb.kinematicTurn = rb.movedLastStep = false;
    }

    public void ApplyConstraints(Rigidbody rb)
    {
        if (rb.Handle is not { } b) return;
        b.AllowedMotion = AxesOf(rb.Constraints);
        b.SetActivationState(true);
    }

    private static MotionType MotionOf(Rigidbody rb) =>
        rb.IsStatic ? MotionType.Static : rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;

    // The lock flags and the engine's motion axes share their bit layout.
    private static MotionAxes AxesOf(Constraints c) => (MotionAxes)((int)MotionAxes.All & ~(int)c);

    // ---- binding colliders to bodies ----------------------------------------------------------

    /// <summary>Binds what is waiting to be bound; runs before every step and query.</summary>
    internal void Sync()
    {
        if (rebindAll)
        {
            rebindAll = false;
            layout++;
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (pending.Contains(c)) continue;
                var want = FindBody(c);
                if (c.IsTrigger) { c.Bound = want; continue; }
                if (want != c.Bound)
                {
                    Detach(c);
                    pending.Add(c);
                }
            }
        }
        if (pending.Count > 0)
        {
            for (int i = 0; i < pending.Count; i++) Bind(pending[i]);
            pending.Clear();
        }
        if (massDirty.Count > 0)
        {
            for (int i = 0; i < massDirty.Count; i++)
                if (massDirty[i].Handle is { } b) b.SetMassInertia(massDirty[i].Mass);
            massDirty.Clear();
        }
    }

    private Rigidbody? FindBody(Collider c)
    {
        for (var o = c.Owner; o is not null; o = o.Parent)
        {
            var cs = o.Components;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is Rigidbody rb && rb.World == this && rb.Handle is not null) return rb;
        }
        return null;
    }

    private void Bind(Collider c)
    {
        if (c.World != this || c.JShape is not null) return;
        layout++;
        var rb = FindBody(c);
        if (c.IsTrigger)
        {
            AddTrigger(c, rb);
            return;
        }
        var baseShape = c.MakeShape();
        if (rb is null)
        {
            var b = world.CreateRigidBody();
            b.Tag = c;
            b.AddShape(baseShape, MassInertiaUpdateMode.Preserve);
            b.MotionType = MotionType.Static;
            b.Position = c.Owner.TransformPoint(c.Center).ToJ();
            b.Orientation = c.Owner.Rotation.ToJ();
            b.Friction = MathF.Max(0f, c.Friction);
            b.Restitution = Math.Clamp(c.Restitution, 0f, 1f);
            c.OwnStatic = b;
            c.JShape = baseShape;
            c.staticPoseVersion = c.Owner.PoseVersion;
            statics.Add(c);
        }
        else
        {
            var body = rb.Handle!;
            // The shape sits in the body's frame, whose origin is the centre of mass.
            var bodyRot = rb.Owner.Rotation;
            var inv = Quaternion.Inverse(bodyRot);
            var local = Vector3.Transform(c.Owner.TransformPoint(c.Center) - rb.WorldCenterOfMass, inv);
            var relRot = Quaternion.Normalize(inv * c.Owner.Rotation);
            RigidBodyShape shape = baseShape;
            bool turned = MathF.Abs(relRot.W) < 0.99999f;
            if (turned)
                shape = new TransformedShape(baseShape, local.ToJ(), JMatrix.CreateFromQuaternion(relRot.ToJ()));
            else if (local.LengthSquared() > 1e-10f)
                shape = new TransformedShape(baseShape, local.ToJ());
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            if (rb.Colliders.Count == 0)
            {
                body.Friction = MathF.Max(0f, c.Friction);
                body.Restitution = Math.Clamp(c.Restitution, 0f, 1f);
            }
            rb.Colliders.Add(c);
            c.Bound = rb;
            c.JShape = shape;
            if (!massDirty.Contains(rb)) massDirty.Add(rb);
        }
        byShape[c.JShape.ShapeId] = c;
    }

    private void Detach(Collider c)
    {
        layout++;
        if (c.TriggerIndex >= 0)
        {
            RemoveTrigger(c);
        }
        else if (c.OwnStatic is { } own)
        {
            if (c.JShape is not null) byShape.Remove(c.JShape.ShapeId);
            statics.Remove(c);
            if (!disposed) world.Remove(own);
        }
        else if (c.Bound is { } rb && c.JShape is { } shape)
        {
            byShape.Remove(shape.ShapeId);
            DropPairs(c);
            rb.Colliders.Remove(c);
            if (!disposed && rb.Handle is { } b && shape.RigidBody == b)
            {
                b.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                if (!massDirty.Contains(rb)) massDirty.Add(rb);
            }
        }
        c.OwnStatic = null;
        c.JShape = null;
        c.Bound = null;
    }

    // ---- the step -----------------------------------------------------------------------------

    public void Step(float dt)
    {
        if (disposed || dt <= 0f) return;
        Sync();
        BeforeStep(dt);
        collisions.Clear();
        world.Step(dt, false);
        AfterStep(dt);
        FindTriggerEvents();
        Deliver();
    }

    private void BeforeStep(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.Handle!;
            var owner = rb.Owner;
            if (owner.PoseVersion != rb.syncedPoseVersion)
            {
                // The game moved the object: the body goes where it was put.
                b.Position = rb.WorldCenterOfMass.ToJ();
                b.Orientation = owner.Rotation.ToJ();
                rb.syncedPoseVersion = owner.PoseVersion;
            }
            if (!rb.IsKinematic || rb.IsStatic) continue;
            if (rb.kinematicMove || rb.kinematicTurn)
            {
                var rot = rb.kinematicTurn ? rb.turnTarget : owner.Rotation;
                if (rb.kinematicMove)
                {
                    var target = rb.moveTarget + Vector3.Transform(rb.CenterOfMass, rot);
                    b.Velocity = ((target - b.Position.ToV()) / dt).ToJ();
                }
                else b.Velocity = JVector.Zero;
                if (rb.kinematicTurn)
                {
                    var delta = Quaternion.Normalize(rb.turnTarget * Quaternion.Inverse(b.Orientation.ToQ()));
                    if (delta.W < 0) delta = -delta;
                    float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                    float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
                    var axis = s > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / s : Vector3.Zero;
                    b.AngularVelocity = (axis * (angle / dt)).ToJ();
                }
                else b.AngularVelocity = JVector.Zero;
                rb.kinematicMove = rb.kinematicTurn = false;
                rb.movedLastStep = true;
            }
            else if (rb.movedLastStep)
            {
                // A follower that stopped asking holds still.
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                rb.movedLastStep = false;
            }
        }
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            if (c.Owner.PoseVersion == c.staticPoseVersion) continue;
            var b = c.OwnStatic!;
            b.Position = c.Owner.TransformPoint(c.Center).ToJ();
            b.Orientation = c.Owner.Rotation.ToJ();
            c.staticPoseVersion = c.Owner.PoseVersion;
        }
    }

    private void AfterStep(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.IsStatic) continue;
            var b = rb.Handle!;
            if (!b.IsActive) continue;
            if (!rb.IsKinematic)
            {
                if (rb.LinearDrag > 0f) b.Velocity *= MathF.Max(0f, 1f - rb.LinearDrag * dt);
                if (rb.AngularDrag > 0f) b.AngularVelocity *= MathF.Max(0f, 1f - rb.AngularDrag * dt);
            }
            var rot = b.Orientation.ToQ();
            var pos = b.Position.ToV() - Vector3.Transform(rb.CenterOfMass, rot);
            rb.Owner.SetPose(pos, rot);
            rb.syncedPoseVersion = rb.Owner.PoseVersion;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (int i = 0; i < bodies.Count; i++) { bodies[i].Handle = null; bodies[i].World = null; }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.World = null; c.Bound = null; c.JShape = null; c.OwnStatic = null; c.TriggerIndex = -1;
        }
        bodies.Clear(); colliders.Clear(); pending.Clear(); statics.Clear(); triggers.Clear(); pairs.Clear();
        byShape.Clear();
        world.Dispose();
    }
}
