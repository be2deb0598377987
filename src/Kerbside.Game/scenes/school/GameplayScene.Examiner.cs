using Kerbside.Game.Content;
using Kerbside.Game.Progress;
using Kerbside.Game.Rules;
using Kerbside.Game.Scenes.Kit;

namespace Kerbside.Game.Scenes.School;

public static partial class GameplayScene
{
    /// <summary>
    /// The examiner on every car: the played level's roads, its traffic lights (the lesson's own, whose
    /// red lamp is the controller's, and any the pieces made) and its zebra crossings.
    /// </summary>
    private static void BuildExaminer(LevelBuild b, IEnumerable<(System.Numerics.Vector2 At, float Yaw, TrafficLightParts Parts)> pieceLights)
    {
        var roads = b.Content.Roads(b.Played);
        var lights = new List<WatchedLight>();
        if (b.Level.Light is { } light) lights.Add(new WatchedLight(DrivingLevels.Flat(light), light.Yaw, b.C.red_traffic_light));
        foreach (var (at, yaw, parts) in pieceLights) lights.Add(new WatchedLight(at, yaw, parts.Red));
        var crossings = (b.Content.City.Pieces ?? []).Concat(b.Level.Pieces ?? []).OfType<ZebraPiece>()
            .Select(z => new WatchedCrossing(new(z.At[0], z.At[1]), z.Yaw, z.RoadWidth, z.Depth)).ToList();
        foreach (var car in b.C.cars)
        {
            var examiner = car.AddComponent<Examiner>();
            examiner.Roads = roads;
            examiner.Lights.AddRange(lights);
            examiner.Crossings.AddRange(crossings);
        }
    }

    /// <summary>
    /// A lesson's stars come from its report: no penalty and no fault, three. When the lesson completes
    /// the examiner's last observations are closed and the report is written to the log, a line an entry.
    /// </summary>
    private static void ScoreLessons(LevelBuild b)
    {
        var result = b.Parts.Result;
        var c = b.C;
        var report = b.Scene.Service<LessonReport>();
        result.Score = () =>
        {
            c.Car.GetComponent<Examiner>()?.Finish();
            report.DriveStart = result.Meter?.StartedAt ?? 0;
            return new RunScore(StarRules.School(report.Penalties, report.Faults.Count), result.Meter?.DrivingSeconds ?? 0f);
        };
        result.Recorded += _ =>
        {
            foreach (var line in report.LogLines()) result.Log.Info(line);
        };
    }
}
