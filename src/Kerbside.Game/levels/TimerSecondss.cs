using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Game.Levels;

/// <summary>
/// The parking countdown: the level's time, counted down in game time and shown as minutes and
/// seconds. Running out only writes a log line; it fails nothing.
/// </summary>
public sealed class TimerSecondss : Component
{
    /// <summary>Seconds per level step of the time limit: level n has 60 × (n + 1) seconds, for levels 0 to 8.</summary>
    public const float SecondsPerLevel = 60f;

    public const string DuplicateLine = "Duplicate TimerSecondss instance detected! Destroying the duplicate.";
    public const string NotFoundLine = "TimerSecondss instance is not found!";
    public const string NoTimeLine = "Level number not recognized. No time set.";
    public const string RunOutLine = "Time has run out!";

    /// <summary>The run's registered timer; it lives in the run, so two hosts never share one.</summary>
    public sealed class Registration
    {
        public TimerSecondss? Timer;
        public TimerSecondss? Live => Timer is { IsDestroyed: false } t ? t : null;
    }

    /// <summary>The registered timer while it lives.</summary>
    public static TimerSecondss? insss => GameRun.Current.Get<Registration>().Live;

    /// <summary>Seconds of game time left; a scene setting until the level's time is set.</summary>
    public float timeRemaining;

    public bool timerIsRunning;

    public Label timeText = null!;

    protected override void OnCreate()
    {
        var registration = Run.Get<Registration>();
        if (registration.Live is null) registration.Timer = this;
        else if (registration.Live != this)
        {
            Log.Error(DuplicateLine);
            Destroy();
        }
    }

    protected override void OnStart()
    {
        timerIsRunning = true;
        SetTimeForLevel();
    }

    public void SetTimeForLevel()
    {
        if (Run.Get<Registration>().Live is null)
        {
            Log.Error(NotFoundLine);
            return;
        }
        if (Run.Instance<carparking>() is not { } parking)
        {
            Log.Warning("TimerSecondss: there is no parking controller in this scene; no time set.");
            return;
        }
        if (LevelTime(parking.levels_no) is { } time) timeRemaining = time;
        else Log.Warning(NoTimeLine);
    }

    /// <summary>The time of a parking level, seconds: 60 × (level + 1) for levels 0 to 8, none for the others.</summary>
    public static float? LevelTime(int level) => level is >= 0 and <= 8 ? SecondsPerLevel * (level + 1) : null;

    protected override void OnUpdate()
    {
        if (!timerIsRunning) return;
        if (timeRemaining > 0)
        {
            timeRemaining -= Clock.DeltaTime;
            DisplayTime(timeRemaining);
        }
        else
        {
            Log.Info(RunOutLine);
            timeRemaining = 0;
            timerIsRunning = false;
        }
    }

    /// <summary>Shows the seconds begun: one is added before rounding down, so 59.5 s reads 01:00 and 0.5 s 00:01.</summary>
    public void DisplayTime(float timeToDisplay)
    {
        timeToDisplay += 1;
        int minutes = (int)MathF.Floor(timeToDisplay / 60);
        int seconds = (int)MathF.Floor(timeToDisplay % 60); // the floating remainder keeps the sign of the time
        timeText.Text = string.Format("{0:00}:{1:00}", minutes, seconds);
    }
}
