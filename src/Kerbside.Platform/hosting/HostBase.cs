using Kerbside.Platform.Engine;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.UI;

namespace Kerbside.Platform.Hosting;

/// <summary>What a game gives a host: its scenes (in build order) and its run-wide services.</summary>
public interface IGameDefinition
{
    /// <summary>Registers the scenes with <see cref="GameRun.Scenes"/> and sets up run-wide services.</summary>
    void Install(GameRun run);
}

/// <summary>
/// The frame loop that the desktop and the headless hosts share; only the clock and the devices differ.
/// One frame: devices into the input state; start steps; the widgets worked from the input; physics in fixed steps of game time (each step: the
/// components' physics steps, the world, then trigger and collision events); start steps; per-frame
/// steps; delayed calls and routines that have fallen due; late steps; the end of the frame (destroyed
/// objects go, a requested scene load replaces the scene, the preference store is written if it changed);
/// then drawing.
/// </summary>
public abstract class HostBase : IDisposable
{
    protected HostBase(IGameDefinition game, PreferenceStore prefs, DiagnosticLog? log = null)
    {
        Run = new GameRun(prefs, log);
        Run.App.RealClock = () => Run.Clock.RealTime;
        // The store's waits between attempts at an unwritable file count the run's real time.
        prefs.TimeSource = () => Run.Clock.RealTime;
        Run.Scenes.Loaded += OnSceneLoaded;
        using (Run.Enter()) game.Install(Run);
    }

    public GameRun Run { get; }
    public Scene Scene => Run.Scene;

    /// <summary>Frames run since the host started.</summary>
    public long Frames => Run.Clock.FrameCount;

    /// <summary>Loads the first scene: the one named, or the scene at build index 0.</summary>
    public void Start(string? sceneName = null)
    {
        using (Run.Enter())
        {
            var name = sceneName ?? (Run.Scenes.BuildOrder.Count > 0 ? Run.Scenes.BuildOrder[0] : throw new InvalidOperationException("the build has no scenes"));
            Run.Scenes.LoadNow(name);
        }
    }

    /// <summary>Polls the devices into the input state.</summary>
    protected virtual void PollInput(InputState input) { }

    /// <summary>Draws the frame (desktop only).</summary>
    protected virtual void Draw() { }

    protected virtual void OnSceneLoaded(Scene scene) { }

    /// <summary>Runs one whole frame of <paramref name="realDt"/> seconds of real time.</summary>
    public void Frame(double realDt)
    {
        using var _ = Run.Enter();
        var clock = Run.Clock;
        Run.Input.BeginFrame();
        PollInput(Run.Input);
        clock.BeginFrame(realDt);
        var scene = Run.Scenes.Active ?? throw new InvalidOperationException("Start the host before running frames.");

        scene.RunStarts();
        Run.Get<UiSystem>().Update(scene, Run.Input, clock.UnscaledDeltaTime);
        clock.PhysicsAccumulator += clock.DeltaTime;
        int steps = 0;
        while (clock.PhysicsAccumulator >= Clock.FixedStep - 1e-9 && steps < Clock.MaxStepsPerFrame)
        {
            scene.RunFixedStep(Clock.FixedStep);
            clock.PhysicsAccumulator -= Clock.FixedStep;
            steps++;
        }
        // A long frame runs a few steps, not hundreds: the rest of it is dropped.
        if (clock.PhysicsAccumulator >= Clock.FixedStep) clock.PhysicsAccumulator %= Clock.FixedStep;

        scene.RunStarts();
        scene.RunUpdates();
        scene.Timers.RunDue();
        scene.RunLateUpdates();
        scene.EndFrame();
        if (Run.Scenes.ApplyPending()) clock.PhysicsAccumulator = 0;
        Run.Prefs.Flush();
        Run.Ads.Tick(clock.RealTime);
        Draw();
    }

    /// <summary>Ends the run: the scene ends and the store is written.</summary>
    public virtual void Dispose()
    {
        using (Run.Enter())
        {
            Run.Scenes.UnloadActive();
            Run.Prefs.Flush(final: true);
        }
        GC.SuppressFinalize(this);
    }
}
