using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Platform.Replays;

/// <summary>
/// The run's tape deck. In a game run it records every run of a level that the game declares
/// (<see cref="BeginRun"/> to <see cref="EndRun"/>) and hands each finished one over as a
/// <see cref="Replay"/>; in the run of a <see cref="Hosting.ReplayHost"/> it plays one back instead,
/// feeding the car what the recording says and checking that the run keeps to it. The host, the
/// scene loader, the physics step and the car controller call its hooks; they cost a test and a
/// branch when nothing is recorded or played.
/// </summary>
public sealed class RunTape
{
    /// <summary>A recording stops (and no replay is kept) beyond this many frames: hours of play.</summary>
    public const int MaxFrames = ReplayFile.MaxFrames - 1;

    private readonly GameRun run;
    private List<StoreEntry>? snapshot;
    private RunRecorder? recorder;

    internal RunTape(GameRun run) => this.run = run;

    /// <summary>
    /// A frame length rounded to a whole number of tenths of a millisecond. A host that measures its
    /// frames on a wall clock rounds them so, which keeps a replay's frame lengths to a byte or two.
    /// </summary>
    public static double WholeTicks(double seconds) => Math.Round(seconds / InputTape.TickSeconds) * InputTape.TickSeconds;

    /// <summary>The simulation's fingerprint for a scene (its version and content); set by the game.</summary>
    public Func<string, ulong>? Fingerprint { get; set; }

    /// <summary>Which store keys a replay starts from; the others (records of past runs) are left out. All, when unset.</summary>
    public Predicate<string>? KeepsKey { get; set; }

    /// <summary>
    /// The keys a run reads (the game's own), kept before any other should a store hold more values than
    /// a replay carries. None are preferred when unset.
    /// </summary>
    public Predicate<string>? ReadsKey { get; set; }

    /// <summary>True in the run of a replay being played: nothing of it is kept.</summary>
    public bool IsPlayback => Feed is not null;

    internal ReplayFeed? Feed { get; private set; }

    /// <summary>A run of a level is being recorded now.</summary>
    public bool Recording => recorder is { Abandoned: false };

    /// <summary>The last run recorded to its end, until the next one ends.</summary>
    public Replay? LastRecorded { get; private set; }

    /// <summary>Raised at the end of the frame in which a recorded run ended.</summary>
    public event Action<Replay>? Recorded;

    internal ReplayFeed Play(Replay replay) => Feed = new ReplayFeed(replay);

    /// <summary>
    /// The scene now loading is a run of <paramref name="level"/> in <paramref name="scene"/> with car
    /// <paramref name="car"/>, driven through <paramref name="drive"/>. Called while the scene is built.
    /// </summary>
    public void BeginRun(string scene, int level, int car, CarController? drive)
    {
        if (Feed is { } feed) { feed.Begin(scene, level, car, drive); return; }
        if (snapshot is null) return; // not inside a scene load
        recorder = new RunRecorder(scene, level, car, drive, snapshot, Fingerprint?.Invoke(scene) ?? 0);
    }

    /// <summary>
    /// The run of the level has ended; the recording closes at the end of this frame, with the result
    /// <paramref name="result"/> gives then (what the rest of the frame adds, such as the crash that
    /// ended it, is counted). Later calls are ignored.
    /// </summary>
    public void EndRun(Func<RunResult> result)
    {
        if (Feed is { } feed) { feed.End(result); return; }
        recorder?.End(result);
    }

    /// <summary>True once the run being recorded or played has ended.</summary>
    public bool RunEnded => Feed?.Ended ?? recorder?.Ended ?? false;

    // ---- hooks --------------------------------------------------------------------------------

    internal void SceneLoading()
    {
        if (Feed is { } feed) { feed.SceneLoading(); return; }
        recorder = null;
        var p = run.Prefs;
        // What a replay copies of the store never stops it being kept: a key no replay can carry (a long
        // one, added by hand) is one the game never reads, and a store of more values than a replay
        // carries keeps the game's own first.
        var list = new List<StoreEntry>(p.Ints.Count + p.Floats.Count);
        foreach (var (k, v) in p.Ints) if (Keeps(k)) list.Add(new StoreEntry(k, false, v, 0));
        foreach (var (k, v) in p.Floats) if (Keeps(k)) list.Add(new StoreEntry(k, true, 0, v));
        if (list.Count > ReplayFile.MaxStoreEntries)
        {
            var reads = ReadsKey;
            list = list.OrderBy(e => reads?.Invoke(e.Key) == true ? 0 : 1).ThenBy(e => e.Key, StringComparer.Ordinal).Take(ReplayFile.MaxStoreEntries).ToList();
        }
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        snapshot = list;
    }

    private bool Keeps(string key) => ReplayFile.CanHoldKey(key) && KeepsKey?.Invoke(key) != false;

    internal void SceneLoaded(bool built)
    {
        snapshot = null;
        if (!built) recorder = null; // a scene that failed to build is no run
    }

    internal void FrameStarting()
    {
        if (recorder is { Started: false, Abandoned: false } r) r.Start(run.Clock.Capture(), run.Input);
    }

    internal void FrameTimed(double realDt)
    {
        if (recorder is { Started: true, Abandoned: false } r && !r.Closed)
        {
            r.Frame(realDt, run.Input);
            if (r.FrameCount > MaxFrames) r.Abandon(run.Log, "it ran for too long");
        }
    }

    internal void FixedStepStarting()
    {
        if (Feed is { } feed) feed.StepStarting();
        else recorder?.StepStarting();
    }

    internal void CarStep(CarController car, bool playerDrove)
    {
        if (Feed is { } feed) feed.CarStep(car, playerDrove);
        else recorder?.CarStep(car, playerDrove);
    }

    internal void FixedComponentsDone()
    {
        if (Feed is { } feed) feed.ComponentsDone();
        else recorder?.ComponentsDone();
    }

    internal void FrameEnded(Scene scene)
    {
        if (Feed is { } feed) { feed.FrameEnded(scene); return; }
        if (recorder is not { Ended: true, Closed: false } r) return;
        if (r.Abandoned) { recorder = null; return; }
        var replay = r.Close(StateHash.Of(scene), run.Log);
        recorder = null;
        LastRecorded = replay;
        // Each listener hears of it whatever another does: keeping the run and printing its line are apart.
        foreach (var listener in Recorded?.GetInvocationList() ?? [])
        {
            try { ((Action<Replay>)listener)(replay); }
            catch (Exception e) { run.Log.Error($"replay: keeping the run failed: {e.GetType().Name}: {e.Message}"); }
        }
    }
}
