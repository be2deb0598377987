using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Rules;

// Where the car is on the road: its side of the centre line, its wheels on the asphalt, its way along a
// one-way street, and its speed against the road's limit.
public sealed partial class Examiner
{
    /// <summary>How far over the centre line the car's middle may be before it is on the wrong side, metres.</summary>
    public const float CentreSlack = 0.25f;

    /// <summary>Seconds on the wrong side, against a one-way street, off the asphalt or over the limit that make a fault.</summary>
    public const float WrongSideSeconds = 1f, OneWaySeconds = 1f, OffRoadSeconds = 0.3f, SpeedingSeconds = 0.3f;

    /// <summary>Seconds of driving right again after which the next mistake is a new one.</summary>
    public const float SettleSeconds = 1f;

    /// <summary>Speed, m/s, below which the car is not driving anywhere (a one-way street is judged by the way it moves).</summary>
    public const float MovingSpeed = 1f;

    private readonly Episode wrongSide = new(SettleSeconds), oneWay = new(SettleSeconds);
    private readonly Episode offRoad = new(SettleSeconds), speeding = new(SettleSeconds);
    private Surface worstSurface;
    private float peak, brokenLimit, lastLimit = RoadPiece.DefaultLimit;
    private readonly Vector2[] wheels = new Vector2[4];

    private void WatchLanes(float dt, RoadMap.Place place, Vector2 pos, Vector2 fwd, Vector2 vel)
    {
        bool wrong = false, against = false;
        if (place.Surface == Surface.Road && place.Stretch is { } s)
        {
            float along = Vector2.Dot(fwd, s.Direction);
            // Only a car that drives along the road has a side of it (not one turning across it).
            if (s.TwoWay && MathF.Abs(along) > 0.5f) wrong = place.Across * MathF.Sign(along) < -CentreSlack;
            if (s.OneWay) against = Vector2.Dot(vel, s.Direction) < -MovingSpeed;
        }
        if (wrongSide.Step(wrong, dt, Now, pos)) WriteWrongSide();
        if (oneWay.Step(against, dt, Now, pos)) WriteOneWay();
    }

    private void EndLanes()
    {
        if (wrongSide.Close()) WriteWrongSide();
        if (oneWay.Close()) WriteOneWay();
    }

    private void WriteWrongSide()
    {
        if (wrongSide.Bad > WrongSideSeconds)
            Write(new Fault(wrongSide.Started, FaultKind.WrongSide, wrongSide.Place, Fault.WrongSideRule) { Duration = wrongSide.Bad });
    }

    private void WriteOneWay()
    {
        if (oneWay.Bad > OneWaySeconds)
            Write(new Fault(oneWay.Started, FaultKind.OneWay, oneWay.Place, Fault.OneWayRule) { Duration = oneWay.Bad });
    }

    /// <summary>Every wheel must be on the asphalt: one on the pavement is on the pavement, one on the grass has left the road.</summary>
    private void WatchWheels(float dt, Vector2 pos, Vector2 fwd)
    {
        var right = RightOf(fwd);
        var mounts = CarController.WheelMounts;
        var worst = Surface.Road;
        for (int i = 0; i < wheels.Length; i++)
        {
            wheels[i] = pos + right * mounts[i].X + fwd * mounts[i].Z;
            var surface = Roads.At(wheels[i]).Surface;
            if (surface == Surface.Grass) worst = Surface.Grass;
            else if (surface == Surface.Pavement && worst != Surface.Grass) worst = Surface.Pavement;
        }
        bool off = worst is Surface.Pavement or Surface.Grass;
        if (off && !offRoad.Active) worstSurface = worst;
        if (off && worst == Surface.Grass) worstSurface = Surface.Grass;
        if (offRoad.Step(off, dt, Now, pos)) WriteOffRoad();
    }

    private void EndWheels()
    {
        if (offRoad.Close()) WriteOffRoad();
    }

    private void WriteOffRoad()
    {
        if (offRoad.Bad <= OffRoadSeconds) return;
        bool grass = worstSurface == Surface.Grass;
        Write(new Fault(offRoad.Started, grass ? FaultKind.Grass : FaultKind.Pavement, offRoad.Place,
            grass ? Fault.GrassRule : Fault.PavementRule) { Duration = offRoad.Bad });
    }

    /// <summary>The limit is the road's (the last road's, off it), and no more than 50 inside a speed-limit zone.</summary>
    private void WatchSpeed(float dt, RoadMap.Place place, Vector2 pos, float kmh)
    {
        if (place.Limit is { } l) lastLimit = l;
        float limit = zones > 0 ? MathF.Min(lastLimit, ZoneLimit) : lastLimit;
        bool over = kmh > limit;
        if (over && !speeding.Active) { peak = 0; brokenLimit = limit; }
        if (over) { peak = MathF.Max(peak, kmh); brokenLimit = MathF.Min(brokenLimit, limit); }
        if (speeding.Step(over, dt, Now, pos)) WriteSpeeding();
    }

    private void EndSpeed()
    {
        if (speeding.Close()) WriteSpeeding();
    }

    private void WriteSpeeding()
    {
        if (speeding.Bad > SpeedingSeconds)
            Write(new Fault(speeding.Started, FaultKind.Speeding, speeding.Place, Fault.SpeedingRule(peak, brokenLimit, speeding.Bad))
            {
                Speed = peak, Limit = brokenLimit, Duration = speeding.Bad,
            });
    }
}
