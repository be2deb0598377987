using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Platform.Replays;

/// <summary>
/// Plays a replay into the run of a replay host: the device tape into the input state at every frame,
/// the step tape into the car at every physics step. It watches that the run keeps to the recording
/// (the car steps when it stepped, the run is the same level, it ends in the last frame) and says so
/// when it does not.
/// </summary>
internal sealed class ReplayFeed
{
    private readonly Replay replay;
    private readonly InputTape inputTape = new();
    private readonly StepTape stepTape = new();
    private int framePos, stepPos;
    private CarController? car;
    private StepTape.Source pendingSource;
    private DriveInput pendingInput;
    private IndicatorState pendingIndicator;
    private bool carStepped;
    private int loads;

    public ReplayFeed(Replay replay) => this.replay = replay;

    public int FramesPlayed { get; private set; }
    public int StepsPlayed { get; private set; }
    public double SecondsPlayed { get; private set; }
    public bool Began { get; private set; }
    public bool Ended { get; private set; }
    public int EndedAtFrame { get; private set; } = -1;
    public RunResult Result { get; private set; }
    public ulong? EndHash { get; private set; }

    /// <summary>Why the run stopped keeping to the recording, or nothing while it keeps to it.</summary>
    public string? Problem { get; private set; }

    /// <summary>True when the tapes themselves are unreadable (rather than the run differing).</summary>
    public bool Damaged { get; private set; }

    public bool AtEnd => FramesPlayed >= replay.FrameCount;

    private void Fail(string why, bool damaged = false)
    {
        if (Problem is not null) return;
        Problem = why;
        Damaged = damaged;
    }

    /// <summary>Puts the recorded starting state into a fresh input state.</summary>
    public void ReadStart(InputState input)
    {
        var r = new TapeReader(replay.Frames);
        inputTape.Read(ref r, input);
        framePos = r.Position;
    }

    /// <summary>Reads the next frame's device state into <paramref name="input"/> and returns the frame's length.</summary>
    public double ReadFrame(InputState input)
    {
        var r = new TapeReader(replay.Frames.AsSpan(framePos));
        double dt = inputTape.Read(ref r, input);
        framePos += r.Position;
        FramesPlayed++;
        SecondsPlayed += dt;
        return dt;
    }

    public void SceneLoading()
    {
        if (++loads > 1) Fail("the run left its level");
    }

    public void Begin(string scene, int level, int carIndex, CarController? drive)
    {
        if (Began) { Fail("the run started a second level"); return; }
        Began = true;
        car = drive;
        if (scene != replay.Scene || level != replay.Level || carIndex != replay.Car)
            Fail($"the run started {scene} {level} with car {carIndex}, not {replay.Scene} {replay.Level} with car {replay.Car}");
    }

    public void StepStarting()
    {
        carStepped = false;
        if (Problem is not null) { pendingSource = StepTape.Source.Idle; return; }
        if (StepsPlayed >= replay.StepCount) { Fail("the run took more physics steps than were recorded"); pendingSource = StepTape.Source.Idle; return; }
        try
        {
            var r = new TapeReader(replay.Steps.AsSpan(stepPos));
            (pendingSource, pendingInput, pendingIndicator) = stepTape.Read(ref r);
            stepPos += r.Position;
            StepsPlayed++;
        }
        catch (ReplayFormatException e)
        {
            Fail($"its step tape is damaged ({e.Message})", damaged: true);
            pendingSource = StepTape.Source.Idle;
        }
    }

    public void CarStep(CarController c, bool playerDrove)
    {
        if (!ReferenceEquals(c, car) || Problem is not null) return;
        carStepped = true;
        switch (pendingSource)
        {
            case StepTape.Source.Idle:
                Fail("the car moved at a step where it stood in the recording");
                break;
            case StepTape.Source.Player:
                // The player's controls work from the device tape; they must be there to do it.
                if (!playerDrove) Fail("the player's controls were not driving the car");
                break;
            default:
                c.Input = pendingInput;
                break;
        }
    }

    public void ComponentsDone()
    {
        if (Problem is not null) return;
        if (pendingSource != StepTape.Source.Idle && !carStepped)
        {
            Fail("the car stood at a step where it moved in the recording");
            return;
        }
        if (car is { IsDestroyed: false } c) c.Indicator = pendingIndicator;
    }

    private Func<RunResult>? result;

    public void End(Func<RunResult> r)
    {
        if (Ended) return;
        Ended = true;
        EndedAtFrame = FramesPlayed;
        result = r;
    }

    public void FrameEnded(Scene scene)
    {
        if (!Ended || EndedAtFrame != FramesPlayed || EndHash is not null) return;
        EndHash = StateHash.Of(scene);
        Result = RunRecorder.Evaluate(result, scene.Run.Log);
    }
}
