using System.Numerics;
using Jitter2.Collision.Shapes;
using Kerbside.Platform.Engine;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Platform.Physics;

public enum ColliderShape { Box, Sphere, Capsule, Cylinder }

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest body on its object or an ancestor
/// (a static body of its own when there is none). A trigger collider pushes nothing and reports the
/// bodies that enter it, stay in it and leave it. A hidden object takes no part.
/// </summary>
public sealed class Collider : Component
{
    private ColliderShape shape = ColliderShape.Box;
    private Vector3 size = Vector3.One;
    private Vector3 center;
    private bool isTrigger;

    public ColliderShape Shape { get => shape; set { shape = value; World?.Rebind(this); } }

    /// <summary>Full size in metres: a box's extents; a sphere's diameter in X; a capsule's or cylinder's diameter in X and height in Y.</summary>
    public Vector3 Size { get => size; set { size = value; World?.Rebind(this); } }

    /// <summary>Centre of the shape in the object's frame.</summary>
    public Vector3 Center { get => center; set { center = value; World?.Rebind(this); } }

    public bool IsTrigger { get => isTrigger; set { isTrigger = value; World?.Rebind(this); } }

    /// <summary>Sliding friction, 0 (ice) and up.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Bounciness, 0 (none) to 1.</summary>
    public float Restitution { get; set; } = 0.05f;

    /// <summary>The body this collider moves with, if any (none for static geometry and for trigger volumes without one).</summary>
    public Rigidbody? AttachedBody => Bound;

    // Set by the physics world while the collider takes part.
    internal PhysicsWorld? World;
    internal Rigidbody? Bound;
    internal RigidBodyShape? JShape;
    internal JBody? OwnStatic;
    internal int TriggerIndex = -1;
    internal int staticPoseVersion = -1;

    /// <summary>A new engine shape for this collider, centred on the origin of its own frame.</summary>
    internal RigidBodyShape MakeShape()
    {
        const float min = 0.01f;
        float sx = MathF.Max(min, MathF.Abs(size.X)), sy = MathF.Max(min, MathF.Abs(size.Y)), sz = MathF.Max(min, MathF.Abs(size.Z));
        switch (shape)
        {
            case ColliderShape.Sphere: return new SphereShape(sx / 2f);
            case ColliderShape.Capsule:
                float r = sx / 2f;
                return new CapsuleShape(r, MathF.Max(0f, sy - 2f * r));
            case ColliderShape.Cylinder: return new CylinderShape(sy, sx / 2f);
            default: return new BoxShape(sx, sy, sz);
        }
    }

    protected override void OnShown() => PhysicsWorld.Of(Scene).Register(this);
    protected override void OnHidden() => World?.Unregister(this);
    protected override void OnDestroyed() => World?.Unregister(this);
}

/// <summary>What a ray hit.</summary>
public readonly record struct RaycastHit(SceneObject Object, Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
