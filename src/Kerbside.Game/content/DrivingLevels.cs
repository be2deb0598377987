/*
 * Turns the driving school's JSON into checked records and joins each level to the shared city.
 * Load reads the city, then the levels in order, and finally builds each level's road map to prove
 * its road rules. LoadLevel and Parse share the same Check but build no road map, so rules that
 * name a road are resolved only when Roads runs. Check goes through a level member by member,
 * leaving repeated shapes to Pose, Point, Point3 and Movers, and the first failure ends the load.
 */
using System.Numerics;
using Kerbside.Game.Driving;
using Kerbside.Game.Levels;

namespace Kerbside.Game.Content;

/// <summary>
/// The driving school's content: the city and its ten level files, read and checked together. The
/// controller indexes its per-level lists by level without a range test, so a level file that lacks
/// an entry one of them needs fails here, with one line naming the file and the list.
/// </summary>
public sealed record DrivingLevels(DrivingCity City, IReadOnlyList<DrivingLevel> Levels)
{
    /// <summary>
    /// Levels are numbered from 0, so these are 0 to 9. Check also indexes gameplay.CutsceneSeconds
    /// by level, so raising this needs a cut-scene length there as well as a new file for each
    /// added level.
    /// </summary>
    public const int LevelCount = 10;
    public const string CityFile = "driving/city.json";

    /// <summary>Traffic cars the light releases: entries 0 to 2 of the controller's list.</summary>
    public const int TrafficCars = 3;

    /// <summary>How far, metres, the route may begin from the start point and end from the target.</summary>
    public const float RouteStartSlack = 4f, RouteEndSlack = 10f;

    public static string LevelFile(int level) => $"driving/level{level}.json";

    public static DrivingLevels Load()
    {
        var city = ContentFile.Load<DrivingCity>(CityFile);
        // Roads reads City.Pieces without a null test and relies on this check.
        ContentFile.Require(city.Pieces is { Count: > 0 }, CityFile, "\"pieces\" is missing or empty");
        var levels = new List<DrivingLevel>(LevelCount);
        // Added in number order, so that Levels[i] is the level read from LevelFile(i).
        for (int i = 0; i < LevelCount; i++) levels.Add(LoadLevel(i));
        // Built before the road test because Roads needs the city and the levels together. The
        // maps made in the loop are discarded; it runs for the exception a bad rule raises.
        var content = new DrivingLevels(city, levels);
        // A road rule must name one of the city's roads.
        for (int i = 0; i < LevelCount; i++) _ = content.Roads(i);
        return content;
    }

    /// <summary>The roads of level <paramref name="level"/>: the city's and the level's own, with the level's road rules.</summary>
    public RoadMap Roads(int level) =>
        RoadMap.Of(City.Pieces!.Concat(Levels[level].Pieces ?? []), Levels[level].RoadRules, LevelFile(level));

    public static DrivingLevel LoadLevel(int level)
    {
        var file = LevelFile(level);
        return Check(ContentFile.Load<DrivingLevel>(file), level, file);
    }

    /// <summary>
    /// The level number still matters for text given directly, as it picks the cut-scene length the
    /// times are checked against; file only names the source in messages.
    /// </summary>
    public static DrivingLevel Parse(string text, int level, string file) => Check(ContentFile.Parse<DrivingLevel>(text, file), level, file);

    /// <summary>
    /// Returns the record it was given, unchanged. Each null test comes before the code that reads
    /// the member, so keep that order when adding checks.
    /// </summary>
    private static DrivingLevel Check(DrivingLevel l, int level, string file)
    {
        void Need(bool ok, string what) => ContentFile.Require(ok, file, what);

        Need(!string.IsNullOrWhiteSpace(l.Lesson), "\"lesson\" is missing: the level needs its lesson's name");
        Pose(l.Start, file, "start", "car_pos needs the level's start point");
        Pose(l.Target, file, "target", "parkingpoint_pos needs the place of the level's target marker");
        // Optional, because FinalSpot falls back to Target, which is required just above.
        if (l.Final is not null) Pose(l.Final, file, "final", "carparking_pos needs the level's final parking spot");

        Need(l.Cutscene is not null, "\"cutscene\" is missing: cutscene_scene needs the level's opening cut-scene");
        // The length comes from the game's code, not from the level file, so changing it there can
        // make an existing file's keys or captions fail.
        float seconds = gameplay.CutsceneSeconds[level];
        var keys = l.Cutscene!.Keys;
        Need(keys is { Count: >= 2 }, "\"cutscene.keys\" needs at least 2 camera keys for cutscene_scene");
        for (int i = 0; i < keys!.Count; i++)
        {
            string at = $"cutscene.keys[{i}]";
            Need(keys[i] is not null, $"{at} is empty");
            // The thousandth of a second absorbs float rounding at the end: in a 12 s cut-scene a
            // key at 12.0005 passes and one at 12.01 fails.
            Need(keys[i].T >= 0 && keys[i].T <= seconds + 1e-3f, $"{at}.t {keys[i].T} is outside the cut-scene's 0 to {seconds} s");
            Point3(keys[i].At, file, $"{at}.at");
            Point3(keys[i].Look, file, $"{at}.look");
        }
        var captions = l.Cutscene.Captions;
        Need(captions is { Count: >= 1 }, "\"cutscene.captions\" needs at least one caption that tells the lesson");
        for (int i = 0; i < captions!.Count; i++)
        {
            var c = captions[i];
            string at = $"cutscene.captions[{i}]";
            Need(c is not null && !string.IsNullOrWhiteSpace(c.Text), $"{at} has no text");
            // A caption must last some time: in a 10 s cut-scene 8 to 10 passes, while 8 to 8 is
            // refused.
            Need(c!.From >= 0 && c.To > c.From && c.To <= seconds + 1e-3f, $"{at} runs {c.From} to {c.To} s, outside the cut-scene's 0 to {seconds} s");
        }

        Need(l.Traffic is not null && l.Traffic.Count >= TrafficCars,
            $"\"traffic\" lists {l.Traffic?.Count ?? 0} cars; waypoint_traffic needs at least {TrafficCars}, each on a path");
        // Only traffic has a minimum count; the three lists after it may be left out, since Movers
        // accepts null.
        Movers(l.Traffic, file, "traffic");
        Movers(l.CrossTraffic, file, "crossTraffic");
        Movers(l.Walkers, file, "walkers");
        Movers(l.Pedestrians, file, "pedestrians");
        // An empty entry gives a null point here, which Point refuses with the entry's index
        // instead of a null reference error.
        if (l.Talkers is { } talkers)
            for (int i = 0; i < talkers.Count; i++) Point(talkers[i]?.At, file, $"talkers[{i}].at");
        if (l.Light is not null) Pose(l.Light, file, "light", "the level's traffic light needs a place");
        if (l.Arrows is { } arrows)
        {
            // An empty list is refused; a level without arrows leaves the member out.
            Need(arrows.Count is 1 or 2, $"\"arrows\" lists {arrows.Count} arrows; ARROW1 and ARROW2 are one or two");
            for (int i = 0; i < arrows.Count; i++) Pose(arrows[i], file, $"arrows[{i}]", "an arrow needs a place");
        }
        if (l.Checkpoints is { } gates)
            for (int i = 0; i < gates.Count; i++)
            {
                Point(gates[i]?.At, file, $"checkpoints[{i}].at");
                // Reading gates[i] directly relies on the Point call before it, which has already
                // thrown for an empty entry.
                Need(gates[i].Width > 2f && gates[i].Width <= ContentLimits.MaxSize, $"checkpoints[{i}].width {gates[i].Width} must be above 2 m and at most {ContentLimits.MaxSize} m");
            }

        var route = l.Route;
        Need(route is { Count: >= 2 }, "\"route\" needs at least 2 points for the autopilot");
        for (int i = 0; i < route!.Count; i++)
        {
            var p = route[i] ?? throw new ContentException($"{file}: route[{i}] is empty");
            Need(float.IsFinite(p.X) && float.IsFinite(p.Z), $"route[{i}] is not a point with x and z");
            Need(ContentLimits.InReach(p.X) && ContentLimits.InReach(p.Z), $"route[{i}] {ContentLimits.OutOfReach}");
            // Leaving it out is allowed. The match is exact, so "Left" with a capital is refused.
            Need(p.Indicate is null or "left" or "right" or "hazard" or "off", $"route[{i}].indicate \"{p.Indicate}\" is not left, right, hazard or off");
            Need(p.Speed is null or (> 0 and <= 120), $"route[{i}].speed {p.Speed} km/h is not above 0 and at most 120");
        }
        // Flat can index both points because Pose has already required two finite numbers in each.
        var start = Flat(l.Start!);
        var target = Flat(l.Target!);
        // Straight-line distance, limit included: with the start at (0, 0), a first point at (3,
        // 2) is 3.6 m away and passes, while (3, 3) is 4.2 m away and fails.
        Need(Vector2.Distance(new Vector2(route[0].X, route[0].Z), start) <= RouteStartSlack,
            $"route[0] lies more than {RouteStartSlack} m from the start point");
        Need(Vector2.Distance(new Vector2(route[^1].X, route[^1].Z), target) <= RouteEndSlack,
            $"the route's last point lies more than {RouteEndSlack} m from the target");
        return l;
    }

    /// <summary>
    /// The ground's z lands in the vector's Y. The pose must already have passed Pose, since At is
    /// read without a test.
    /// </summary>
    public static Vector2 Flat(SpotPose p) => new(p.At![0], p.At[1]);

    /// <summary>
    /// The why text ends the message for a missing or malformed point, telling the file's writer
    /// what depends on it.
    /// </summary>
    private static void Pose(SpotPose? p, string file, string name, string why)
    {
        ContentFile.Require(p is not null, file, $"\"{name}\" is missing: {why}");
        ContentFile.Require(p!.At is { Length: 2 } at && float.IsFinite(at[0]) && float.IsFinite(at[1]), file, $"\"{name}.at\" must be a point [x, z]: {why}");
        ContentFile.Require(ContentLimits.InReach(p.At), file, $"\"{name}.at\" {ContentLimits.OutOfReach}");
        ContentFile.Require(float.IsFinite(p.Yaw), file, $"{name}.yaw is not a number");
    }

    private static void Point(float[]? v, string file, string name)
    {
        // The length is tested before the indexing, so null and short arrays fail here without
        // being read.
        ContentFile.Require(v is { Length: 2 } && float.IsFinite(v[0]) && float.IsFinite(v[1]), file, $"\"{name}\" must be a point [x, z]");
        ContentFile.Require(ContentLimits.InReach(v), file, $"\"{name}\" {ContentLimits.OutOfReach}");
    }

    private static void Point3(float[]? v, string file, string name)
    {
        ContentFile.Require(v is { Length: 3 } && v.All(float.IsFinite), file, $"\"{name}\" must be a point [x, y, z]");
        ContentFile.Require(ContentLimits.InReach(v), file, $"\"{name}\" {ContentLimits.OutOfReach}");
    }

    /// <summary>
    /// A missing list passes, so a caller that needs entries must test for them itself, as Check
    /// does for traffic.
    /// </summary>
    private static void Movers(List<MoverPath>? movers, string file, string name)
    {
        if (movers is null) return;
        for (int i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            ContentFile.Require(m is not null && m.Path is { Count: >= 2 }, file, $"{name}[{i}] needs a path of at least 2 points");
            for (int k = 0; k < m!.Path!.Count; k++) Point(m.Path[k], file, $"{name}[{i}].path[{k}]");
            // A mover cannot be parked with speed 0; NaN fails the comparison as well.
            ContentFile.Require(m.Speed > 0 && m.Speed <= ContentLimits.MaxMoverSpeed, file, $"{name}[{i}].speed must be above 0 and at most {ContentLimits.MaxMoverSpeed} m/s");
            ContentFile.Require(m.Model is >= 0 and <= CarList.MaxModel, file, $"{name}[{i}].model {m.Model} is not a car shape (0 to {CarList.MaxModel})");
        }
    }
}
