using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.World;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Rules;

// What the car meets on the way: traffic lights, zebra crossings with people on them, and junctions
// where it turns.
public sealed partial class Examiner
{
    /// <summary>How far ahead of the car's middle its nose is, metres: the nose past the light is past it.</summary>
    public const float NoseReach = 2f;

    /// <summary>How far across the road from a light's pole its stop line reaches, metres.</summary>
    public const float LightReach = 9f;

    /// <summary>Speed, km/h, above which a car on a crossing has not stopped.</summary>
    public const float CreepKmh = 3f;

    /// <summary>How far round a junction's square a turn is still the junction's, metres: a car turns in before the square and straightens after it.</summary>
    public const float JunctionMargin = 6f;

    /// <summary>Degrees of heading change through a junction that make a turn.</summary>
    public const float TurnDegrees = 45f;

    /// <summary>Seconds before the car enters a junction during which an indicator shown still counts for the turn.</summary>
    public const float SignalSeconds = 3f;

    private float[]? lightSides;
    private bool[]? onCrossing, crossingFaulted;
    private readonly List<SceneObject> people = new();

    private RoadMap.Square? junction;
    private double junctionEntered;
    private Vector2 junctionPlace;
    private float junctionTurn;
    private IndicatorState lastSignal;
    private double lastSignalAt = double.NegativeInfinity;

    /// <summary>
    /// A light is passed when the car's nose crosses the line through its pole, driving towards the way
    /// it faces, within the road's reach of the pole. On red that is a fault.
    /// </summary>
    private void WatchLights(Vector2 pos, Vector2 fwd, Vector2 vel)
    {
        if (Lights.Count == 0) return;
        lightSides ??= new float[Lights.Count];
        var nose = pos + fwd * NoseReach;
        for (int i = 0; i < Lights.Count; i++)
        {
            var light = Lights[i];
            var faces = Heading(light.Yaw);
            float side = Vector2.Dot(nose - light.At, faces);
            float prev = lightSides[i];
            lightSides[i] = side;
            if (prev <= 0 || side > 0) continue; // not crossing its line just now (0 before the first step)
            if (Vector2.Dot(vel, faces) >= 0) continue;
            if (MathF.Abs(Vector2.Dot(nose - light.At, RightOf(faces))) > LightReach) continue;
            if (light.Red.ActiveInHierarchy) Write(new Fault(Now, FaultKind.RedLight, pos, Fault.RedLightRule) { Speed = car!.SpeedKmh });
        }
    }

    /// <summary>Driving onto a zebra, or over it, while somebody is on it: once each time the car comes onto it.</summary>
    private void WatchCrossings(Vector2 pos, float kmh)
    {
        if (Crossings.Count == 0) return;
        onCrossing ??= new bool[Crossings.Count];
        crossingFaulted ??= new bool[Crossings.Count];
        for (int i = 0; i < Crossings.Count; i++)
        {
            var c = Crossings[i];
            bool on = Within(c, pos, NoseReach, 0f);
            if (on && !onCrossing[i]) crossingFaulted[i] = false;
            onCrossing[i] = on;
            if (!on || crossingFaulted[i] || kmh <= CreepKmh || !SomeoneOn(c)) continue;
            crossingFaulted[i] = true;
            Write(new Fault(Now, FaultKind.Crossing, pos, Fault.CrossingRule) { Speed = kmh });
        }
    }

    private bool SomeoneOn(WatchedCrossing c)
    {
        Scene.FindObjectsWithTag(WorldTags.ENEMIES, people);
        foreach (var p in people)
            if (p.ActiveInHierarchy && Within(c, Flat(p.Position), 0.3f, 0f)) return true;
        return false;
    }

    /// <summary>Inside the crossing's strip, widened by <paramref name="along"/> metres along the road and <paramref name="across"/> across it.</summary>
    private static bool Within(WatchedCrossing c, Vector2 p, float along, float across)
    {
        var way = Heading(c.Yaw);
        var d = p - c.At;
        return MathF.Abs(Vector2.Dot(d, way)) <= c.Depth / 2 + along && MathF.Abs(Vector2.Dot(d, RightOf(way))) <= c.Width / 2 + across;
    }

    /// <summary>
    /// A turn is the heading change between entering a junction's square and leaving it. It must be
    /// shown by the matching indicator, on when the car came into the junction or during the seconds before.
    /// </summary>
    private void WatchTurns(Vector2 pos, Vector2 fwd)
    {
        var signal = car!.Indicator;
        if (signal is IndicatorState.Left or IndicatorState.Right) { lastSignal = signal; lastSignalAt = Now; }

        var here = Roads.JunctionAt(pos, JunctionMargin);
        if (junction is not null)
        {
            junctionTurn += Turned(lastForward, fwd);
            if (here == junction) return;
            JudgeTurn();
            junction = null;
        }
        if (here is null) return;
        junction = here;
        junctionEntered = Now;
        junctionPlace = pos;
        junctionTurn = 0;
    }

    private void JudgeTurn()
    {
        if (MathF.Abs(junctionTurn) < TurnDegrees) return;
        bool left = junctionTurn > 0; // a U-turn turns left too
        var expected = left ? IndicatorState.Left : IndicatorState.Right;
        var shown = lastSignalAt >= junctionEntered - SignalSeconds ? lastSignal : IndicatorState.Off;
        if (shown == expected) return;
        bool none = shown == IndicatorState.Off;
        Write(new Fault(junctionEntered, none ? FaultKind.NoIndicator : FaultKind.WrongIndicator, junctionPlace,
            none ? Fault.NoIndicatorRule(left) : Fault.WrongIndicatorRule(left)));
    }
}
