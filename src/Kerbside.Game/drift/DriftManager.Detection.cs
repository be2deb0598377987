using System.Numerics;

namespace Kerbside.Game.Drift;

public sealed partial class DriftManager
{
    /// <summary>Above this many degrees the car is taken to be reversing, not drifting, and the angle counts as 0.</summary>
    public const float MaximumAngle = 120f;

    /// <summary>Measures, decides whether a drift is on, and grows the drift in progress.</summary>
    public void ManageDrift()
    {
        var velocity = playerRB.LinearVelocity;
        speed = velocity.Length();
        driftAngle = MeasureAngle(velocity, playerRB.Forward);

        if (driftAngle >= minimumAngle && speed > minimumSpeed)
        {
            // While no drift is on this asks on every frame; while a stop routine is held it takes the drift up again.
            if (!isDrifting || stopDriftingRoutine is not null) StartDrift();
        }
        else if (isDrifting && stopDriftingRoutine is null)
        {
            StopDrift();
        }

        if (isDrifting)
        {
            float dt = Clock.DeltaTime;
            currentScore += dt * driftAngle * driftFactor;
            driftFactor += dt;
            driftingObject.SetActive(true);
        }
    }

    /// <summary>
    /// The drift angle in degrees for a body moving with <paramref name="velocity"/> while pointing along the
    /// unit vector <paramref name="forward"/>. The forward vector is added to the velocity before its direction
    /// is taken, so a slow car measures well under its raw slip angle: for speed s and raw angle θ this is the
    /// angle of (1 + s·cos θ, s·sin θ). Anything above <see cref="MaximumAngle"/> (reversing) reads 0.
    /// </summary>
    public static float MeasureAngle(Vector3 velocity, Vector3 forward)
    {
        var u = velocity + forward;
        float length = u.Length();
        var n = length > 0.00001f ? u / length : Vector3.Zero;
        float d = MathF.Sqrt(forward.LengthSquared() * n.LengthSquared());
        if (d < 1e-15f) return 0f;
        float c = Math.Clamp(Vector3.Dot(forward, n) / d, -1f, 1f);
        float angle = (float)Math.Acos(c) * 57.29578f;
        return angle > MaximumAngle ? 0f : angle;
    }
}
