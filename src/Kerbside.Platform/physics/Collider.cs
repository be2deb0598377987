using System.Numerics;
using Kerbside.Platform.Engine;

namespace Kerbside.Platform.Physics;

public enum ColliderShape { Box, Sphere, Capsule, Cylinder }

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest body on its object or an ancestor
/// (a static body of its own when there is none). A trigger collider pushes nothing and reports the
/// bodies that enter it, stay in it and leave it. A hidden object takes no part.
/// </summary>
public sealed class Collider : Component
{
    public ColliderShape Shape { get; set; } = ColliderShape.Box;

    /// <summary>Full size in metres: a box's extents; a sphere's diameter in X; a capsule's or cylinder's diameter in X and height in Y.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Centre of the shape in the object's frame.</summary>
    public Vector3 Center { get; set; }

    public bool IsTrigger { get; set; }
    public float Friction { get; set; } = 0.6f;
    public float Restitution { get; set; } = 0.05f;
}

/// <summary>What a ray hit.</summary>
public readonly record struct RaycastHit(SceneObject Object, Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
