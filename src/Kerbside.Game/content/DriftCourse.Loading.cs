/*
 * Reads drift course files and refuses any whose numbers break the course's rules. Load and Parse
 * both turn text into a record and hand it to Checked, which builds the centreline from the track
 * and then measures the other placed things against that line's length and the track's width.
 * Checked sets Line and File as its last step, so Line is null on a course that has not passed
 * through it. The first broken rule ends the load, so LoadAll gives back either the full set or an
 * exception.
 */
using System.Globalization;
using System.Text.Json.Serialization;

namespace Kerbside.Game.Content;

public sealed partial record DriftCourse
{
    /// <summary>How many drift courses the game has: content/drift/course-0.json to course-4.json.</summary>
    public const int Count = 5;

    /// <summary>Narrowest and widest track, metres.</summary>
    public const float MinWidth = 8f, MaxWidth = 30f;

    /// <summary>How far from the centreline a pole or cone may stand, beyond the track's edge, metres.</summary>
    public const float Verge = 8f;

    /// <summary>Distance the route must run on past the finish, so that the car drives through the gate, metres.</summary>
    public const float RunThrough = 10f;

    /// <summary>Fastest speed a route may ask for, km/h.</summary>
    public const float MaxRouteSpeed = 150f;

    /// <summary>The centreline worked out from the track's nodes (made when the file is checked).</summary>
    [JsonIgnore]
    public DriftCourseLine Line { get; private set; } = null!;

    /// <summary>The file the course came from, for messages.</summary>
    [JsonIgnore]
    public string File { get; private set; } = "";

    /// <summary>
    /// Invariant formatting keeps the name the same whatever the machine's culture: index 3 gives
    /// drift/course-3.json.
    /// </summary>
    public static string FileName(int index) => $"drift/course-{index.ToString(CultureInfo.InvariantCulture)}.json";

    /// <summary>Reads and checks course <paramref name="index"/>; a broken file throws one <see cref="ContentException"/> line.</summary>
    public static DriftCourse Load(int index)
    {
        string file = FileName(index);
        return ContentFile.Load<DriftCourse>(file).Checked(file);
    }

    /// <summary>Every course, in level order.</summary>
    public static DriftCourse[] LoadAll()
    {
        var all = new DriftCourse[Count];
        for (int i = 0; i < Count; i++) all[i] = Load(i);
        return all;
    }

    /// <summary>Parses and checks course text; <paramref name="name"/> is the file name used in messages.</summary>
    public static DriftCourse Parse(string text, string name) => ContentFile.Parse<DriftCourse>(text, name).Checked(name);

    /// <summary>
    /// Returns this same instance, not a copy. The order matters: the width and the line come first
    /// because the later limits are worked out from them.
    /// </summary>
    private DriftCourse Checked(string file)
    {
        ContentFile.RequireText(Name, file, "name");
        if (Caption.Length > 0) ContentFile.RequireText(Caption, file, "caption");
        ContentFile.Require(Track is not null, file, "the course has no track");
        float w = Track!.Width;
        // A NaN width fails this range pattern too, so the half-width sums below work on a real
        // number.
        ContentFile.Require(w is >= MinWidth and <= MaxWidth, file, $"track.width {Num(w)} is not {Num(MinWidth)} to {Num(MaxWidth)} m");
        // Of checks the nodes itself and throws on a bad one. The length follows the rounded
        // corners, not the nodes: two 50 m legs meeting at 90 degrees with a 10 m radius lose 10 m
        // each and gain an arc of about 15.7 m, giving about 95.7 m.
        var line = DriftCourseLine.Of(Track, file);
        float length = line.Length;
        string lengthText = $"the track is {Num(length)} m long";
        ContentFile.Require(length <= ContentLimits.MaxTrackLength, file, $"{lengthText}; a track is at most {Num(ContentLimits.MaxTrackLength)} m");

        ContentFile.Require(Start >= 0 && Start < length, file, $"start {Num(Start)} is not on the track ({lengthText})");
        // The route rules below tighten this: a route point may not pass the track's end, yet the
        // last must lie RunThrough beyond the finish. On a 400 m track the finish can therefore be
        // at most 390.
        ContentFile.Require(Finish > Start + 50f && Finish <= length, file, $"finish {Num(Finish)} must lie 50 m or more after the start and on the track ({lengthText})");

        for (int i = 0; i < Checkpoints.Count; i++)
            ContentFile.Require(Checkpoints[i] > Start && Checkpoints[i] < Finish, file, $"checkpoints[{i}]: {Num(Checkpoints[i])} is not between the start and the finish");
        // Reach is measured from the centreline, so a 12 m wide track lets poles and cones stand 6
        // + 8 = 14 m out.
        CheckSpots(Poles, "poles", w / 2 + Verge, length, file);
        CheckSpots(Cones, "cones", w / 2 + Verge, length, file);
        // Obstacles must stand on the tarmac, 1.5 m inside its edge: at most 4.5 m out on a 12 m
        // track.
        CheckSpots(Obstacles, "obstacles", w / 2 - 1.5f, length, file);
        for (int i = 0; i < ConeRows.Count; i++)
        {
            var r = ConeRows[i];
            string at = $"coneRows[{i}]";
            ContentFile.Require(r.From >= 0 && r.To <= length && r.To > r.From, file, $"{at}: from {Num(r.From)} to {Num(r.To)} is not a stretch of the track ({lengthText})");
            ContentFile.Require(MathF.Abs(r.Offset) <= w / 2 + Verge, file, $"{at}: offset {Num(r.Offset)} is too far from the track");
            ContentFile.Require(r.Spacing >= 1f, file, $"{at}: spacing {Num(r.Spacing)} must be 1 m or more");
            // The extra one counts the cone at From: 10 to 30 m at 4 m spacing makes 5 + 1 = 6
            // cones. The spacing test above must come first, as it keeps zero out of this
            // division.
            int cones = (int)MathF.Floor((r.To - r.From) / r.Spacing) + 1;
            ContentFile.Require(cones <= ContentLimits.MaxRowItems, file, $"{at}: the row makes {cones} cones; a row makes at most {ContentLimits.MaxRowItems} (make the spacing larger)");
        }

        ContentFile.Require(Route is { Count: >= 2 }, file, "route needs 2 points or more");
        for (int i = 0; i < Route!.Count; i++)
        {
            var p = Route[i];
            string at = $"route[{i}]";
            ContentFile.Require(p.Along >= 0 && p.Along <= length, file, $"{at}: along {Num(p.Along)} is not on the track ({lengthText})");
            // The i == 0 test short-circuits, so Route[-1] is not read. Distances must strictly
            // rise; two points at the same distance are refused.
            ContentFile.Require(i == 0 || p.Along > Route[i - 1].Along, file, $"{at}: along {Num(p.Along)} does not come after the point before it");
            ContentFile.Require(MathF.Abs(p.Offset) <= w / 2 - 1f, file, $"{at}: offset {Num(p.Offset)} leaves the track (half its width is {Num(w / 2)} m)");
            ContentFile.Require(p.Speed is null || (p.Speed > 0 && p.Speed <= MaxRouteSpeed), file, $"{at}: speed {Num(p.Speed ?? 0)} is not above 0 and up to {Num(MaxRouteSpeed)} km/h");
        }
        ContentFile.Require(Route[0].Along <= Start + 10f, file, $"route[0]: along {Num(Route[0].Along)} must be within 10 m of the start");
        // Because the points rise in order, testing just the first and last shows that the route
        // covers the whole run from start to finish.
        ContentFile.Require(Route[^1].Along >= Finish + RunThrough, file, $"route[{Route.Count - 1}]: the route must run on {Num(RunThrough)} m past the finish (to {Num(Finish + RunThrough)} or more)");
        ContentFile.Require(Stars is not null, file, "stars is missing: the scores for two and three stars");
        // Testing Three for infinity covers Two as well, since Two must be smaller; NaN in either
        // fails the comparisons.
        ContentFile.Require(Stars!.Two > 0 && Stars.Three > Stars.Two && float.IsFinite(Stars.Three), file,
            $"stars: two ({Num(Stars.Two)}) must be above 0 and three ({Num(Stars.Three)}) above two");
        Line = line;
        File = file;
        return this;
    }

    /// <summary>
    /// Negative offsets lie to the left, hence the absolute value; a NaN distance or offset fails
    /// the comparisons and is refused.
    /// </summary>
    private static void CheckSpots(List<DriftSpot> spots, string what, float reach, float length, string file)
    {
        for (int i = 0; i < spots.Count; i++)
        {
            ContentFile.Require(spots[i].Along >= 0 && spots[i].Along <= length, file, $"{what}[{i}]: along {Num(spots[i].Along)} is not on the track");
            ContentFile.Require(MathF.Abs(spots[i].Offset) <= reach, file, $"{what}[{i}]: offset {Num(spots[i].Offset)} is more than {Num(reach)} m from the centreline");
        }
    }

    /// <summary>
    /// Rounds to one decimal for messages only (12.34 prints as 12.3, 8 as 8); the checks compare
    /// the unrounded values.
    /// </summary>
    private static string Num(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}
