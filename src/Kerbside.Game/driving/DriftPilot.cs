using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Driving;

/// <summary>
/// The drift side of the autopilot, on the same car and after it, so that its word on the drive input
/// is the last of each physics step. The autopilot keeps the route, the speeds and the handbrake pulls;
/// this steers by where the car is going rather than where it points (so a slide is caught with
/// counter-steer instead of fought), throws the car into the corner while the handbrake holds, keeps the
/// slide alive on the throttle until the corner opens out, and backs the car off a wall it has stuck on.
/// It uses the controls a player has, nothing more.
/// </summary>
public sealed partial class DriftPilot : Component
{
    private enum Phase { Grip, Flick, Slide }

    /// <summary>Distance the car looks ahead along the route, metres: a base and so much per m/s, up to a limit.</summary>
    public const float LookBase = 4f, LookPerSpeed = 0.45f, LookMax = 16f;

    /// <summary>Slip angle held through a corner, degrees.</summary>
    public const float TargetSlip = 28f;

    /// <summary>Spin asked for per radian of slip short of the target, per second.</summary>
    public const float SlipRate = 4f;

    /// <summary>Wheel angle per degree of slip, degrees: how far the front wheels follow the motion.</summary>
    public const float CounterSteer = 0.35f;

    /// <summary>Wheel angle per rad/s of spin off what is wanted, degrees: in a slide, and with grip.</summary>
    public const float SlideSpinGain = 25f, GripSpinGain = 6f;

    /// <summary>Throttle (0..1) that feeds a slide, and how much more per degree of slip short of the target.</summary>
    public const float SlideThrottle = 0.9f, SlideThrottleGain = 0.03f;

    /// <summary>Throttle that keeps a slide alive while the car is more than <see cref="SlideSpeedMargin"/> km/h faster than the route asks.</summary>
    public const float OverSpeedThrottle = 0.25f, SlideSpeedMargin = 12f;

    /// <summary>Share of the steering lock thrown into the corner while the handbrake holds (0..1), and the throttle then.</summary>
    public const float FlickSteer = 0.6f, FlickThrottle = 0.5f;

    /// <summary>Most the car may be over the route's speed at a handbrake point for a flick, km/h.</summary>
    public const float FlickSpeedMargin = 12f;

    /// <summary>The corner counts as done when the route from 14 to 34 m ahead runs within this many degrees of the car's motion.</summary>
    public const float ExitDegrees = 14f;

    /// <summary>A slide under this many degrees for this many seconds has died down.</summary>
    public const float CalmSlip = 6f, CalmSeconds = 0.5f;

    /// <summary>Below this speed, km/h, a slide is given up and the car drives on with grip.</summary>
    public const float SlideMinKmh = 22f;

    /// <summary>Seconds stood still against something, throttle down, before backing off; and how long to back, seconds.</summary>
    public const float StuckSeconds = 1.5f, BackSeconds = 1.6f;

    private Phase phase;
    private float turn; // +1 a right-hand corner, −1 a left-hand one
    private float stuck, backing;
    private bool handbrakeBefore, skipHandbrake;
    private float calm;

    public Autopilot Pilot { get; set; } = null!;
    public CarController Car { get; set; } = null!;

    /// <summary>Hands a drift car to the autopilot for <paramref name="route"/>: the player's controls go off.</summary>
    public static Autopilot TakeOver(SceneObject car, IReadOnlyList<RoutePoint> route)
    {
        var controller = car.GetComponent<CarController>()!;
        var pilot = car.AddComponent<Autopilot>();
        pilot.Car = controller;
        pilot.Route = route;
        if (car.GetComponent<PlayerDriver>() is { } driver) driver.Enabled = false;
        var drift = car.AddComponent<DriftPilot>();
        drift.Pilot = pilot;
        drift.Car = controller;
        KeyboardHands.AttachIfAsked(car);
        return pilot;
    }

    protected override void OnFixedStep(float dt)
    {
        if (Pilot is null || Car is null || Car.IsDestroyed || Pilot.Finished || Pilot.Route.Count < 2) return;
        if (Car.Body is not { } body) return;
        var input = Car.Input; // the autopilot's, made this step
        var pos = Flat(Owner.Position);
        var fwd = Vector2.Normalize(Flat(Owner.Forward) + new Vector2(1e-6f, 0));
        var vel = Flat(body.LinearVelocity);
        float speed = vel.Length();
        float kmh = speed * 3.6f;
        float slip = Car.SlipAngle; // degrees, positive when the motion points right of the nose

        if (Unstick(ref input, speed, dt)) { Car.Input = input; return; }

        bool pulled = input.Handbrake && !handbrakeBefore;
        handbrakeBefore = input.Handbrake;
        if (pulled)
        {
            turn = CornerSide(pos, vel, fwd);
            // Too fast for the corner, the flick would spin the car: it brakes and takes the corner with grip instead.
            bool tooFast = kmh > PointSpeed(Pilot.TargetIndex - 1) + FlickSpeedMargin;
            phase = turn != 0 && !tooFast ? Phase.Flick : Phase.Grip;
            skipHandbrake = phase == Phase.Grip;
        }
        if (!input.Handbrake) skipHandbrake = false;
        if (skipHandbrake) input.Handbrake = false;

        var motion = speed > 2f ? vel / speed : fwd;
        float curvature = PathCurvature(pos, motion, speed);
        float spin = body.AngularVelocity.Y; // rad/s, positive turning right
        float lockDeg = MathF.Max(1f, Car.SteerLockDegrees);
        switch (phase)
        {
            case Phase.Flick:
                input.Steer = turn * FlickSteer;
                input.Throttle = MathF.Max(input.Throttle, FlickThrottle);
                input.Brake = 0;
                if (!input.Handbrake) { phase = Phase.Slide; calm = 0f; }
                break;
            case Phase.Slide:
                {
                    // The nose turns at the rate the path bends the motion, plus what brings the slip to its
                    // target; the wheels follow the motion and correct the spin.
                    float wantSlip = -turn * TargetSlip; // motion on the corner's outside of the nose
                    float wantSpin = speed * curvature + SlipRate * (slip - wantSlip) * MathUtil.Deg2Rad;
                    input.Steer = Math.Clamp((CounterSteer * slip + SlideSpinGain * (wantSpin - spin)) / lockDeg, -1f, 1f);
                    float held = -slip * turn; // positive while the tail is out towards the corner's outside
                                               // Well past the route's speed the slide is only just kept alive.
                    input.Throttle = kmh <= PointSpeed(Pilot.TargetIndex) + SlideSpeedMargin
                        ? Math.Clamp(SlideThrottle + SlideThrottleGain * (TargetSlip - held), OverSpeedThrottle, 1f)
                        : OverSpeedThrottle;
                    input.Brake = 0;
                    calm = MathF.Abs(held) < CalmSlip ? calm + dt : 0f;
                    if (kmh < SlideMinKmh || calm > CalmSeconds || CornerOpen(pos, motion)) phase = Phase.Grip;
                    break;
                }
            default:
                float pathWheel = MathF.Atan(curvature * Autopilot.Wheelbase) * MathUtil.Rad2Deg;
                input.Steer = Math.Clamp((CounterSteer * slip + pathWheel - GripSpinGain * (spin - speed * curvature)) / lockDeg, -1f, 1f);
                break;
        }
        Car.Input = input;
    }

    /// <summary>The speed the route asks for at a point, km/h (the last one given at or before it).</summary>
    private float PointSpeed(int index)
    {
        for (int i = Math.Clamp(index, 0, Pilot.Route.Count - 1); i >= 0; i--)
            if (Pilot.Route[i].Speed is { } s) return s;
        return Pilot.DefaultSpeed;
    }

    internal static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
