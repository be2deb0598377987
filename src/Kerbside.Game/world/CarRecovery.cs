using System.Numerics;
using Kerbside.Game.Rules;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;
using Kerbside.Platform.UI;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.World;

/// <summary>
/// The last resort on the player's car: a car that is off the drivable area (fallen below the lowest
/// floor, past the world's outline, or on its roof or side for a few seconds) is put back on the road
/// where it left it, facing along the road, behind a short fade; the lesson report notes it. The edge
/// round every level keeps a driven car in; this is for what gets past it (a jump, a roll).
/// </summary>
public sealed class CarRecovery : Component
{
    /// <summary>Seconds on its roof or side (its up more than 60° from the sky's) before the car is put back.</summary>
    public const float OverturnedSeconds = 3f;

    /// <summary>Metres below the lowest floor, and past the outline, at which a car is off the world.</summary>
    public const float BelowFloor = 3f, PastEdge = 2f;

    /// <summary>Seconds of game time the fade takes each way.</summary>
    public const float FadeSeconds = 0.35f;

    /// <summary>How often the car's place is noted while it is on the world, seconds.</summary>
    public const float SampleSeconds = 0.25f;

    /// <summary>How far from where it left the road a road is looked for, metres.</summary>
    public const float RoadReach = 60f;

    /// <summary>The full-screen black panel the fade shows (none: the car is put back at once).</summary>
    public Panel? Fade { get; set; }

    /// <summary>How often the car has been put back in this run.</summary>
    public int Recoveries { get; private set; }

    /// <summary>True from the moment the car is found off the world until it drives again.</summary>
    public bool Recovering { get; private set; }

    private readonly List<PlayArea> areas = new();
    private bool haveGood, haveRoad;
    private Vector3 goodPosition;
    private Vector2 goodHeading, roadPoint, roadHeading;
    private float overturned, sinceSample;
    private CarController? car;
    private Rigidbody? body;

    protected override void OnStart() => Scene.FindAll(areas);

    // A fade cut short by the car being hidden (its routine ends with it) leaves nothing behind.
    protected override void OnShown()
    {
        if (!Recovering) return;
        Recovering = false;
        SetFade(0f);
    }

    protected override void OnFixedStep(float dt)
    {
        if (Recovering) return;
        car ??= GetComponent<CarController>();
        body ??= GetComponent<Rigidbody>();
        if (car is null || body is null || !car.EngineRunning || body.IsKinematic || body.IsStatic) { overturned = 0f; return; }
        var area = Shown();
        if (area is null) return;
        var pos = Owner.Position;
        var flat = new Vector2(pos.X, pos.Z);
        bool upright = Owner.Up.Y > 0.5f;
        overturned = upright ? 0f : overturned + dt;
        if (pos.Y < area.LowestFloor - BelowFloor || !area.Inside(flat, PastEdge) || overturned > OverturnedSeconds)
        {
            StartRoutine(PutBack(area));
            return;
        }
        sinceSample += dt;
        if (sinceSample < SampleSeconds || !upright || car.GroundedWheels < 3 || !area.Inside(flat)) return;
        sinceSample = 0f;
        var heading = Heading();
        haveGood = true;
        goodPosition = pos;
        goodHeading = heading;
        if (area.NearestRoad(flat, heading, RoadReach, out var road, out var point, out _) && Vector2.Distance(point, flat) <= road.Width / 2 + 0.5f)
        {
            haveRoad = true;
            roadPoint = flat;
            roadHeading = heading;
        }
    }

    private readonly PlayArea.Shown shown = new();

    private PlayArea.Shown? Shown() => PlayArea.Gather(areas, shown);

    private Vector2 Heading()
    {
        var f = Owner.Forward;
        var h = new Vector2(f.X, f.Z);
        return h.LengthSquared() > 1e-6f ? Vector2.Normalize(h) : Vector2.UnitY;
    }

    private IEnumerator<Wait> PutBack(PlayArea.Shown area)
    {
        Recovering = true;
        foreach (var w in Fading(toBlack: true)) yield return w;
        var (at, heading) = Spot(area);
        Place(at, heading);
        Recoveries++;
        Scene.Service<LessonReport>().Note(Scene, LessonReport.PutBack);
        Log.Info($"recovery: '{Owner.Name}' was off the road; put back at ({at.X:0.0}, {at.Z:0.0})");
        yield return Wait.Frame;
        foreach (var w in Fading(toBlack: false)) yield return w;
        overturned = 0f;
        Recovering = false;
    }

    /// <summary>
    /// Puts the car, behind the same short fade, at <paramref name="at"/> facing <paramref name="heading"/>
    /// (a place the game chose: the drift course's last gate passed), then calls <paramref name="placed"/>.
    /// Nothing when a putting back is under way.
    /// </summary>
    public bool PutAt(Vector3 at, Vector2 heading, Action? placed = null)
    {
        if (Recovering) return false;
        StartRoutine(PutAtRoutine(at, heading, placed));
        return true;
    }

    private IEnumerator<Wait> PutAtRoutine(Vector3 at, Vector2 heading, Action? placed)
    {
        Recovering = true;
        foreach (var w in Fading(toBlack: true)) yield return w;
        Place(at, heading);
        placed?.Invoke();
        yield return Wait.Frame;
        foreach (var w in Fading(toBlack: false)) yield return w;
        overturned = 0f;
        Recovering = false;
    }

    /// <summary>The fade over <see cref="FadeSeconds"/>, to black or back, a frame at a time; at once without a fade panel.</summary>
    private IEnumerable<Wait> Fading(bool toBlack)
    {
        for (float t = 0f; Fade is not null && t < FadeSeconds; t += Clock.DeltaTime)
        {
            SetFade(toBlack ? t / FadeSeconds : 1f - t / FadeSeconds);
            yield return Wait.Frame;
        }
        SetFade(toBlack ? 1f : 0f);
    }

    /// <summary>Where the car goes: on the road it left, in its lane and along it; else where it last stood well.</summary>
    private (Vector3 At, Vector2 Heading) Spot(PlayArea.Shown area)
    {
        var from = haveRoad ? roadPoint : haveGood ? new Vector2(goodPosition.X, goodPosition.Z) : new Vector2(Owner.Position.X, Owner.Position.Z);
        var heading = haveRoad ? roadHeading : haveGood ? goodHeading : Heading();
        if (area.NearestRoad(from, heading, RoadReach, out var road, out var point, out var dir))
        {
            // Keep to the right-hand lane of a road with a lane each way.
            var right = new Vector2(dir.Y, -dir.X);
            var p = point + (road.TwoWay ? right * (road.Width / 4f) : Vector2.Zero);
            return (new Vector3(p.X, FloorUnder(p, 0f), p.Y), dir);
        }
        if (haveGood) return (goodPosition, goodHeading);
        return (new Vector3(from.X, FloorUnder(from, area.LowestFloor), from.Y), heading);
    }

    /// <summary>The top of whatever solid lies under a point, or <paramref name="fallback"/>.</summary>
    private float FloorUnder(Vector2 p, float fallback)
    {
        var body = GetComponent<Rigidbody>();
        return PhysicsQueries.Raycast(Scene, new Vector3(p.X, 60f, p.Y), -Vector3.UnitY, 120f, out var hit, body) ? hit.Point.Y : fallback;
    }

    private void Place(Vector3 at, Vector2 heading)
    {
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.LinearVelocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        float yaw = MathF.Atan2(heading.X, heading.Y) * MathUtil.Rad2Deg;
        Owner.SetPose(at + new Vector3(0, 0.05f, 0), MathUtil.Yaw(yaw));
        var cameras = new List<CameraController>();
        Scene.FindAll(cameras);
        foreach (var cam in cameras)
            if (cam.IsActiveAndEnabled) cam.Snap();
    }

    private void SetFade(float alpha)
    {
        if (Fade is null) return;
        Fade.Color = Rgba.Black.WithAlpha(Math.Clamp(alpha, 0f, 1f));
        bool show = alpha > 0.001f;
        if (Fade.Owner.ActiveSelf != show) Fade.Owner.SetActive(show);
    }
}
