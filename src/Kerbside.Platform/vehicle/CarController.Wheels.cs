using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;

namespace Kerbside.Platform.Vehicle;

public sealed partial class CarController
{
    /// <summary>Mounting points of the wheels in the car's frame, metres: front left, front right, rear left, rear right.</summary>
    private static readonly Vector3[] mounts =
    [
        new(-0.78f, 0f, 1.35f), new(0.78f, 0f, 1.35f), new(-0.78f, 0f, -1.35f), new(0.78f, 0f, -1.35f),
    ];

    /// <summary>Wheel radius, metres.</summary>
    public float WheelRadius { get; set; } = 0.33f;

    /// <summary>Suspension travel from full compression to full drop, metres.</summary>
    public float SuspensionTravel { get; set; } = 0.3f;

    /// <summary>Height of the top of the suspension above the car's origin (its ground line at rest), metres.</summary>
    public float SuspensionTop { get; set; } = 0.51f;

    /// <summary>Spring rate of each wheel, newtons per metre.</summary>
    public float SpringRate { get; set; } = 24500f;

    /// <summary>Damper rate of each wheel, newton-seconds per metre.</summary>
    public float DamperRate { get; set; } = 2000f;

    /// <summary>How much of the tyre forces roll the body (0 none, 1 all): a little keeps a car from tipping over.</summary>
    public float RollInfluence { get; set; } = 0.25f;

    /// <summary>Road speed at and above which the engine brakes with its full <see cref="HandlingPreset.EngineBraking"/>, km/h.</summary>
    public const float EngineBrakingFullKmh = 8f;

    /// <summary>Below this speed along a tyre, m/s, a car with the throttle shut is held still.</summary>
    public const float HoldStillSpeed = 0.12f;

    /// <summary>Per-second rates that the steering assist strengths scale.</summary>
    public const float AssistAngularRate = 4f, AssistLinearRate = 3f;

    private struct Wheel
    {
        public bool Grounded;
        public float Compression;
        public float LastCompression;
        public float Load;
        public float Spin; // degrees
    }

    private readonly Wheel[] wheels = new Wheel[4];
    private readonly (Vector3 Force, Vector3 At)[] forces = new (Vector3, Vector3)[8];
    private float steerAngle;
    private float wheelRoll;
    private bool reversing;
    private bool braking;

    /// <summary>Front-wheel steering angle now, degrees, positive to the right.</summary>
    public float SteerAngle => steerAngle;

    /// <summary>
    /// The front wheels' full lock now, degrees: what a steering input of 1 asks for at the car's
    /// present speed (less at speed). A driver that wants a wheel angle divides by it.
    /// </summary>
    public float SteerLockDegrees
    {
        get
        {
            var p = HandlingPresets.Get(EffectivePreset);
            float fade = MathUtil.Clamp01(SpeedKmh / MathF.Max(1f, p.SteerFadeKmh));
            return p.MaxSteerDegrees + (p.HighSpeedSteerDegrees - p.MaxSteerDegrees) * fade;
        }
    }

    /// <summary>Wheels on the ground now.</summary>
    public int GroundedWheels
    {
        get
        {
            int n = 0;
            for (int i = 0; i < 4; i++) if (wheels[i].Grounded) n++;
            return n;
        }
    }

    /// <summary>Speed along the car's heading, m/s: negative when rolling backwards.</summary>
    public float ForwardSpeed => Body is { } b ? Vector3.Dot(b.LinearVelocity, Owner.Forward) : 0f;

    /// <summary>
    /// Angle between the car's heading and its motion over the ground, degrees (0 when slow); positive when
    /// the motion points to the right of the heading.
    /// </summary>
    public float SlipAngle
    {
        get
        {
            if (Body is not { } b) return 0f;
            var v = b.LinearVelocity; v.Y = 0;
            if (v.LengthSquared() < 1f) return 0f;
            var f = Owner.Forward; f.Y = 0;
            return -MathUtil.SignedYawAngle(v, f);
        }
    }

    protected override void OnFixedStep(float dt)
    {
        // The player's controls first, so that this step drives with this frame's input.
        if (Owner.GetComponent<PlayerDriver>() is { IsActiveAndEnabled: true } driver) driver.Drive(dt);
        var rb = Body;
        if (rb is null || !rb.IsInWorld || !rb.IsDynamicNow) return;
        var p = HandlingPresets.Get(EffectivePreset);
        var input = EngineRunning ? Input : default;
        float throttle = Math.Clamp(float.IsFinite(input.Throttle) ? input.Throttle : 0f, -1f, 1f);
        float brake = Math.Clamp(float.IsFinite(input.Brake) ? input.Brake : 0f, 0f, 1f);
        float steer = Math.Clamp(float.IsFinite(input.Steer) ? input.Steer : 0f, -1f, 1f);

        var up = Owner.Up;
        var fwd = Owner.Forward;
        var velocity = rb.LinearVelocity;
        float speed = velocity.Length();
        float kmh = speed * 3.6f;
        float vCar = Vector3.Dot(velocity, fwd);

        // Speed-sensitive lock, and a steering rack that turns at a finite rate.
        float fade = MathUtil.Clamp01(kmh / MathF.Max(1f, p.SteerFadeKmh));
        float lockDeg = p.MaxSteerDegrees + (p.HighSpeedSteerDegrees - p.MaxSteerDegrees) * fade;
        steerAngle = MathUtil.MoveTowards(steerAngle, steer * lockDeg, 220f * dt);

        // Drive: the engine pulls until its top speed, in reverse up to its own.
        float drive;
        if (throttle >= 0f)
            drive = throttle * p.EngineForce * MathUtil.Clamp01((p.TopSpeedKmh / 3.6f - vCar) / (p.TopSpeedKmh / 3.6f * 0.2f));
        else
            drive = throttle * p.ReverseForce * MathUtil.Clamp01((p.ReverseTopSpeedKmh / 3.6f + vCar) / (p.ReverseTopSpeedKmh / 3.6f * 0.3f));
        reversing = throttle < 0f && vCar < 0.5f;
        braking = brake > 0.05f || input.Handbrake;

        // Every wheel's forces come from the state at the start of the step; they are applied together after.
        int pushes = 0;
        float rayLength = SuspensionTravel + WheelRadius;
        float massShare = rb.Mass / 4f;
        int grounded = 0;
        // The game moved the car since the last physics step (placed it on its start, the parking
        // spot): a wheel set down from the air starts from its new compression, instead of taking the
        // move for a landing at speed.
        bool placed = Owner.PoseVersion != rb.syncedPoseVersion;
        for (int i = 0; i < 4; i++)
        {
            ref var w = ref wheels[i];
            bool front = i < 2;
            var top = Owner.TransformPoint(mounts[i] + new Vector3(0, SuspensionTop, 0));
            if (!PhysicsQueries.Raycast(Scene, top, -up, rayLength, out var hit, rb))
            {
                w.Grounded = false;
                w.Compression = 0f;
                w.LastCompression = 0f;
                w.Load = 0f;
                w.Spin += vCar / WheelRadius * MathUtil.Rad2Deg * dt;
                continue;
            }
            grounded++;
            bool wasInAir = !w.Grounded;
            w.Grounded = true;
            w.Compression = Math.Clamp(rayLength - hit.Distance, 0f, SuspensionTravel);
            // A wheel that was in the air before the move did not land: it was set down.
            if (placed && wasInAir) w.LastCompression = w.Compression;
            float damper = (w.Compression - w.LastCompression) / dt * DamperRate;
            w.LastCompression = w.Compression;
            float load = MathF.Max(0f, SpringRate * w.Compression + damper);
            w.Load = load;
            forces[pushes++] = (up * load, top);

            // Tyre frame on the ground.
            var n = hit.Normal;
            var heading = front ? Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, steerAngle * MathUtil.Deg2Rad)) : fwd;
            var f = heading - n * Vector3.Dot(heading, n);
            if (f.LengthSquared() < 1e-6f) continue;
            f = Vector3.Normalize(f);
            var side = Vector3.Cross(n, f);
            var vp = rb.GetPointVelocity(hit.Point);
            float vLong = Vector3.Dot(vp, f);
            float vLat = Vector3.Dot(vp, side);
            float grip = (front ? p.FrontGrip : p.RearGrip) * load;
            // Force that would stop the slip of this corner within the step: no tyre pushes harder.
            float cancel = massShare / dt;

            float axleShare = front ? 1f - p.RearDriveShare : p.RearDriveShare;
            float fLong = drive * axleShare * 0.5f;
            float brakeShare = (front ? 0.6f : 0.4f) * 0.5f;
            float brakeForce = brake * p.BrakeForce * brakeShare;
            // The engine holds the car back with the throttle shut, fully once it turns above its idle
            // in gear, fading to nothing at a crawl (where the clutch would slip).
            if (throttle == 0f && EngineRunning)
                brakeForce += p.EngineBraking * 0.25f * MathUtil.Clamp01(MathF.Abs(vCar) * 3.6f / EngineBrakingFullKmh);
            bool handbrake = input.Handbrake && !front;
            if (handbrake) brakeForce = MathF.Max(brakeForce, grip * p.HandbrakeStrength);
            // A car that is stopped with no throttle holds still.
            if (throttle == 0f && MathF.Abs(vLong) < HoldStillSpeed) brakeForce = MathF.Max(brakeForce, grip);
            if (brakeForce > 0f)
                fLong -= MathF.Sign(vLong) * MathF.Min(brakeForce, MathF.Abs(vLong) * cancel);
            fLong -= vLong * p.RollingResistance * load / MathF.Max(1f, MathF.Abs(vLong));

            float slip = MathF.Abs(vLat) / MathF.Max(MathF.Abs(vLong), 2f);
            float peakSlip = (front ? p.FrontGrip : p.RearGrip) / p.CorneringStiffness;
            float latCoef = slip <= peakSlip
                ? p.CorneringStiffness * slip
                : (front ? p.FrontGrip : p.RearGrip) * (1f - (1f - p.SlideGrip) * MathUtil.Clamp01((slip - peakSlip) / (peakSlip * 2f)));
            float latLimit = latCoef * load;
            if (handbrake) latLimit *= p.HandbrakeRearGrip;
            float fLat = -MathF.Sign(vLat) * MathF.Min(latLimit, MathF.Abs(vLat) * cancel);

            // Friction circle: drive and braking use up grip that cornering then lacks.
            float total = MathF.Sqrt(fLong * fLong + fLat * fLat);
            float limit = MathF.Max(grip, 1e-3f);
            if (total > limit)
            {
                float longUse = MathF.Min(MathF.Abs(fLong), limit);
                fLong = MathF.Sign(fLong) * longUse;
                float latRoom = MathF.Sqrt(MathF.Max(0f, limit * limit - longUse * longUse));
                // A spinning or locked tyre still corners a little.
                latRoom = MathF.Max(latRoom, MathF.Abs(fLat) * p.PowerSlideGrip);
                fLat = MathF.Sign(fLat) * MathF.Min(MathF.Abs(fLat), latRoom);
            }
            var at = hit.Point + up * ((SuspensionTop - w.Compression) * (1f - RollInfluence));
            forces[pushes++] = (f * fLong + side * fLat, at);

            bool locked = handbrake || (brake > 0.9f && MathF.Abs(vLong) < 0.5f);
            if (!locked) w.Spin += vLong / WheelRadius * MathUtil.Rad2Deg * dt;
        }

        // Forces pushed at points of the new place while the body is still where the game took the car
        // from would turn it about a lever as long as the move: the step that carries the body to its
        // new place goes without them.
        if (!placed)
            for (int i = 0; i < pushes; i++) rb.AddForceAtPosition(forces[i].Force, forces[i].At);
        if (speed > 0.1f) rb.AddForce(-velocity * (p.AirDrag * speed));
        if (grounded >= 2) ApplyAssists(rb, p, up, fwd, dt);
        wheelRoll = MathUtil.Wrap360(wheelRoll + vCar / WheelRadius * MathUtil.Rad2Deg * dt);
    }

    /// <summary>The steering assists: damp the spin, and pull the motion towards the heading.</summary>
    private void ApplyAssists(Rigidbody rb, HandlingPreset p, Vector3 up, Vector3 fwd, float dt)
    {
        float angular = Math.Clamp(SteeringAssistAngular, 0f, 1f) * AssistAngularRate + p.YawDamping;
        if (angular > 0f)
        {
            var w = rb.AngularVelocity;
            float yaw = Vector3.Dot(w, up);
            rb.AngularVelocity = w - up * (yaw * MathF.Min(1f, angular * dt));
        }
        if (p.SlideHoldRate > 0f)
        {
            float slip = SlipAngle;
            float excess = (MathF.Abs(slip) - p.SlideHoldAngle) * MathUtil.Deg2Rad;
            // Turning the heading back towards the motion: a negative slip (motion left of the heading) wants less turn to the right.
            if (excess > 0f && MathF.Abs(slip) < 120f)
                rb.AngularVelocity += up * (MathF.Sign(slip) * p.SlideHoldRate * excess * dt);
        }
        float linear = Math.Clamp(SteeringAssistLinear, 0f, 1f) * AssistLinearRate + p.SlipCorrection;
        if (linear > 0f)
        {
            var v = rb.LinearVelocity;
            float vUp = Vector3.Dot(v, up);
            var flat = v - up * vUp;
            float s = flat.Length();
            if (s > 1f)
            {
                var heading = fwd - up * Vector3.Dot(fwd, up);
                if (heading.LengthSquared() > 1e-6f)
                {
                    heading = Vector3.Normalize(heading);
                    if (Vector3.Dot(flat, heading) < 0f) heading = -heading;
                    var dir = flat / s;
                    var pulled = Vector3.Normalize(Vector3.Lerp(dir, heading, MathF.Min(1f, linear * dt)));
                    rb.LinearVelocity = pulled * s + up * vUp;
                }
            }
        }
    }
}
