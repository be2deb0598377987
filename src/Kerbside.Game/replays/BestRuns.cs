using Kerbside.Platform.Engine;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Replays;

namespace Kerbside.Game.Replays;

/// <summary>
/// The best run of each level, kept as a replay file in the "replays" folder beside the preference
/// store ("replays/carparking-3.kbr"), written atomically as the store is. A store that lives in memory
/// keeps them in memory only. A file that cannot be played (damaged, foreign, or made by a build whose
/// simulation differs) is refused with one log line and moved aside, so that the next run can be kept.
/// </summary>
public sealed class BestRuns
{
    public const string FolderName = "replays";

    private readonly Dictionary<string, Replay?> loaded = new(StringComparer.Ordinal);

    /// <summary>The folder of the files, or nothing for a store in memory.</summary>
    public string? Folder { get; private set; }

    private DiagnosticLog? log;
    private int carCount = int.MaxValue;

    /// <summary>Points the keeper at the folder beside <paramref name="prefs"/> (none for a store in memory).</summary>
    public void Use(PreferenceStore prefs, DiagnosticLog runLog, int cars)
    {
        Folder = prefs.Path is { } p ? Path.Combine(Path.GetDirectoryName(p)!, FolderName) : null;
        log = runLog;
        carCount = cars;
        loaded.Clear();
    }

    public static string FileName(string scene, int level) => $"{scene}-{level}{ReplayFile.Extension}";

    public string? PathOf(string scene, int level) => Folder is null ? null : Path.Combine(Folder, FileName(scene, level));

    /// <summary>
    /// Whether <paramref name="candidate"/> should replace <paramref name="kept"/> as the level's best
    /// run. For now the last completed run is kept; the one place that decides.
    /// </summary>
    public static bool Beats(RunResult candidate, RunResult? kept) => candidate.Completed;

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

    /// <summary>Keeps <paramref name="run"/> when it beats the level's kept run; true when it did.</summary>
    public bool Offer(Replay run)
    {
        var kept = Get(run.Scene, run.Level);
        if (!Beats(run.Result, kept?.Result)) return false;
        loaded[FileName(run.Scene, run.Level)] = run;
        if (PathOf(run.Scene, run.Level) is not { } path) return true;
        try
        {
            PreferenceStore.WriteFileAtomically(path, ReplayFile.ToBytes(run));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"replay: could not keep the run in {path}: {e.Message}");
        }
        return true;
    }

    /// <summary>Forgets a kept run that turned out not to play on this build, moving its file aside.</summary>
    public void Refuse(string scene, int level, string why)
    {
        loaded[FileName(scene, level)] = null;
        if (PathOf(scene, level) is { } path && File.Exists(path)) SetAside(path, why);
    }

    private Replay? Load(string scene, int level)
    {
        var path = PathOf(scene, level)!;
        if (!File.Exists(path)) return null;
        Replay r;
        try { r = ReplayFile.Read(path); }
        catch (ReplayFormatException e) { SetAside(path, e.Message); return null; }
        string? why = r.Scene != scene || r.Level != level ? $"it holds a run of {r.Scene} {r.Level}" : Simulation.Refusal(r, carCount);
        if (why is not null) { SetAside(path, why); return null; }
        return r;
    }

    private void SetAside(string path, string why)
    {
        var aside = path + ".refused-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: false);
            log?.Warning($"replay: {Path.GetFileName(path)} was refused: {why}; kept it as {Path.GetFileName(aside)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"replay: {Path.GetFileName(path)} was refused: {why} (it could not be moved aside: {e.Message})");
        }
    }
}
