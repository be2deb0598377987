using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Prefs;

namespace Kerbside.Platform.Hosting;

/// <summary>
/// The host without window, audio or devices: a fixed frame time and scripted input. Tests and tools
/// drive the game with it, on the same frame loop as the desktop.
/// </summary>
public sealed class HeadlessHost : HostBase
{
    /// <summary>Real seconds per frame: 60 frames a second.</summary>
    public const double DefaultFrameTime = 1.0 / 60.0;

    private readonly Queue<Action<InputState>> inputSteps = new();

    public HeadlessHost(IGameDefinition game, PreferenceStore? prefs = null, DiagnosticLog? log = null)
        : base(game, prefs ?? PreferenceStore.InMemory(), log) { }

    public double FrameTime { get; set; } = DefaultFrameTime;

    /// <summary>Input changes applied at the start of the coming frames, one per frame.</summary>
    public void QueueInput(Action<InputState> step) => inputSteps.Enqueue(step);

    /// <summary>
    /// Plays input from elsewhere into every frame, after the queued steps: an input script of timed
    /// clicks and keys, as the desktop host plays one.
    /// </summary>
    public Action<InputState>? InputSource { get; set; }

    protected override void PollInput(InputState input)
    {
        if (inputSteps.Count > 0) inputSteps.Dequeue()(input);
        InputSource?.Invoke(input);
    }

    public void Frame() => Frame(FrameTime);

    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunGameSeconds(double seconds)
    {
        double end = Run.Clock.GameTime + seconds - 1e-9;
        int guard = 0;
        while (Run.Clock.GameTime < end)
        {
            Frame();
            if (++guard > 10_000_000) throw new InvalidOperationException("game time does not advance (time scale 0?)");
        }
    }

    /// <summary>Runs frames until the condition holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            using (Run.Enter())
                if (condition()) return true;
            Frame();
        }
        using (Run.Enter()) return condition();
    }

    /// <summary>A click at a canvas point: pressed in one frame, released in the next.</summary>
    public void Click(Vector2 at)
    {
        QueueInput(i => i.SetPointer(at, true));
        QueueInput(i => i.SetPointer(at, false));
        RunFrames(2);
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Tap(Key key)
    {
        QueueInput(i => i.SetKey(key, true));
        QueueInput(i => i.SetKey(key, false));
        RunFrames(2);
    }
}
