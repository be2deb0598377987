using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes.Mode;

namespace Kerbside.Game.Scenes.Parking;

public static partial class CarParkingScene
{
    /// <summary>
    /// A car park's stars: the crashes and the clock as they stood when the car reached its bay (the
    /// clock runs on through the ending), against the level's time; its record is the driving time.
    /// </summary>
    private static void ScoreCarParks(ModeSceneParts<carparking> parts)
    {
        var c = parts.Controller;
        var result = parts.Result;
        var timer = c.Owner.FindChild("level timer")?.GetComponent<TimerSecondss>();
        float left = 0;
        int crashes = 0;
        bool noted = false;
        void Note()
        {
            noted = true;
            left = timer is null ? 0 : timer.timerIsRunning ? timer.timeRemaining : 0;
            crashes = Math.Max(0, c.crash_count - 1); // the counter starts at 1
        }
        result.AtEnd = Note;
        result.Score = () =>
        {
            if (!noted) Note();
            float clock = TimerSecondss.LevelTime(c.levels_no) ?? SceneTimeSeconds;
            return new RunScore(StarRules.Parking(crashes, left, clock), result.Meter?.DrivingSeconds ?? 0f);
        };
    }
}
