using Kerbside.Game.Driving;

namespace Kerbside.Game.Content;

/// <summary>A place on the ground: [x, z] in metres and a heading in degrees (0 faces +z, 90 faces +x).</summary>
public sealed record SpotPose(float[]? At = null, float Yaw = 0);

/// <summary>
/// Something that moves along a path of [x, z] points: a traffic car or a pedestrian. Speed in metres
/// per second; a path that does not loop ends where it ends and the mover stands there.
/// </summary>
public sealed record MoverPath(List<float[]>? Path = null, float Speed = 8f, bool Loop = true, string? Paint = null, int Model = 3);

/// <summary>A pedestrian who stands and talks, facing <see cref="Yaw"/> degrees.</summary>
public sealed record StandingPerson(float[]? At = null, float Yaw = 0, string? Color = null);

/// <summary>A checkpoint gate across the road, <see cref="Width"/> metres between its posts.</summary>
public sealed record CheckpointGate(float[]? At = null, float Yaw = 0, float Width = 9f);

/// <summary>
/// What a lesson changes about one of the city's roads, named by its two ends as the city's file gives
/// them: a one-way street (driven from <see cref="From"/> to <see cref="To"/>), another speed limit (km/h).
/// </summary>
public sealed record RoadRule(float[]? From = null, float[]? To = null, bool OneWay = false, float? Limit = null);

/// <summary>A camera key of a cut-scene: at <see cref="T"/> seconds the camera is at [x, y, z] looking at [x, y, z].</summary>
public sealed record ShotKey(float T, float[]? At = null, float[]? Look = null);

/// <summary>A caption shown from <see cref="From"/> to <see cref="To"/> seconds.</summary>
public sealed record CaptionLine(float From, float To, string? Text = null);

/// <summary>The opening cut-scene: a camera flight and the captions that tell the lesson.</summary>
public sealed record OpeningCutscene(List<ShotKey>? Keys = null, List<CaptionLine>? Captions = null);

/// <summary>The ending cut-scene round the parked car: its caption.</summary>
public sealed record EndingCutscene(string? Caption = null);

/// <summary>
/// One driving-school level as its file writes it (content/driving/levelN.json): the lesson, where the
/// car starts and parks, the level's own pieces (signs, stop lines, zebras, tagged volumes), its traffic
/// light, traffic and pedestrians, guidance arrows, checkpoint gates, the route the autopilot drives,
/// its cut-scenes, and what it changes about the city's roads (a one-way street). Every member is checked when the file loads (see <see cref="DrivingSchool"/>).
/// </summary>
public sealed record DrivingLevel(
    string? Lesson = null,
    SpotPose? Start = null,
    SpotPose? Target = null,
    SpotPose? Final = null,
    List<Piece>? Pieces = null,
    SpotPose? Light = null,
    List<MoverPath>? Traffic = null,
    List<MoverPath>? CrossTraffic = null,
    List<MoverPath>? Walkers = null,
    List<StandingPerson>? Talkers = null,
    List<MoverPath>? Pedestrians = null,
    List<SpotPose>? Arrows = null,
    List<CheckpointGate>? Checkpoints = null,
    List<RoutePoint>? Route = null,
    OpeningCutscene? Cutscene = null,
    EndingCutscene? Ending = null,
    List<RoadRule>? RoadRules = null)
{
    /// <summary>The final parking spot: its own entry, or the target when the file gives none.</summary>
    public SpotPose FinalSpot => Final ?? Target!;
}

/// <summary>The city every level is a part of (content/driving/city.json): its scenery pieces.</summary>
public sealed record DrivingCity(List<Piece>? Pieces = null);
