using Kerbside.Game.Progress;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Replays;

namespace Kerbside.Game.Replays;

/// <summary>
/// The best run of each level, kept as a replay file in the "replays" folder beside the preference
/// store ("replays/carparking-3.kbr"). The store writes it, the same way and together with itself
/// (staged, then put in place once the store is written), so a level's record and the run it chose are
/// kept together, and a file that cannot be written waits in memory and is tried again as the store is. A store that lives in memory, or that this game never writes (another game owns
/// it), keeps them in memory only. A file that cannot be played (damaged, foreign, or made by a build
/// whose simulation differs) is refused with one log line and moved aside under a free name, so that
/// the next run can be kept; a run is never written over a refused file that is still in its place.
/// </summary>
public sealed class BestRuns
{
    public const string FolderName = "replays";

    private readonly Dictionary<string, Replay?> loaded = new(StringComparer.Ordinal);

    /// <summary>Files refused whose move aside failed: moved before a run is written in their place.</summary>
    private readonly HashSet<string> refusedInPlace = new(StringComparer.Ordinal);

    /// <summary>The folder of the files, or nothing for a store in memory.</summary>
    public string? Folder { get; private set; }

    private PreferenceStore? prefs;
    private DiagnosticLog? log;
    private int carCount = int.MaxValue;

    /// <summary>Points the keeper at the folder beside <paramref name="prefs"/> (none for a store in memory).</summary>
    public void Use(PreferenceStore prefs, DiagnosticLog runLog, int cars)
    {
        this.prefs = prefs;
        Folder = prefs.Path is { } p ? Path.Combine(Path.GetDirectoryName(p)!, FolderName) : null;
        log = runLog;
        carCount = cars;
        loaded.Clear();
        refusedInPlace.Clear();
        // What a killed game left is settled by the store's owner, as the store's own temp files are cleared.
        if (Folder is not null) prefs.SettleSideFilesIn(Folder, ReplayFile.Extension);
    }

    /// <summary>True when kept runs reach their files: a store on disk that this game owns.</summary>
    public bool Writes => Folder is not null && prefs is { ReadOnly: false };

    public static string FileName(string scene, int level) => $"{scene}-{level}{ReplayFile.Extension}";

    public string? PathOf(string scene, int level) => Folder is null ? null : Path.Combine(Folder, FileName(scene, level));

    /// <summary>
    /// Whether <paramref name="candidate"/> should replace <paramref name="kept"/> as the level's best
    /// run, the one place that decides: only a completed run, and then by the level's record as the run
    /// was handed in (<paramref name="record"/>): a run that set a new best time or score, or earned more
    /// stars than the level had, beats the kept one. Without a kept run, or without a record to judge
    /// by, the completed run is kept.
    /// </summary>
    public static bool Beats(RunResult candidate, RunResult? kept, RecordUpdate? record) =>
        candidate.Completed && (kept is null || record is not { } r || r.NewRecord || r.MoreStars);

    /// <summary>The kept best run of a level, read (and checked) on first use; nothing when there is none or it cannot be played.</summary>
    public Replay? Get(string scene, int level)
    {
        var name = FileName(scene, level);
        if (loaded.TryGetValue(name, out var r)) return r;
        r = Folder is null ? null : Load(scene, level);
        loaded[name] = r;
        return r;
    }

    public bool Has(string scene, int level) => Get(scene, level) is not null;

    /// <summary>
    /// Keeps <paramref name="run"/> when it beats the level's kept run (judged by <paramref name="record"/>,
    /// how it changed the level's record); true when it did. Its file is written with the store, at the
    /// end of the frame.
    /// </summary>
    public bool Offer(Replay run, RecordUpdate? record = null)
    {
        var kept = Get(run.Scene, run.Level);
        if (!Beats(run.Result, kept?.Result, record)) return false;
        loaded[FileName(run.Scene, run.Level)] = run;
        if (!Writes) return true;
        var path = PathOf(run.Scene, run.Level)!;
        byte[] bytes;
        try { bytes = ReplayFile.ToBytes(run); }
        catch (ArgumentException e)
        {
            log?.Error($"replay: the run of {run.Scene} {run.Level} cannot be written as a replay ({e.Message}); it is kept for this game only");
            return true;
        }
        prefs!.WriteBeside(path, bytes, $"the best run of {run.Scene} {run.Level}", () => MoveRefusedAside(path));
        return true;
    }

    /// <summary>Forgets a kept run that turned out not to play on this build, moving its file aside.</summary>
    public void Refuse(string scene, int level, string why)
    {
        loaded[FileName(scene, level)] = null;
        if (PathOf(scene, level) is { } path && StoreFiles.KindOf(path) != PathKind.Missing) SetAside(path, why);
    }

    private Replay? Load(string scene, int level)
    {
        var path = PathOf(scene, level)!;
        if (StoreFiles.KindOf(path) == PathKind.Missing) return null;
        Replay r;
        try { r = ReplayFile.Read(path); }
        catch (ReplayFormatException e) { SetAside(path, e.Message); return null; }
        string? why = r.Scene != scene || r.Level != level ? $"it holds a run of {r.Scene} {r.Level}" : Simulation.Refusal(r, carCount);
        if (why is not null) { SetAside(path, why); return null; }
        return r;
    }

    private static string AsideName(string path) => path + ".refused-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);

    private void SetAside(string path, string why)
    {
        var file = Path.GetFileName(path);
        if (!Writes)
        {
            log?.Warning($"replay: {file} was refused: {why}; it is left as it is (this game saves nothing)");
            return;
        }
        try
        {
            var aside = StoreFiles.MoveToFreeName(path, AsideName(path));
            refusedInPlace.Remove(path);
            log?.Warning($"replay: {file} was refused: {why}; kept it as {Path.GetFileName(aside)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusedInPlace.Add(path);
            log?.Warning($"replay: {file} was refused: {why} (it could not be moved aside: {StoreFiles.Brief(e.Message)}; no run is written over it until it can be)");
        }
    }

    /// <summary>Before a run is written: a refused file still in its place is moved aside first, or the write waits.</summary>
    private void MoveRefusedAside(string path)
    {
        if (!refusedInPlace.Contains(path)) return;
        if (StoreFiles.KindOf(path) == PathKind.Missing) { refusedInPlace.Remove(path); return; }
        var aside = StoreFiles.MoveToFreeName(path, AsideName(path));
        refusedInPlace.Remove(path);
        log?.Info($"replay: the refused {Path.GetFileName(path)} is kept as {Path.GetFileName(aside)}");
    }
}
