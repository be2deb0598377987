using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;

namespace Kerbside.Platform.Vehicle;

/// <summary>The car's physics step: the driver's controls, then each wheel's suspension and tyre, then the assists.</summary>
public sealed partial class CarController
{
    /// <summary>What every wheel of one physics step shares: the car's state as the step began and the driver's controls.</summary>
    private readonly struct StepFrame
    {
        public required Rigidbody Body { get; init; }
        public required HandlingPreset Preset { get; init; }
        public required float Dt { get; init; }
        /// <summary>Throttle −1..1, brake 0..1, handbrake: the input cleaned of what is not a number.</summary>
        public required float Throttle { get; init; }
        public required float Brake { get; init; }
        public required bool Handbrake { get; init; }
        public required Vector3 Up { get; init; }
        public required Vector3 Forward { get; init; }
        /// <summary>Speed along the heading, m/s.</summary>
        public required float ForwardSpeed { get; init; }
        /// <summary>The engine's drive force at the wheels this step, newtons (negative in reverse).</summary>
        public required float Drive { get; init; }
        /// <summary>Length of a wheel's ray: its travel and its radius, metres.</summary>
        public required float RayLength { get; init; }
        /// <summary>A quarter of the car's mass, kilograms: what one corner has to stop.</summary>
        public required float MassShare { get; init; }
        /// <summary>The game moved the car since the last physics step.</summary>
        public required bool Placed { get; init; }
    }

    protected override void OnFixedStep(float dt)
    {
        // The player's controls first, so that this step drives with this frame's input.
        bool byPlayer = false;
        if (Owner.GetComponent<PlayerDriver>() is { IsActiveAndEnabled: true } driver) { driver.Drive(dt); byPlayer = true; }
        // A recording notes what drove the car this step; a replay puts back what it was given.
        Run.Tape.CarStep(this, byPlayer);
        var rb = Body;
        if (rb is null || !rb.IsInWorld || !rb.IsDynamicNow) return;
        VelocityBeforeStep = rb.LinearVelocity;
        var p = Handling;
        var input = EngineRunning ? Input : default;
        float throttle = Math.Clamp(float.IsFinite(input.Throttle) ? input.Throttle : 0f, -1f, 1f);
        float brake = Math.Clamp(float.IsFinite(input.Brake) ? input.Brake : 0f, 0f, 1f);
        float steer = Math.Clamp(float.IsFinite(input.Steer) ? input.Steer : 0f, -1f, 1f);

        var up = Owner.Up;
        var fwd = Owner.Forward;
        var velocity = rb.LinearVelocity;
        float speed = velocity.Length();
        float vCar = Vector3.Dot(velocity, fwd);

        SteerRack(p, steer, speed * KmhPerMs, dt);
        reversing = throttle < 0f && vCar < ReversingSpeed;
        braking = brake > BrakeLampPedal || input.Handbrake;

        var frame = new StepFrame
        {
            Body = rb, Preset = p, Dt = dt, Throttle = throttle, Brake = brake, Handbrake = input.Handbrake,
            Up = up, Forward = fwd, ForwardSpeed = vCar, Drive = EngineDrive(p, throttle, vCar),
            RayLength = SuspensionTravel + WheelRadius, MassShare = rb.Mass / 4f,
            // The game moved the car since the last physics step (placed it on its start, the parking
            // spot): a wheel set down from the air starts from its new compression, instead of taking
            // the move for a landing at speed.
            Placed = Owner.PoseVersion != rb.syncedPoseVersion,
        };

        // Every wheel's forces come from the state at the start of the step; they are applied together after.
        int pushes = 0;
        int grounded = 0;
        for (int i = 0; i < 4; i++)
            if (StepWheel(i, in frame, ref pushes)) grounded++;

        // Forces pushed at points of the new place while the body is still where the game took the car
        // from would turn it about a lever as long as the move: the step that carries the body to its
        // new place goes without them.
        if (!frame.Placed)
            for (int i = 0; i < pushes; i++) rb.AddForceAtPosition(forces[i].Force, forces[i].At);
        if (speed > AirDragLeastSpeed) rb.AddForce(-velocity * (p.AirDrag * speed));
        if (grounded >= AssistWheels) ApplyAssists(rb, p, up, fwd, dt);
        wheelRoll = MathUtil.Wrap360(wheelRoll + vCar / WheelRadius * MathUtil.Rad2Deg * dt);
    }

    /// <summary>Speed-sensitive lock, and a steering rack that turns at a finite rate.</summary>
    private void SteerRack(HandlingPreset p, float steer, float kmh, float dt)
    {
        float fade = MathUtil.Clamp01(kmh / MathF.Max(1f, p.SteerFadeKmh));
        float lockDeg = p.MaxSteerDegrees + (p.HighSpeedSteerDegrees - p.MaxSteerDegrees) * fade;
        steerAngle = MathUtil.MoveTowards(steerAngle, steer * lockDeg, SteerRackRate * dt);
    }

    /// <summary>The engine's force at the wheels, newtons: it pulls until its top speed, in reverse up to its own.</summary>
    private static float EngineDrive(HandlingPreset p, float throttle, float vCar)
    {
        if (throttle >= 0f)
            return throttle * p.EngineForce * MathUtil.Clamp01((p.TopSpeedKmh / KmhPerMs - vCar) / (p.TopSpeedKmh / KmhPerMs * DriveFadeShare));
        return throttle * p.ReverseForce * MathUtil.Clamp01((p.ReverseTopSpeedKmh / KmhPerMs + vCar) / (p.ReverseTopSpeedKmh / KmhPerMs * ReverseFadeShare));
    }

    /// <summary>
    /// One wheel: its suspension's push and its tyre's force, added to <see cref="forces"/> at
    /// <paramref name="pushes"/>. Returns whether the wheel is on the ground.
    /// </summary>
    private bool StepWheel(int i, in StepFrame s, ref int pushes)
    {
        ref var w = ref wheels[i];
        var top = Owner.TransformPoint(mounts[i] + new Vector3(0, SuspensionTop, 0));
        if (!PhysicsQueries.Raycast(Scene, top, -s.Up, s.RayLength, out var hit, s.Body))
        {
            w.Grounded = false;
            w.Compression = 0f;
            w.LastCompression = 0f;
            w.Load = 0f;
            w.Slide = 0f;
            w.Spin += s.ForwardSpeed / WheelRadius * MathUtil.Rad2Deg * s.Dt;
            return false;
        }
        float load = Suspend(ref w, in s, hit.Distance);
        forces[pushes++] = (s.Up * load, top);
        TyreForce(ref w, i < 2, in s, hit, load, ref pushes);
        return true;
    }

    /// <summary>The spring and damper of a wheel on the ground: its load now, newtons.</summary>
    private float Suspend(ref Wheel w, in StepFrame s, float hitDistance)
    {
        bool wasInAir = !w.Grounded;
        w.Grounded = true;
        w.Compression = Math.Clamp(s.RayLength - hitDistance, 0f, SuspensionTravel);
        // A wheel that was in the air before the move did not land: it was set down.
        if (s.Placed && wasInAir) w.LastCompression = w.Compression;
        float damper = (w.Compression - w.LastCompression) / s.Dt * DamperRate;
        w.LastCompression = w.Compression;
        float load = MathF.Max(0f, SpringRate * w.Compression + damper);
        w.Load = load;
        return load;
    }

    /// <summary>The tyre of a wheel on the ground: drive, brakes and cornering within its grip, and how much it slides.</summary>
    private void TyreForce(ref Wheel w, bool front, in StepFrame s, in RaycastHit hit, float load, ref int pushes)
    {
        var p = s.Preset;
        // Tyre frame on the ground.
        var n = hit.Normal;
        var heading = front ? Vector3.Transform(s.Forward, Quaternion.CreateFromAxisAngle(s.Up, steerAngle * MathUtil.Deg2Rad)) : s.Forward;
        var f = heading - n * Vector3.Dot(heading, n);
        w.Point = hit.Point;
        w.Normal = n;
        w.Slide = 0f;
        if (f.LengthSquared() < 1e-6f) return;
        f = Vector3.Normalize(f);
        var side = Vector3.Cross(n, f);
        var vp = s.Body.GetPointVelocity(hit.Point);
        float vLong = Vector3.Dot(vp, f);
        float vLat = Vector3.Dot(vp, side);
        float peakGrip = front ? p.FrontGrip : p.RearGrip;
        float grip = peakGrip * load;
        // Force that would stop the slip of this corner within the step: no tyre pushes harder.
        float cancel = s.MassShare / s.Dt;
        bool handbrake = s.Handbrake && !front;

        float fLong = AlongForce(front, in s, vLong, grip, cancel, handbrake, load, out float brakeForce);

        float slip = MathF.Abs(vLat) / MathF.Max(MathF.Abs(vLong), SlipSpeedFloor);
        float peakSlip = peakGrip / p.CorneringStiffness;
        float latCoef = slip <= peakSlip
            ? p.CorneringStiffness * slip
            : peakGrip * (1f - (1f - p.SlideGrip) * MathUtil.Clamp01((slip - peakSlip) / (peakSlip * SlideFadePeaks)));
        float latLimit = latCoef * load;
        if (handbrake) latLimit *= p.HandbrakeRearGrip;
        float fLat = -MathF.Sign(vLat) * MathF.Min(latLimit, MathF.Abs(vLat) * cancel);

        // Friction circle: drive and braking use up grip that cornering then lacks.
        float total = MathF.Sqrt(fLong * fLong + fLat * fLat);
        float limit = MathF.Max(grip, LeastGripLimit);
        if (total > limit)
        {
            float longUse = MathF.Min(MathF.Abs(fLong), limit);
            fLong = MathF.Sign(fLong) * longUse;
            float latRoom = MathF.Sqrt(MathF.Max(0f, limit * limit - longUse * longUse));
            // A spinning or locked tyre still corners a little.
            latRoom = MathF.Max(latRoom, MathF.Abs(fLat) * p.PowerSlideGrip);
            fLat = MathF.Sign(fLat) * MathF.Min(MathF.Abs(fLat), latRoom);
        }
        var at = hit.Point + s.Up * ((SuspensionTop - w.Compression) * (1f - RollInfluence));
        forces[pushes++] = (f * fLong + side * fLat, at);

        bool locked = handbrake || (s.Brake > LockPedal && MathF.Abs(vLong) < LockSpeed);
        if (!locked) w.Spin += vLong / WheelRadius * MathUtil.Rad2Deg * s.Dt;

        // How fast the tyre's patch slides over the ground (what marks it and makes it squeal):
        // sideways, what the slip angle holds beyond the tyre's peak; along, all of it while the
        // wheel is held by the handbrake or braked past its grip.
        w.Axle = side;
        float latSlide = MathF.Max(0f, MathF.Abs(vLat) - peakSlip * MathF.Max(MathF.Abs(vLong), SlipSpeedFloor));
        float longSlide = handbrake || (s.Brake > SkidPedal && brakeForce >= limit) ? MathF.Abs(vLong) : 0f;
        w.Slide = MathF.Sqrt(latSlide * latSlide + longSlide * longSlide);
    }

    /// <summary>
    /// The tyre's force along its heading before the friction circle, newtons: its axle's share of the
    /// drive, less the brakes (the pedal, the engine, the handbrake, the hold at a standstill) and the
    /// rolling resistance. <paramref name="brakeForce"/> is the braking asked of it.
    /// </summary>
    private float AlongForce(bool front, in StepFrame s, float vLong, float grip, float cancel, bool handbrake, float load, out float brakeForce)
    {
        var p = s.Preset;
        float axleShare = front ? 1f - p.RearDriveShare : p.RearDriveShare;
        float fLong = s.Drive * axleShare * AxleWheelShare;
        float brakeShare = (front ? FrontBrakeShare : RearBrakeShare) * AxleWheelShare;
        brakeForce = s.Brake * p.BrakeForce * brakeShare;
        // The engine holds the car back with the throttle shut, fully once it turns above its idle
        // in gear, fading to nothing at a crawl (where the clutch would slip).
        if (s.Throttle == 0f && EngineRunning)
            brakeForce += p.EngineBraking * EngineBrakingWheelShare * MathUtil.Clamp01(MathF.Abs(s.ForwardSpeed) * KmhPerMs / EngineBrakingFullKmh);
        if (handbrake) brakeForce = MathF.Max(brakeForce, grip * p.HandbrakeStrength);
        // A car that is stopped with no throttle holds still.
        if (s.Throttle == 0f && MathF.Abs(vLong) < HoldStillSpeed) brakeForce = MathF.Max(brakeForce, grip);
        if (brakeForce > 0f)
            fLong -= MathF.Sign(vLong) * MathF.Min(brakeForce, MathF.Abs(vLong) * cancel);
        fLong -= vLong * p.RollingResistance * load / MathF.Max(1f, MathF.Abs(vLong));
        return fLong;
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
            if (excess > 0f && MathF.Abs(slip) < SlideHoldLimit)
                rb.AngularVelocity += up * (MathF.Sign(slip) * p.SlideHoldRate * excess * dt);
        }
        float linear = Math.Clamp(SteeringAssistLinear, 0f, 1f) * AssistLinearRate + p.SlipCorrection;
        if (linear > 0f)
        {
            var v = rb.LinearVelocity;
            float vUp = Vector3.Dot(v, up);
            var flat = v - up * vUp;
            float s = flat.Length();
            if (s > AssistLeastSpeed)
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
