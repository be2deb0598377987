namespace Kerbside.Platform.Engine;

/// <summary>The game clock: frame time, time scale, game time and real time.</summary>
public sealed class Clock
{
    /// <summary>Length of one physics step in seconds of game time.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>A frame never runs more than this many physics steps; the rest of a long frame is dropped.</summary>
    public const int MaxStepsPerFrame = 5;

    private float timeScale = 1f;

    /// <summary>Multiplier from real frame time to game time; 0 freezes game time.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Game time of the last frame in seconds (real frame time × time scale).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real time of the last frame in seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of game time since the run started.</summary>
    public double GameTime { get; private set; }

    /// <summary>Seconds of real time since the run started (the host's clock).</summary>
    public double RealTime { get; private set; }

    /// <summary>Seconds of game time since the current scene was loaded.</summary>
    public double SceneTime => GameTime - SceneStartGameTime;

    internal double SceneStartGameTime { get; set; }

    public long FrameCount { get; private set; }

    internal double PhysicsAccumulator;

    /// <summary>Everything the clock carries from one frame to the next, for a replay to start from.</summary>
    public readonly record struct State(double GameTime, double RealTime, long FrameCount, float TimeScale, double PhysicsAccumulator);

    internal State Capture() => new(GameTime, RealTime, FrameCount, timeScale, PhysicsAccumulator);

    internal void Restore(State s)
    {
        GameTime = s.GameTime;
        RealTime = s.RealTime;
        FrameCount = s.FrameCount;
        TimeScale = s.TimeScale;
        PhysicsAccumulator = s.PhysicsAccumulator;
    }

    internal void BeginFrame(double realDt)
    {
        if (realDt < 0 || double.IsNaN(realDt)) realDt = 0;
        // A frame longer than a quarter second (a stall, a debugger) counts as a quarter second.
        if (realDt > 0.25) realDt = 0.25;
        FrameCount++;
        UnscaledDeltaTime = (float)realDt;
        DeltaTime = (float)(realDt * timeScale);
        GameTime += DeltaTime;
        RealTime += realDt;
    }
}
