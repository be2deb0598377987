using Kerbside.Game.Content;
using Kerbside.Game.Drift;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes.Mode;

namespace Kerbside.Game.Scenes.Drift;

public static partial class CarDriftingScene
{
    /// <summary>A course's stars and record: the banked drift score when the level completes (the one the complete panel shows), against the course's thresholds.</summary>
    private static void ScoreCourse(ModeSceneParts<cardrifting> parts, DriftCourse course)
    {
        var c = parts.Controller;
        var stars = course.Stars!;
        parts.Result.Score = () =>
        {
            float score = c.Car.GetComponent<DriftManager>()?.totalScore ?? 0f;
            return new RunScore(StarRules.Drift(score, stars.Two, stars.Three), score);
        };
    }
}
