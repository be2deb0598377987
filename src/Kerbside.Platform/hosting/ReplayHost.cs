using Kerbside.Platform.Engine;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Replays;

namespace Kerbside.Platform.Hosting;

/// <summary>
/// A host that plays a replay: a run of its own with an in-memory store made from the replay's starting
/// store (so nothing it does reaches the player's), the recorded clock, no devices and no outside
/// services, stepped one recorded frame at a time. It stops at the recording's last frame, or as soon
/// as the run stops keeping to the recording, and then says whether it came out the same.
/// </summary>
public sealed class ReplayHost : HostBase
{
    public enum Outcome { Playing, Reproduced, Differs, Damaged }

    private readonly ReplayFeed feed;
    private double nextFrameTime;
    private bool started;

    public ReplayHost(IGameDefinition game, Replay replay, DiagnosticLog? log = null)
        : base(game, PreferenceStore.InMemory(), log)
    {
        Replay = replay;
        feed = Run.Tape.Play(replay);
        // The store is filled after the game's set-up, which would otherwise correct it as it corrects a
        // player's store at start: the run is to start from the store exactly as the recording did.
        using (Run.Enter())
        {
            Fill(Run.Prefs, replay);
            game.StoreRestored(Run);
        }
    }

    public Replay Replay { get; }

    public Outcome State { get; private set; }

    /// <summary>Why the playback stopped short of reproducing the run, when it did.</summary>
    public string? Problem { get; private set; }

    public int FramesPlayed => feed.FramesPlayed;
    public double SecondsPlayed => feed.SecondsPlayed;
    public bool Finished => State != Outcome.Playing;

    /// <summary>The result the played run ended with, once it has ended.</summary>
    public RunResult? Result => feed.EndHash is not null ? feed.Result : null;

    /// <summary>The state hash at the end of the played run, once it has ended.</summary>
    public ulong? EndHash => feed.EndHash;

    private static void Fill(PreferenceStore store, Replay replay)
    {
        foreach (var e in replay.Store)
        {
            if (e.IsFloat) store.SetFloat(e.Key, e.Float);
            else store.SetInt(e.Key, e.Int);
        }
    }

    /// <summary>Sets the clock and the devices as they were when the run started, then loads its scene.</summary>
    public void Start()
    {
        if (started) return;
        started = true;
        using (Run.Enter())
        {
            Run.Clock.Restore(Replay.StartClock);
            try { feed.ReadStart(Run.Input); }
            catch (ReplayFormatException e) { Stop(Outcome.Damaged, $"its device tape is damaged ({e.Message})"); return; }
        }
        try { Start(Replay.Scene); }
        catch (Exception e)
        {
            Stop(Outcome.Differs, $"its scene could not be built ({e.Message})");
            return;
        }
        Check();
    }

    /// <summary>Plays one recorded frame; false once the playback has finished.</summary>
    public bool Step()
    {
        if (!started) Start();
        if (Finished) return false;
        try { Frame(0); }
        catch (ReplayFormatException e)
        {
            Stop(Outcome.Damaged, $"its device tape is damaged ({e.Message})");
            return false;
        }
        Check();
        return !Finished;
    }

    /// <summary>Plays to the end (or until the run stops keeping to the recording).</summary>
    public Outcome PlayToEnd()
    {
        while (Step()) { }
        return State;
    }

    protected override void PollInput(InputState input) => nextFrameTime = feed.ReadFrame(input);

    protected override double NextFrameLength(double realDt) => nextFrameTime;

    private void Check()
    {
        if (feed.Problem is { } p) { Stop(feed.Damaged ? Outcome.Damaged : Outcome.Differs, p); return; }
        if (feed.Ended && feed.EndedAtFrame < Replay.FrameCount) { Stop(Outcome.Differs, "the run ended sooner than it did when it was recorded"); return; }
        if (!feed.AtEnd) return;
        if (!feed.Ended) Stop(Outcome.Differs, "the run had not ended by the end of the recording");
        else if (feed.StepsPlayed != Replay.StepCount) Stop(Outcome.Differs, "the run took fewer physics steps than were recorded");
        else if (feed.Result != Replay.Result) Stop(Outcome.Differs, $"the run ended {feed.Result.Describe()}, not {Replay.Result.Describe()}");
        else if (feed.EndHash != Replay.EndHash) Stop(Outcome.Differs, "the cars and bodies ended elsewhere than they did when it was recorded");
        else Stop(Outcome.Reproduced, null);
    }

    private void Stop(Outcome outcome, string? why)
    {
        if (Finished) return;
        State = outcome;
        Problem = why;
    }
}
