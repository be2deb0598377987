using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kerbside.Platform.Engine;

namespace Kerbside.Platform.Prefs;

/// <summary>
/// The preference store: integer and float values under text keys, kept in one JSON file
/// <c>{"int": {...}, "float": {...}}</c>. Writes are visible at once and reach the file at the end of
/// the frame they happen in (and at quit), atomically: a temp file is written and flushed, the previous
/// version is kept as a backup, and the temp file is renamed over the store.
/// </summary>
/// <remarks>
/// The file is the player's progress, so nothing in it is ever lost without a copy: a damaged file, or
/// one whose entries had to be corrected, is first copied beside itself under a free name; only then is
/// it written over. One game at a time owns a store (an advisory lock file beside it); a second game on
/// the same store, or a game that cannot take the lock for any reason, reads it and never writes. A store that cannot be written says so once, keeps every
/// change in memory and tries again later, waiting longer each time.
/// </remarks>
public sealed partial class PreferenceStore : IDisposable
{
    /// <summary>A store file larger than this is not a store the game wrote: it is treated as damaged.</summary>
    public const long MaxFileBytes = 16 << 20;

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly DiagnosticLog? log;
    private bool dirty;

    private PreferenceStore(string? path, DiagnosticLog? log)
    {
        Path = path;
        this.log = log;
    }

    /// <summary>The file behind the store, or nothing for a store that lives in memory only.</summary>
    public string? Path { get; }
    public string? BackupPath => Path is null ? null : Path + ".bak";
    public bool IsDirty => dirty;

    /// <summary>Where the damaged store file was kept, when one was found at open.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Where a damaged backup was kept, when the store was missing and its backup damaged.</summary>
    public string? BackupSetAsidePath { get; private set; }

    /// <summary>True when the values came from the backup because the store was damaged or missing.</summary>
    public bool RestoredFromBackup { get; private set; }

    /// <summary>Where a copy of the store file was kept before bad entries were dropped or corrected.</summary>
    public string? CopyAsidePath { get; private set; }

    /// <summary>
    /// Why progress cannot be saved just now, in words for the player ("/home/ann/.local/share/kerbside
    /// is not writable"), or nothing while saving works.
    /// </summary>
    public string? SaveProblem { get; private set; }

    /// <summary>True when another game owns this store: this one reads it and never writes.</summary>
    public bool SharedReadOnly { get; private set; }

    /// <summary>
    /// True when this run never writes the store, nor anything beside it: another game owns it, it cannot
    /// be locked, or what stands at its path is no store file. <see cref="SaveProblem"/> says why.
    /// </summary>
    public bool ReadOnly => neverWrites is not null;

    /// <summary>How many times the store has been written to its file.</summary>
    public int FlushCount { get; private set; }

    /// <summary>Seconds of real time, for the waits between attempts at an unwritable store (tests set it).</summary>
    public Func<double> TimeSource { get; set; } = static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public static PreferenceStore InMemory() => new(null, null);

    /// <summary>
    /// Opens the store at <paramref name="path"/>: takes its lock, reads it (or its backup), and keeps
    /// aside whatever it could not use. Creates no store file until the first write. Never throws for
    /// what it finds on disk: each finding is one log line, and the store runs on.
    /// </summary>
    public static PreferenceStore Open(string path, DiagnosticLog? log = null)
    {
        var store = new PreferenceStore(System.IO.Path.GetFullPath(path), log);
        store.OpenFile();
        return store;
    }

    public int GetInt(string key) => ints.TryGetValue(key, out var v) ? v : 0;

    public float GetFloat(string key, float defaultValue) => floats.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasInt(string key) => ints.ContainsKey(key);
    public bool HasFloat(string key) => floats.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (ints.TryGetValue(key, out var old) && old == value && !floats.ContainsKey(key)) return;
        ints[key] = value;
        floats.Remove(key); // a key holds one type of value
        dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        if (float.IsNaN(value) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "a stored float must be finite");
        if (floats.TryGetValue(key, out var old) && old.Equals(value) && !ints.ContainsKey(key)) return;
        floats[key] = value;
        ints.Remove(key);
        dirty = true;
    }

    public IReadOnlyDictionary<string, int> Ints => ints;
    public IReadOnlyDictionary<string, float> Floats => floats;

    public string Serialize()
    {
        var root = new JsonObject();
        var i = new JsonObject();
        foreach (var kv in ints.OrderBy(k => k.Key, StringComparer.Ordinal)) i[kv.Key] = kv.Value;
        var f = new JsonObject();
        foreach (var kv in floats.OrderBy(k => k.Key, StringComparer.Ordinal)) f[kv.Key] = kv.Value;
        root["int"] = i;
        root["float"] = f;
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>Lets go of the store's lock; the values stay readable.</summary>
    public void Dispose()
    {
        lockFile?.Dispose();
        lockFile = null;
    }
}
