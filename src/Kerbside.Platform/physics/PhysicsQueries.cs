using System.Numerics;
using Kerbside.Platform.Engine;

namespace Kerbside.Platform.Physics;

/// <summary>Questions asked of a scene's physics world (wheels, the autopilot).</summary>
public static class PhysicsQueries
{
    /// <summary>
    /// The nearest solid collider along a ray within <paramref name="maxDistance"/> metres, ignoring trigger
    /// volumes, hidden objects and the colliders of <paramref name="ignore"/> (the car casting its wheels).
    /// </summary>
    public static bool Raycast(Scene scene, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, Rigidbody? ignore = null)
    {
        if (scene.Physics is PhysicsWorld w) return w.Raycast(origin, direction, maxDistance, out hit, ignore);
        hit = default;
        return false;
    }

    /// <summary>
    /// The nearest collider of the static world (scenery: buildings, walls, the ground) along a ray, passing
    /// through everything that moves (cars, cones, people) and through trigger volumes.
    /// </summary>
    public static bool RaycastStatic(Scene scene, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        if (scene.Physics is PhysicsWorld w) return w.Raycast(origin, direction, maxDistance, out hit, null, staticOnly: true);
        hit = default;
        return false;
    }
}
