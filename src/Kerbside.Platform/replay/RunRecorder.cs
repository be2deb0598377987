/*
 * Builds a Replay from one run through calls that RunTape makes in a set order. Start stores the
 * clock and opening input, then Frame and the step hooks append to two separate tapes. End only
 * marks the finish and keeps a callback; Close later evaluates it and packs everything up. Abandon
 * leaves the tapes alone but stops further steps, and RunTape then drops the recorder.
 */
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Platform.Replays;

/// <summary>Records one run of a level: the starting state, then the device tape a frame at a time and the step tape a physics step at a time.</summary>
internal sealed class RunRecorder
{
    private readonly string scene;
    private readonly int level, car;
    private readonly CarController? drive;
    private readonly IReadOnlyList<StoreEntry> store;
    private readonly ulong fingerprint;
    private readonly TapeWriter frames = new(16 * 1024), steps = new(16 * 1024);
    private readonly InputTape inputTape = new();
    /// <summary>
    /// Holds the last drive input and indicator written, since each record stores only changes;
    /// steps must therefore be written once each, in order.
    /// </summary>
    private readonly StepTape stepTape = new();
    private Clock.State startClock;
    private double seconds;
    private int stepCount;
    private bool carStepped, playerDrove;
    private DriveInput consumed;
    private Func<RunResult>? result;

    public RunRecorder(string scene, int level, int car, CarController? drive, IReadOnlyList<StoreEntry> store, ulong fingerprint)
    {
        this.scene = scene;
        this.level = level;
        this.car = car;
        this.drive = drive;
        this.store = store;
        this.fingerprint = fingerprint;
    }

    public bool Started { get; private set; }
    public bool Ended { get; private set; }
    public bool Closed { get; private set; }
    public bool Abandoned { get; private set; }
    public int FrameCount { get; private set; }

    /// <summary>Real seconds of the frames recorded so far.</summary>
    public double Seconds => seconds;

    public void Start(Clock.State clock, InputState input)
    {
        startClock = clock;
        // The opening input has no frame length and is not counted in FrameCount.
        inputTape.Write(frames, input, null);
        Started = true;
    }

    public void Frame(double realDt, InputState input)
    {
        if (Ended) return;
        inputTape.Write(frames, input, realDt);
        seconds += realDt;
        FrameCount++;
    }

    public void StepStarting()
    {
        // Cleared each step, so a car that does not step is recorded as Idle; consumed may stay
        // stale because only a New source writes it.
        carStepped = false;
        playerDrove = false;
    }

    public void CarStep(CarController c, bool byPlayer)
    {
        if (!ReferenceEquals(c, drive)) return;
        carStepped = true;
        playerDrove = byPlayer;
        consumed = c.Input;
    }

    public void ComponentsDone()
    {
        // Steps are kept to the end of the last frame, so that its playback reads them all.
        if (!Started || Closed || Abandoned) return;
        // A missing or destroyed car counts as indicators off, so losing a car that was signalling
        // writes one change to Off.
        stepTape.Write(steps, StepTape.SourceOf(carStepped, playerDrove), consumed, drive is { IsDestroyed: false } d ? d.Indicator : IndicatorState.Off);
        stepCount++;
    }

    public void End(Func<RunResult> r)
    {
        // An end before Start is ignored and leaves the run open; after that the first callback
        // wins.
        if (!Started || Ended) return;
        Ended = true;
        result = r;
    }

    public void Abandon(DiagnosticLog log, string why)
    {
        if (Abandoned) return;
        Abandoned = true;
        log.Warning($"replay: this run of {scene} {level} is not kept: {why}");
    }

    internal static RunResult Evaluate(Func<RunResult>? result, DiagnosticLog log)
    {
        // A missing or throwing callback yields the default result, so the replay is still
        // produced.
        try { return result?.Invoke() ?? default; }
        catch (Exception e)
        {
            log.Error($"replay: the run's result could not be taken: {e.GetType().Name}: {e.Message}");
            return default;
        }
    }

    public Replay Close(ulong endHash, DiagnosticLog log)
    {
        Closed = true;
        var end = Evaluate(result, log);
        return new Replay
        {
            Scene = scene, Level = level, Car = car, Fingerprint = fingerprint,
            StartClock = startClock, Store = store,
            Frames = frames.Written.ToArray(), Steps = steps.Written.ToArray(),
            FrameCount = FrameCount, StepCount = stepCount, Seconds = seconds,
            Result = end, EndHash = endHash,
        };
    }
}
