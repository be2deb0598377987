using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Driving;

/// <summary>
/// A driver that follows a level's route with the same controls a player has: it sets the car's
/// drive input (throttle, brake, steering, handbrake) and its indicators, and nothing else — no
/// teleporting, no pushing. It keeps to the route with a look-ahead point, plans its speed so that it
/// can stop where the route says, reverses where a leg is marked so, and waits while something a
/// player could see holds it (a red lamp at a stop line, a "wait" panel).
/// </summary>
public sealed partial class Autopilot : Component
{
    /// <summary>Comfortable braking, m/s², used to plan stops.</summary>
    public const float PlannedDeceleration = 2.8f;

    /// <summary>Distance, metres, at which a point counts as reached.</summary>
    public const float ArriveRadius = 3f;

    /// <summary>Distance, metres, at which a stop point counts as reached.</summary>
    public const float StopRadius = 0.8f;

    private int target = 1;
    private float waited;
    private float handbrakeLeft;
    private bool stoppedAtTarget;

    public CarController Car { get; set; } = null!;
    public IReadOnlyList<RoutePoint> Route { get; set; } = [];

    /// <summary>Speed used when the route gives none, km/h.</summary>
    public float DefaultSpeed { get; set; } = 30f;

    /// <summary>Asked for a stop-line point ahead: true while the car must stop there (the lamp is red or yellow).</summary>
    public Func<RoutePoint, bool>? MustStopAt { get; set; }

    /// <summary>True while the car must stand still wherever it is (pedestrians crossing, a "wait" panel).</summary>
    public Func<bool>? HoldNow { get; set; }

    /// <summary>Distance, metres, at which a point on the way counts as reached (a tight manoeuvre wants it small).</summary>
    public float ReachRadius { get; set; } = ArriveRadius;

    /// <summary>
    /// On reverse legs, steer about the rear axle rather than the car's middle (stable when backing
    /// along curves, as into a bay); the route still gives the middle's way.
    /// </summary>
    public bool ReverseAboutRearAxle { get; set; }

    /// <summary>
    /// Near a stop, aim at a point past it along the last leg rather than at the stop itself, so that
    /// the car arrives lined up with that leg (parked straight in a bay).
    /// </summary>
    public bool AimPastStops { get; set; }

    /// <summary>The index of the route point being driven to.</summary>
    public int TargetIndex => target;

    /// <summary>True once the last point is reached and the car stands still.</summary>
    public bool Finished { get; private set; }

    /// <summary>Seconds of game time the autopilot has driven.</summary>
    public float DrivenSeconds { get; private set; }

    protected override void OnStart()
    {
        if (Route.Count < 2)
        {
            Log.Warning($"The autopilot of '{Owner.Name}' has no route to drive.");
            Finished = true;
        }
    }

    protected override void OnFixedStep(float dt)
    {
        if (Car is null || Car.IsDestroyed || Route.Count < 2) return;
        if (Finished) { Car.Input = new DriveInput(0, 1, 0, false); return; }
        DrivenSeconds += dt;

        var pos = Flat(Owner.Position);
        var fwd = Vector2.Normalize(Flat(Owner.Forward) + new Vector2(1e-6f, 0));
        var body = Car.Body;
        var vel = body is null ? Vector2.Zero : Flat(body.LinearVelocity);
        float speed = vel.Length();
        float forwardSpeed = Vector2.Dot(vel, fwd);

        Advance(pos, speed);
        if (Finished) { Car.Input = new DriveInput(0, 1, 0, false); return; }

        var point = Route[target];
        bool reverse = point.Reverse;
        float wanted = PlanSpeed(pos, speed) / 3.6f;
        if (HoldNow?.Invoke() == true) wanted = 0;

        // Backing up, the rear axle leads: steering about it keeps a reversing car on its line.
        var steerFrom = reverse && ReverseAboutRearAxle ? pos - fwd * (Wheelbase / 2) : pos;
        float steer = SteerTowards(steerFrom, fwd, MathF.Abs(forwardSpeed), reverse);
        var input = Drive(wanted, forwardSpeed, reverse, steer);
        if (handbrakeLeft > 0)
        {
            handbrakeLeft -= dt;
            input.Handbrake = true;
        }
        Car.Input = input;
    }

    /// <summary>Moves on to the next point once the current one is reached (and, for a stop, once stood at).</summary>
    private void Advance(Vector2 pos, float speed)
    {
        while (true)
        {
            var p = Route[target];
            var a = Flat(Route[target - 1]);
            var b = Flat(p);
            float dist = Vector2.Distance(pos, b);
            bool mustHalt = IsHalt(target);
            bool passed = Along(a, b, pos) >= 1f;
            // A stop line is not passed while the light holds it.
            if (p.StopLine && MustStopAt?.Invoke(p) == true) return;
            if (mustHalt)
            {
                if (dist > StopRadius + 0.6f && !passed) return;
                if (speed > 0.4f) return;
                if (!stoppedAtTarget) { stoppedAtTarget = true; waited = 0; Arrive(p); }
                waited += Clock.FixedStep;
                if (waited < p.Wait) return;
            }
            else
            {
                if (dist > ReachRadius && !passed) return;
                Arrive(p);
            }
            stoppedAtTarget = false;
            if (target + 1 >= Route.Count)
            {
                Finished = true;
                return;
            }
            target++;
        }
    }

    private void Arrive(RoutePoint p)
    {
        if (p.Indicate is { } ind)
            Car.Indicator = ind switch
            {
                "left" => IndicatorState.Left,
                "right" => IndicatorState.Right,
                "hazard" => IndicatorState.All,
                _ => IndicatorState.Off,
            };
        if (p.Handbrake) handbrakeLeft = 0.45f;
    }

    /// <summary>The route halts at a point that is a stop, the last point, or where the direction of travel changes.</summary>
    private bool IsHalt(int i)
    {
        var p = Route[i];
        if (p.Stop || p.Wait > 0 || i == Route.Count - 1) return true;
        return Route[i + 1].Reverse != p.Reverse;
    }

    /// <summary>The speed the car may have now, km/h: the leg's speed, lowered so that it can stop or slow in time for what comes.</summary>
    private float PlanSpeed(Vector2 pos, float speed)
    {
        float legSpeed = SpeedOf(target);
        float allowed = legSpeed;
        float ahead = Vector2.Distance(pos, Flat(Route[target]));
        for (int i = target; i < Route.Count && ahead < 120f; i++)
        {
            float limit = float.MaxValue;
            bool lineHolds = Route[i].StopLine && MustStopAt?.Invoke(Route[i]) == true;
            if (IsHalt(i) || lineHolds) limit = 0;
            else if (i + 1 < Route.Count) limit = SpeedOf(i + 1);
            // v² = v_end² + 2·a·d, in km/h
            float d = MathF.Max(0, ahead - (limit == 0 ? StopRadius : 0));
            float v = MathF.Sqrt(limit == float.MaxValue ? float.MaxValue : (limit / 3.6f) * (limit / 3.6f) + 2 * PlannedDeceleration * d) * 3.6f;
            allowed = MathF.Min(allowed, v);
            if (limit == 0) break;
            if (i + 1 < Route.Count) ahead += Vector2.Distance(Flat(Route[i]), Flat(Route[i + 1]));
        }
        // Creep the last metres to a stop rather than stalling short of it.
        if (allowed < 4f && ahead > StopRadius && !LineHoldsAhead()) allowed = MathF.Max(allowed, 4f);
        return allowed;
    }

    private bool LineHoldsAhead()
    {
        var p = Route[target];
        return p.StopLine && MustStopAt?.Invoke(p) == true;
    }

    private float SpeedOf(int index)
    {
        for (int i = index; i >= 0; i--)
            if (Route[i].Speed is { } s) return s;
        return DefaultSpeed;
    }

    private static float Along(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        return len2 < 1e-6f ? 1f : Vector2.Dot(p - a, ab) / len2;
    }

    internal static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
    internal static Vector2 Flat(RoutePoint p) => new(p.X, p.Z);
}
