using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Replays;

/// <summary>The views of a replay.</summary>
public enum ReplayView { Chase, High, Orbit, Trackside }

/// <summary>
/// Where a replay's camera stands and looks: behind the car (chase), high above it, circling it (orbit),
/// or at the side of the road ahead, watching the car come and go by and cutting to the next spot
/// once it has passed (trackside). Trackside spots are chosen as the car goes, where the camera can see
/// it past walls and buildings. The chase camera follows in the recording's time, so it keeps its
/// distance at any speed; the orbit turns in real time, so a slowed or paused replay still looks round.
/// </summary>
public sealed class ReplayCameras
{
    /// <summary>Chase view: distance behind and height above the car, metres.</summary>
    public const float ChaseBack = 7.5f, ChaseUp = 2.8f;

    /// <summary>High view: height above the car and distance behind it, metres.</summary>
    public const float HighUp = 24f, HighBack = 7f;

    /// <summary>Orbit view: radius and height, metres, and the turn, degrees a second.</summary>
    public const float OrbitRadius = 10f, OrbitUp = 3.5f, OrbitRate = 18f;

    /// <summary>Trackside: how far ahead of the car a spot is chosen, how far to the side and how high, metres; and how far past it the car may go before the next cut.</summary>
    public const float SpotAhead = 26f, SpotSide = 8f, SpotUp = 1.7f, CutPast = 30f;

    private Vector3 chase;
    private bool placed;
    private float orbit;
    private Vector3? spot;
    private float side = 1f;

    /// <summary>Cuts the trackside view has made (a new spot each).</summary>
    public int Cuts { get; private set; }

    public void Reset()
    {
        placed = false;
        spot = null;
    }

    /// <summary>
    /// The camera's pose and field of view for <paramref name="view"/> on <paramref name="car"/> after
    /// <paramref name="dt"/> real seconds, in which the replay played <paramref name="played"/> seconds of its run.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation, float FieldOfView) Pose(ReplayView view, SceneObject car, Rigidbody? body, float dt, float played)
    {
        var at = car.Position;
        var velocity = body?.LinearVelocity ?? Vector3.Zero;
        var flat = new Vector3(velocity.X, 0, velocity.Z);
        var heading = new Vector3(car.Forward.X, 0, car.Forward.Z);
        var dir = flat.LengthSquared() > 9f ? Vector3.Normalize(flat) : heading.LengthSquared() > 1e-6f ? Vector3.Normalize(heading) : Vector3.UnitZ;
        var focus = at + new Vector3(0, 1f, 0);
        Vector3 eye;
        float fov = 55f;
        switch (view)
        {
            case ReplayView.High:
                eye = at - dir * HighBack + new Vector3(0, HighUp, 0);
                fov = 50f;
                break;
            case ReplayView.Orbit:
                orbit = (orbit + OrbitRate * dt) % 360f;
                float a = orbit * MathUtil.Deg2Rad;
                eye = at + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * OrbitRadius + new Vector3(0, OrbitUp, 0);
                break;
            case ReplayView.Trackside:
                eye = Trackside(car.Scene, at, dir, velocity, body);
                float d = Vector3.Distance(eye, focus);
                // Zoomed in on a car far off, wide on one going by.
                fov = Math.Clamp(2f * MathF.Atan(6f / MathF.Max(d, 1f)) * MathUtil.Rad2Deg, 16f, 60f);
                break;
            default:
                var want = at - dir * ChaseBack + new Vector3(0, ChaseUp, 0);
                chase = placed ? Vector3.Lerp(chase, want, 1f - MathF.Exp(-6f * played)) : want;
                placed = true;
                eye = chase;
                break;
        }
        if (view != ReplayView.Chase) placed = false;
        return (eye, CameraController.LookRotation(focus - eye), fov);
    }

    private Vector3 Trackside(Scene scene, Vector3 car, Vector3 dir, Vector3 velocity, Rigidbody? body)
    {
        bool passed = spot is { } s && Vector3.Distance(s, car) > CutPast && Vector3.Dot(car - s, velocity) >= 0f;
        if (spot is null || passed || !Sees(scene, spot.Value, car, body))
        {
            spot = Choose(scene, car, dir, body);
            Cuts++;
        }
        return spot.Value;
    }

    // A spot ahead on the car's way, on one side or the other, raised when nothing low can see it.
    private Vector3 Choose(Scene scene, Vector3 car, Vector3 dir, Rigidbody? body)
    {
        var across = Vector3.Cross(Vector3.UnitY, dir);
        var ahead = car + dir * SpotAhead;
        foreach (float up in (ReadOnlySpan<float>)[SpotUp, SpotUp + 5f])
            foreach (float s in (ReadOnlySpan<float>)[side, -side])
            {
                var p = ahead + across * (SpotSide * s) + new Vector3(0, up, 0);
                if (!Sees(scene, p, car, body)) continue;
                side = -s; // the next spot on the other side
                return p;
            }
        side = -side;
        return car - dir * ChaseBack + new Vector3(0, ChaseUp + 3f, 0);
    }

    private static bool Sees(Scene scene, Vector3 from, Vector3 car, Rigidbody? body)
    {
        var to = car + new Vector3(0, 1f, 0) - from;
        float d = to.Length();
        if (d < 1e-3f) return true;
        return !PhysicsQueries.Raycast(scene, from, to / d, d - 1.5f, out _, body);
    }
}
