/*
 * Casts a ray through the engine's shape tree and maps the shape hit to its collider; Raycast
 * passes its options to the filter through fields, cleared after the cast.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Platform.Physics;

internal sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private JBody? rayIgnore;
    private bool rayStaticOnly;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, Rigidbody? ignore, bool staticOnly = false)
    {
        hit = default;
        if (disposed || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (!(len > 1e-8f)) return false;
        // Binds waiting colliders first, so one registered since the last step can be hit.
        Sync();
        var dir = direction / len;
        rayIgnore = ignore?.Handle;
        rayStaticOnly = staticOnly;
        bool found = world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, rayPre, null,
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        rayIgnore = null;
        rayStaticOnly = false;
        if (!found || proxy is not Shape shape || !byShape.TryGetValue(shape.ShapeId, out var collider)) return false;
        // dir has unit length, so lambda is a distance: direction (0, 0, 2) with lambda 5 gives
        // origin + (0, 0, 5).
        var point = origin + dir * lambda;
        hit = new RaycastHit(collider.Owner, collider, point, normal.ToV(), lambda);
        return true;
    }

    /// <summary>
    /// Colliders under no Rigidbody pass the static test too, since Bind gives each a static body.
    /// </summary>
    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && (rayIgnore is null || s.RigidBody != rayIgnore)
        && (!rayStaticOnly || s.RigidBody.MotionType == Jitter2.Dynamics.MotionType.Static);
}
