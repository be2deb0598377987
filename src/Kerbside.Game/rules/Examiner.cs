using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.World;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Rules;

/// <summary>A traffic light the examiner watches: where its pole stands, the way it faces (towards the drivers it stops) and its red lamp.</summary>
public sealed record WatchedLight(Vector2 At, float Yaw, SceneObject Red);

/// <summary>A zebra crossing: its middle, the way of the road across it (degrees), the road's width and the crossing's depth, metres.</summary>
public sealed record WatchedCrossing(Vector2 At, float Yaw, float Width, float Depth);

/// <summary>
/// The driving school's examiner, riding beside the rule script on the player's car. From the moment
/// the car can first be driven until it reaches its final volume it watches the whole drive and writes
/// every mistake into the lesson report as a fault with its time, place and rule: the wrong side of a
/// two-way road, wheels on the pavement or the grass, speed above the road's limit, a red light, a
/// pedestrian on a zebra, a turn without the right indicator, a contact, a one-way street driven the
/// wrong way. It only looks: it shows no panel, plays no cue and touches neither coins nor unlocks.
/// </summary>
public sealed partial class Examiner : Component
{
    /// <summary>The speed limit inside a lesson's speed-limit volume, km/h.</summary>
    public const float ZoneLimit = 50f;

    public RoadMap Roads { get; set; } = null!;
    public List<WatchedLight> Lights { get; } = new();
    public List<WatchedCrossing> Crossings { get; } = new();

    private CarController? car;
    private CarRecovery? recovery;
    private int recoveries;
    private bool watching, done;
    private int zones;
    private Vector2 lastForward;
    private float lastSpeed;

    /// <summary>True from the car's first drivable moment until its final volume.</summary>
    public bool Watching => watching && !done;

    private LessonReport Report => Scene.Service<LessonReport>();
    private double Now => Clock.SceneTime;

    private void Write(Fault fault) => Report.AddFault(fault);

    protected override void OnFixedStep(float dt)
    {
        if (done || Roads is null) return;
        car ??= GetComponent<CarController>();
        if (car is null) return;
        if (!watching)
        {
            if (!car.EngineRunning) return; // the opening cut-scene: nothing to watch yet
            watching = true;
            lastForward = Forward;
        }
        // A car the game puts back on the road jumps there: what it was doing ends where it was, and
        // the watch starts afresh from the spot (the report notes the putting back itself).
        recovery ??= GetComponent<CarRecovery>();
        if (recovery is { Recovering: true }) return;
        if (recovery is not null && recovery.Recoveries != recoveries)
        {
            recoveries = recovery.Recoveries;
            StartAfresh();
        }
        var pos = Flat(Owner.Position);
        var fwd = Forward;
        var vel = car.Body is { } b ? Flat(b.LinearVelocity) : Vector2.Zero;
        float kmh = car.SpeedKmh;
        var place = Roads.At(pos);

        WatchLanes(dt, place, pos, fwd, vel);
        WatchWheels(dt, pos, fwd);
        WatchSpeed(dt, place, pos, kmh);
        WatchLights(pos, fwd, vel);
        WatchCrossings(pos, kmh);
        WatchTurns(pos, fwd);

        lastForward = fwd;
        lastSpeed = kmh;
    }

    protected override void OnTriggerEntered(SceneObject other)
    {
        switch (other.Tag)
        {
            case VolumeTags.speed_trigger: zones++; break;
            case VolumeTags.parking_trigger when watching && !done: Finish(); break;
        }
    }

    protected override void OnTriggerLeft(SceneObject other)
    {
        if (other.Tag == VolumeTags.speed_trigger) zones = Math.Max(0, zones - 1);
    }

    private void StartAfresh()
    {
        EndLanes();
        EndWheels();
        EndSpeed();
        lightSides = null;
        onCrossing = null;
        crossingFaulted = null;
        junction = null;
        lastForward = Forward;
    }

    /// <summary>The drive is over: what is still going on is written down as it stands, and nothing more is watched.</summary>
    public void Finish()
    {
        if (done) return;
        done = true;
        if (!watching) return;
        EndLanes();
        EndWheels();
        EndSpeed();
    }

    private Vector2 Forward
    {
        get
        {
            var f = Flat(Owner.Forward);
            return f.LengthSquared() > 1e-8f ? Vector2.Normalize(f) : lastForward;
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>The way a yaw of <paramref name="degrees"/> faces on the ground (0 faces +z, 90 faces +x).</summary>
    private static Vector2 Heading(float degrees) => new(MathF.Sin(degrees * MathUtil.Deg2Rad), MathF.Cos(degrees * MathUtil.Deg2Rad));

    /// <summary>To the right of a direction on the ground (x right, z forward).</summary>
    private static Vector2 RightOf(Vector2 d) => new(d.Y, -d.X);

    /// <summary>The heading change from <paramref name="a"/> to <paramref name="b"/>, degrees, positive to the left.</summary>
    private static float Turned(Vector2 a, Vector2 b) =>
        MathF.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b)) * MathUtil.Rad2Deg;

    /// <summary>
    /// Something that goes wrong for a while: it starts at the first bad moment, adds up the bad time,
    /// and is over once things have been right again for <see cref="settle"/> seconds.
    /// </summary>
    private sealed class Episode(float settle)
    {
        public bool Active;
        public double Started;
        public Vector2 Place;
        public float Bad;
        private float good;

        /// <summary>One step; true when the episode has just ended.</summary>
        public bool Step(bool bad, float dt, double now, Vector2 at)
        {
            if (bad)
            {
                if (!Active) { Active = true; Started = now; Place = at; Bad = 0; }
                Bad += dt;
                good = 0;
                return false;
            }
            if (!Active) return false;
            good += dt;
            if (good < settle) return false;
            Active = false;
            return true;
        }

        /// <summary>Ends an episode still going on; true when there was one.</summary>
        public bool Close()
        {
            if (!Active) return false;
            Active = false;
            return true;
        }
    }
}
