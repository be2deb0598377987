using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kerbside.Platform.Engine;

namespace Kerbside.Platform.Prefs;

/// <summary>
/// The preference store: integer and float values under text keys, kept in one JSON file
/// <c>{"int": {...}, "float": {...}}</c>. Writes are visible at once and reach the file at the end of
/// the frame they happen in (and at quit), atomically: a temp file is written and flushed, the previous
/// version is kept as a backup, and the temp file is renamed over the store. A damaged file is moved
/// aside under a new name and reported; the store then starts from the backup if that is sound, or empty.
/// </summary>
public sealed class PreferenceStore
{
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

    /// <summary>Where a damaged store file was moved, when one was found at open.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Where a copy of the store file was kept before bad entries were dropped or corrected.</summary>
    public string? CopyAsidePath { get; private set; }

    /// <summary>
    /// Keeps a copy of the store file as it is on disk (once per run) before the game corrects
    /// values in it, so that nothing a player or a tool wrote is lost without trace.
    /// </summary>
    public void KeepCopyAside()
    {
        if (Path is null || CopyAsidePath is not null || !File.Exists(Path)) return;
        try
        {
            var aside = Path + ".bad-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
            File.Copy(Path, aside, overwrite: false);
            CopyAsidePath = aside;
        }
        catch (IOException e)
        {
            log?.Warning($"Could not keep a copy of {Path}: {e.Message}");
        }
    }

    /// <summary>How many times the store has been written to its file.</summary>
    public int FlushCount { get; private set; }

    public static PreferenceStore InMemory() => new(null, null);

    /// <summary>Opens the store at <paramref name="path"/>, creating nothing until the first write.</summary>
    public static PreferenceStore Open(string path, DiagnosticLog? log = null)
    {
        var store = new PreferenceStore(System.IO.Path.GetFullPath(path), log);
        store.Load();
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

    /// <summary>Writes the store to its file if anything changed since the last write. Never throws.</summary>
    public bool Flush()
    {
        if (!dirty || Path is null) { dirty = false; return false; }
        try
        {
            WriteAtomically(Path, Serialize());
            dirty = false;
            FlushCount++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Could not save preferences to {Path}: {e.Message}");
            return false;
        }
    }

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

    private static void WriteAtomically(string path, string text) => WriteFileAtomically(path, Encoding.UTF8.GetBytes(text), keepBackup: true);

    /// <summary>
    /// Writes a file the way the store writes itself: a temp file written through and flushed, then
    /// renamed over the old one, so that a kill at any moment leaves the old file or the new one whole.
    /// With <paramref name="keepBackup"/> the previous version is kept beside it as "name.bak".
    /// </summary>
    public static void WriteFileAtomically(string path, ReadOnlySpan<byte> bytes, bool keepBackup)
    {
        var dir = System.IO.Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        if (keepBackup && File.Exists(path))
        {
            // The backup is written the same way, so a kill at any moment leaves a sound store or a sound backup.
            var bak = path + ".bak";
            var bakTmp = bak + ".tmp";
            File.Copy(path, bakTmp, overwrite: true);
            File.Move(bakTmp, bak, overwrite: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    private void Load()
    {
        if (Path is null) return;
        if (!File.Exists(Path))
        {
            // A kill between the backup and the rename can leave only the backup (or the temp file).
            if (BackupPath is not null && File.Exists(BackupPath) && TryRead(BackupPath, out _))
            {
                log?.Warning($"Preferences file {Path} is missing; restored the backup.");
                Read(BackupPath);
                dirty = true;
            }
            return;
        }
        if (TryRead(Path, out var problem))
        {
            if (Read(Path) > 0)
            {
                // Entries of the wrong type were dropped: keep the file as it was, then write it clean.
                KeepCopyAside();
                dirty = true;
            }
            return;
        }
        SetAsidePath = Path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
        try { File.Move(Path, SetAsidePath, overwrite: false); }
        catch (IOException) { SetAsidePath = null; }
        if (BackupPath is not null && File.Exists(BackupPath) && TryRead(BackupPath, out _))
        {
            log?.Error($"Preferences file {Path} is damaged ({problem}); kept it as {SetAsidePath} and restored the backup.");
            Read(BackupPath);
        }
        else
        {
            log?.Error($"Preferences file {Path} is damaged ({problem}); kept it as {SetAsidePath} and started on defaults.");
        }
        dirty = true;
    }

    private static bool TryRead(string path, out string problem)
    {
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path));
            if (node is not JsonObject o) { problem = "not a JSON object"; return false; }
            if (o["int"] is not (null or JsonObject) || o["float"] is not (null or JsonObject))
            {
                problem = "\"int\" and \"float\" must be objects";
                return false;
            }
            problem = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            problem = e is JsonException ? "not valid JSON" : e.Message;
            return false;
        }
    }

    /// <summary>Reads the store file; returns how many entries had to be dropped.</summary>
    private int Read(string path)
    {
        int dropped = 0;
        ints.Clear();
        floats.Clear();
        var o = (JsonObject)JsonNode.Parse(File.ReadAllText(path))!;
        if (o["int"] is JsonObject io)
            foreach (var (k, v) in io)
            {
                if (v is JsonValue jv && jv.GetValueKind() == JsonValueKind.Number && jv.TryGetValue<int>(out var n)) ints[k] = n;
                else { dropped++; log?.Warning($"Preference '{k}' in {path} is not a whole number; it reads as absent."); }
            }
        if (o["float"] is JsonObject fo)
            foreach (var (k, v) in fo)
            {
                if (ints.ContainsKey(k)) { dropped++; log?.Warning($"Preference '{k}' in {path} is stored twice; the whole number is kept."); continue; }
                if (v is JsonValue jv && jv.GetValueKind() == JsonValueKind.Number && jv.TryGetValue<double>(out var d) && double.IsFinite(d)
                    && Math.Abs(d) <= float.MaxValue)
                    floats[k] = (float)d;
                else { dropped++; log?.Warning($"Preference '{k}' in {path} is not a number; it reads as absent."); }
            }
        return dropped;
    }
}
