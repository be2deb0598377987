/*
 * Loads the parking levels and stops at the first rule a level breaks. LoadAll and Parse both end
 * in Checked, which tests the texts, start, bay, route and raised floors in that order, so a later
 * step can rely on what an earlier one proved. Point and Finite hold the tests that several fields
 * share. No state is kept here between calls.
 */
using System.Globalization;
using System.Numerics;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Content;

/// <summary>
/// The ten car parks, read from <c>content/parking/carpark-0.json</c> to <c>carpark-9.json</c> and checked
/// as they are read: a broken file fails with one line naming the file, what is wrong and where.
/// </summary>
public static class ParkingLevels
{
    public const int Count = 10;

    /// <summary>Room a bay must leave around a car, metres, on each side and at each end together.</summary>
    public const float MinBayMargin = 0.4f;

    /// <summary>How far the route's first point may lie from the start point, metres.</summary>
    public const float RouteStartTolerance = 3f;

    /// <summary>
    /// The result serves both as the path to load and as the name in error messages; level counts
    /// from 0 and is not range-checked here.
    /// </summary>
    public static string FileOf(int level) => string.Create(CultureInfo.InvariantCulture, $"parking/carpark-{level}.json");

    /// <summary>
    /// The index in the list is the level number, and one broken file fails the whole load.
    /// </summary>
    public static IReadOnlyList<ParkingLevel> LoadAll()
    {
        var all = new ParkingLevel[Count];
        for (int i = 0; i < Count; i++) all[i] = Checked(ContentFile.Load<ParkingLevel>(FileOf(i)), FileOf(i));
        return all;
    }

    /// <summary>Parses and checks one car park; <paramref name="name"/> is the file name used in messages.</summary>
    public static ParkingLevel Parse(string text, string name) => Checked(ContentFile.Parse<ParkingLevel>(text, name), name);

    /// <summary>
    /// Returns the same instance it was given, unchanged.
    /// </summary>
    private static ParkingLevel Checked(ParkingLevel l, string file)
    {
        ContentFile.RequireText(l.Name, file, "Name");
        ContentFile.RequireText(l.Hint, file, "Hint");
        var start = Point(l.Start.At, file, "Start.At");
        Finite(l.Start.Yaw, file, "Start.Yaw");

        var bay = l.Bay;
        Point(bay.At, file, "Bay.At");
        Finite(bay.Yaw, file, "Bay.Yaw");
        // The floor may lie below the ground as well as above it.
        ContentFile.Require(float.IsFinite(bay.Floor) && MathF.Abs(bay.Floor) <= ContentLimits.MaxHeight, file, $"Bay.Floor {bay.Floor} is not a height within {ContentLimits.MaxHeight} m of the ground");
        var size = Point(bay.Size, file, "Bay.Size", "[width, length]");
        var car = CarSetup.HullSize;
        // The margin is the total for both sides, not for each: a hull 1.8 m wide would need a bay
        // at least 2.2 m wide.
        ContentFile.Require(size.X >= car.X + MinBayMargin && size.Y >= car.Z + MinBayMargin, file,
            string.Create(CultureInfo.InvariantCulture,
                $"Bay.Size [{size.X}, {size.Y}] leaves a car ({car.X} x {car.Z} m) less than {MinBayMargin} m of room across or along"));
        ContentFile.Require(bay.Open is "tail" or "nose" or "none", file, $"Bay.Open \"{bay.Open}\" is not one of tail, nose, none");

        ContentFile.Require(l.Route.Count >= 2, file, $"Route has {l.Route.Count} points; the autopilot needs at least 2");
        for (int i = 0; i < l.Route.Count; i++)
        {
            // JSON can put a null in the list whatever the element type says.
            var p = l.Route[i] ?? throw new ContentException($"{file}: Route[{i}] is empty");
            ContentFile.Require(float.IsFinite(p.X) && float.IsFinite(p.Z), file, $"Route[{i}] is not a finite point");
            ContentFile.Require(ContentLimits.InReach(p.X) && ContentLimits.InReach(p.Z), file, $"Route[{i}] {ContentLimits.OutOfReach}");
            // A missing speed is allowed; NaN fails the comparison.
            ContentFile.Require(p.Speed is null or > 0f, file, $"Route[{i}].Speed must be above 0 km/h");
        }
        // Reading Route[0] relies on the count test above. With the start at [0, 0], a first point
        // [2, 2] is 2.83 m off and passes, while [3, 1] is 3.16 m off and fails.
        float off = Vector2.Distance(new Vector2(l.Route[0].X, l.Route[0].Z), start);
        ContentFile.Require(off <= RouteStartTolerance, file,
            string.Create(CultureInfo.InvariantCulture, $"Route[0] lies {off:0.0} m from Start.At; it must begin at the start point"));

        for (int i = 0; i < l.Raised.Count; i++)
        {
            var r = l.Raised[i] ?? throw new ContentException($"{file}: Raised[{i}] is empty");
            ContentFile.Require(r.Height > 0f && r.Height <= ContentLimits.MaxHeight, file, $"Raised[{i}].Height must be above 0 and at most {ContentLimits.MaxHeight} m");
        }
        return l;
    }

    /// <summary>
    /// The second number, z or a length, lands in the vector's Y. The shape test must come first,
    /// since the lines after it use both elements.
    /// </summary>
    private static Vector2 Point(float[]? v, string file, string what, string shape = "[x, z]")
    {
        ContentFile.Require(v is { Length: 2 } && float.IsFinite(v[0]) && float.IsFinite(v[1]), file, $"{what} must be {shape}");
        ContentFile.Require(ContentLimits.InReach(v), file, $"{what} {ContentLimits.OutOfReach}");
        return new Vector2(v![0], v[1]);
    }

    private static void Finite(float v, string file, string what) => ContentFile.Require(float.IsFinite(v), file, $"{what} is not a number");
}
