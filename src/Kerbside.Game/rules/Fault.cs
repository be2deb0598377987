using System.Globalization;
using System.Numerics;

namespace Kerbside.Game.Rules;

/// <summary>The mistakes the examiner writes down.</summary>
public enum FaultKind
{
    /// <summary>On the wrong side of a two-way road's centre line for more than a moment.</summary>
    WrongSide,
    /// <summary>Wheels on the pavement.</summary>
    Pavement,
    /// <summary>Off the road altogether, on the grass.</summary>
    Grass,
    /// <summary>Above the limit of the road.</summary>
    Speeding,
    /// <summary>Past a traffic light showing red.</summary>
    RedLight,
    /// <summary>Onto a zebra crossing while someone was on it.</summary>
    Crossing,
    /// <summary>A turn at a junction with no indicator.</summary>
    NoIndicator,
    /// <summary>A turn at a junction with the other indicator.</summary>
    WrongIndicator,
    /// <summary>Touched a traffic car, a pedestrian, a building, a pole, a parked car...</summary>
    Contact,
    /// <summary>Against the way of a one-way street.</summary>
    OneWay,
}

/// <summary>What a contact was with.</summary>
public enum ContactKind { TrafficCar, Pedestrian, Building, Pole, ParkedCar, Tree, Furniture, Obstacle }

/// <summary>
/// One mistake the examiner saw: when (seconds of scene time, as the lesson report counts), where (the
/// car's place on the ground, x and z in metres), which rule, and its measure where it has one (the
/// speed of a contact or the peak of a speeding, km/h; how long it lasted, seconds).
/// </summary>
public sealed record Fault(double Seconds, FaultKind Kind, Vector2 Place, string Rule)
{
    /// <summary>Speed of a contact, or the highest speed of an excursion above the limit, km/h.</summary>
    public float Speed { get; init; }

    /// <summary>The limit broken, km/h (speeding only).</summary>
    public float Limit { get; init; }

    /// <summary>How long the fault lasted, seconds (speeding, off the road, wrong side).</summary>
    public float Duration { get; init; }

    /// <summary>What a contact was with.</summary>
    public ContactKind? With { get; init; }

    public string PlaceText => string.Create(CultureInfo.InvariantCulture, $"({Place.X:0.0}, {Place.Y:0.0})");

    // The rules, in the words the report uses: each fits a line of the report beside its time.
    public const string WrongSideRule = "Drove on the wrong side";
    public const string PavementRule = "Drove on the pavement";
    public const string GrassRule = "Left the road onto the grass";
    public const string RedLightRule = "Drove through a red light";
    public const string CrossingRule = "Did not stop for a pedestrian";
    public const string OneWayRule = "Drove against a one-way street";

    public static string SpeedingRule(float peak, float limit, float seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{peak:0} km/h in a {limit:0} zone for {Math.Max(1, MathF.Round(seconds)):0} s");

    public static string NoIndicatorRule(bool left) => $"Turned {(left ? "left" : "right")} without indicating";

    public static string WrongIndicatorRule(bool left) => $"Indicated {(left ? "right" : "left")}, turned {(left ? "left" : "right")}";

    public static string ContactRule(ContactKind with, float kmh) => string.Create(CultureInfo.InvariantCulture, $"Hit {with switch
    {
        ContactKind.TrafficCar => "a car",
        ContactKind.Pedestrian => "a pedestrian",
        ContactKind.Building => "a building",
        ContactKind.Pole => "a pole",
        ContactKind.ParkedCar => "a parked car",
        ContactKind.Tree => "a tree",
        ContactKind.Furniture => "street furniture",
        _ => "an obstacle",
    }} at {kmh:0} km/h");
}
