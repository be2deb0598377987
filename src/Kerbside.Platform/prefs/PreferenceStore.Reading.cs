using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Kerbside.Platform.Engine;

namespace Kerbside.Platform.Prefs;

// Opening the store: the lock, the file (or its backup), and what is kept aside.
public sealed partial class PreferenceStore
{
    /// <summary>Entries listed by name in one correction line; the rest are counted.</summary>
    private const int ListedCorrections = 6;

    private FileStream? lockFile;

    /// <summary>The store file's bytes as they were read, for the copy kept before it is written over.</summary>
    private byte[]? bytesAsRead;

    /// <summary>Why this run never writes the store (said once when it was opened), or nothing.</summary>
    private string? neverWrites;

    /// <summary>False while the store file holds something that must not become the backup (a damaged file).</summary>
    private bool fileMayBeBackedUp = true;

    /// <summary>Why this game does not own the store though it is a store ("another Kerbside is running with it"), or nothing.</summary>
    private string? unlocked;

    /// <summary>Lines said while the store was opened; the lock's own line is said only when nothing else was.</summary>
    private int openLines;

    private void OpenFile()
    {
        var path = Path!;
        var kind = StoreFiles.KindOf(path);
        if (kind is not (PathKind.Missing or PathKind.RegularFile))
        {
            NeverWrite($"{Shown} is {StoreFiles.Describe(kind)}, not a file");
            log?.Error($"Preferences file {Shown} is {StoreFiles.Describe(kind)}, not a regular file; the game leaves it alone, " +
                       $"{FromBackupOrDefaults()} and saves nothing this run.");
            return;
        }

        // The lock file stands beside the store, so the store's folder is made now (the store file itself waits for the first write).
        var folder = System.IO.Path.GetDirectoryName(path)!;
        string? folderProblem = null;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { folderProblem = StoreFiles.FolderProblem(folder); }
        lockFile = StoreFiles.TryLock(path, out bool heldElsewhere, out string? lockProblem);
        (LogLevel Level, string Text)? lockLine = null;
        if (heldElsewhere)
        {
            SharedReadOnly = true;
            unlocked = "another Kerbside is running with it";
            NeverWrite("another Kerbside is running with this save");
            lockLine = (LogLevel.Warning, $"Preferences file {Shown} is in use by another Kerbside; this one reads it and saves nothing (progress made here is not kept).");
        }
        else if (lockFile is null)
        {
            // Without the lock this game cannot know that it is alone with the store: it reads and never writes.
            if (folderProblem is not null)
            {
                unlocked = $"its folder cannot be used ({folderProblem})";
                NeverWrite(folderProblem);
                lockLine = (LogLevel.Error, $"Preferences file {Shown} cannot be kept: {folderProblem}; the game saves nothing this run (progress made here is not kept).");
            }
            else
            {
                var why = lockProblem ?? "the lock could not be taken";
                unlocked = $"it cannot be locked ({why})";
                NeverWrite(why);
                lockLine = (LogLevel.Error, $"Preferences file {Shown} cannot be locked ({why}), so this game cannot be sure that it is the only one using it; " +
                                            "it reads it and saves nothing (progress made here is not kept).");
            }
        }
        else RemoveStaleTemps(path);

        if (kind == PathKind.Missing) LoadMissing(path);
        else LoadExisting(path);
        if (lockLine is { } l && openLines == 0) Say(l.Level, l.Text);
    }

    /// <summary>The store's path as its lines show it (a very long one by its two ends).</summary>
    private string Shown => StoreFiles.ShowPath(Path!);

    private void Say(LogLevel level, string text)
    {
        openLines++;
        switch (level)
        {
            case LogLevel.Error: log?.Error(text); break;
            case LogLevel.Warning: log?.Warning(text); break;
            default: log?.Info(text); break;
        }
    }

    /// <summary>What a line found at open adds when this game does not own the store: that it saves nothing, and why.</summary>
    private string Unlocked => unlocked is null ? "" : $"; {unlocked}, so this game saves nothing";

    private void LoadExisting(string path)
    {
        if (!TryReadBytes(path, out var bytes, out var readProblem))
        {
            NeverWrite($"{Shown} cannot be read");
            Say(LogLevel.Error, $"Preferences file {Shown} cannot be read ({readProblem}); the game leaves it alone, {FromBackupOrDefaults()} and saves nothing this run.");
            return;
        }
        bytesAsRead = bytes;
        if (TryParse(bytes, out var parsed, out var problem))
        {
            Take(parsed);
            if (parsed.Corrections.Count == 0) return;
            string kept = neverWrites is null
                ? KeepCopyAside() ? $"; the file as it was is kept as {StoreFiles.ShowPath(CopyAsidePath!)}" : "; a copy of the file as it was could not be kept yet, so the store is not written until it can be"
                : Unlocked;
            Say(LogLevel.Warning, $"Preferences file {Shown}: {Corrections(parsed.Corrections)}{kept}.");
            if (neverWrites is null) dirty = true;
            return;
        }

        if (neverWrites is not null)
        {
            Say(LogLevel.Error, $"Preferences file {Shown} is damaged ({problem}); {unlocked}, so this game leaves it alone, saves nothing and {FromBackupOrDefaults()}.");
            return;
        }
        // The damaged file must never become the backup, and is written over only once a copy of it is kept.
        fileMayBeBackedUp = false;
        string aside = KeepAside(path + ".damaged-" + Stamp(), bytes, p => SetAsidePath = p)
            ? $"kept it as {StoreFiles.ShowPath(SetAsidePath!)}"
            : "it could not be copied aside yet, so the store is not written until it can be";
        string start = RestoreBackup(out var backupNote) ? "restored the backup" : "started on defaults";
        Say(LogLevel.Error, $"Preferences file {Shown} is damaged ({problem}); {aside} and {start}{backupNote}.");
        dirty = true;
    }

    private void LoadMissing(string path)
    {
        var bak = BackupPath!;
        var kind = StoreFiles.KindOf(bak);
        if (kind == PathKind.Missing) return;
        if (kind != PathKind.RegularFile)
        {
            // Said here once: the writes that follow keep no backup beside it.
            backupWarned = true;
            Say(LogLevel.Warning, $"Preferences file {Shown} is missing and its backup {StoreFiles.ShowPath(bak)} is {StoreFiles.Describe(kind)}; starting on defaults, and no backup is kept while it stands there{Unlocked}.");
            return;
        }
        if (RestoreBackup(out var note))
        {
            Say(LogLevel.Warning, $"Preferences file {Shown} is missing; restored the backup{note}{Unlocked}.");
            dirty = neverWrites is null;
        }
        else Say(LogLevel.Error, $"Preferences file {Shown} is missing; started on defaults{note}{Unlocked}.");
    }

    /// <summary>
    /// Reads the backup into the store when it is sound. A damaged backup is kept aside (a later write
    /// would replace it); <paramref name="note"/> then says where, for the caller's line.
    /// </summary>
    private bool RestoreBackup(out string note)
    {
        note = "";
        var bak = BackupPath!;
        var kind = StoreFiles.KindOf(bak);
        if (kind == PathKind.Missing) return false;
        if (kind != PathKind.RegularFile) { note = $"; the backup {StoreFiles.ShowPath(bak)} is {StoreFiles.Describe(kind)} and was left alone"; return false; }
        if (!TryReadBytes(bak, out var bytes, out var readProblem)) { note = $"; the backup {StoreFiles.ShowPath(bak)} cannot be read ({readProblem})"; return false; }
        if (TryParse(bytes, out var parsed, out var problem))
        {
            Take(parsed);
            RestoredFromBackup = true;
            // A backup read with corrections is kept as it was too: it is written over two saves from now.
            if (parsed.Corrections.Count > 0 && neverWrites is null)
                note = KeepAside(bak + ".bad-" + Stamp(), bytes, p => BackupSetAsidePath = p)
                    ? $" ({Corrections(parsed.Corrections)}; the backup as it was is kept as {BackupSetAsidePath})"
                    : $" ({Corrections(parsed.Corrections)}; a copy of the backup as it was could not be kept yet, so the store is not written until it can be)";
            return true;
        }
        if (neverWrites is not null) { note = $"; the backup {StoreFiles.ShowPath(bak)} is damaged ({problem})"; return false; }
        note = KeepAside(bak + ".damaged-" + Stamp(), bytes, p => BackupSetAsidePath = p)
            ? $"; the backup {StoreFiles.ShowPath(bak)} is damaged ({problem}) and is kept as {StoreFiles.ShowPath(BackupSetAsidePath!)}"
            : $"; the backup {bak} is damaged ({problem}) and could not be copied aside yet, so the store is not written until it can be";
        return false;
    }

    /// <summary>Reads the backup for a run that never writes, and says which start it made.</summary>
    private string FromBackupOrDefaults()
    {
        if (StoreFiles.KindOf(BackupPath!) == PathKind.RegularFile && TryReadBytes(BackupPath!, out var bytes, out _) && TryParse(bytes, out var parsed, out _))
        {
            Take(parsed);
            RestoredFromBackup = true;
            return $"starts from the backup {StoreFiles.ShowPath(BackupPath!)}";
        }
        return "starts on defaults";
    }

    /// <summary>
    /// Keeps a copy of the store file as it was read (once per run) before the game corrects values in it,
    /// so that nothing a player or a tool wrote is lost without trace. Returns false while the copy could
    /// not be made; the store is then not written until it can be.
    /// </summary>
    public bool KeepCopyAside()
    {
        if (CopyAsidePath is not null || bytesAsRead is null || neverWrites is not null) return true;
        if (pendingAsides.Exists(a => a.IsCopy)) return false;
        return KeepAside(Path + ".bad-" + Stamp(), bytesAsRead, p => CopyAsidePath = p, isCopy: true);
    }

    private bool KeepAside(string basePath, byte[] bytes, Action<string> kept, bool isCopy = false)
    {
        var pending = new PendingAside(basePath, bytes, kept, isCopy);
        if (pending.TryWrite(out _)) return true;
        pendingAsides.Add(pending);
        return false;
    }

    private void NeverWrite(string why)
    {
        neverWrites = why;
        SaveProblem = why;
    }

    private static bool TryReadBytes(string path, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        try
        {
            // Bounded while it is read: a file that grows, or lies about its size, is still no larger than this.
            bytes = StoreFiles.ReadRegular(path, MaxFileBytes);
            return true;
        }
        catch (StoreFiles.FileTooLargeException)
        {
            problem = $"it is more than {MaxFileBytes / (1 << 20)} MB, far larger than a store";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = StoreFiles.Brief(e.Message);
            return false;
        }
    }

    private void Take(Parsed parsed)
    {
        ints.Clear();
        floats.Clear();
        foreach (var (k, v) in parsed.Ints) ints[k] = v;
        foreach (var (k, v) in parsed.Floats) floats[k] = v;
    }

    private sealed record Parsed(Dictionary<string, int> Ints, Dictionary<string, float> Floats, List<string> Corrections);

    private static readonly JsonDocumentOptions readOptions = new()
    {
        MaxDepth = 64,
        // A store edited by hand may carry a comment or a trailing comma; its values are still good.
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Reads store text. False (with the problem) when it is no store at all; otherwise every entry that
    /// could be read is kept, and each that had to be dropped or changed is named in the corrections.
    /// </summary>
    private static bool TryParse(byte[] bytes, out Parsed parsed, out string problem)
    {
        parsed = new Parsed(new(StringComparer.Ordinal), new(StringComparer.Ordinal), new());
        problem = "";
        if (Array.TrueForAll(bytes, b => b is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t')) { problem = "the file is empty"; return false; }
        // A byte-order mark (an editor's) is no part of the text.
        var text = bytes.AsMemory();
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        try
        {
            using var doc = JsonDocument.Parse(text, readOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return false; }
            var fixes = parsed.Corrections;
            int intSections = 0, floatSections = 0;
            var floatEntries = new List<JsonProperty>();
            foreach (var section in root.EnumerateObject())
            {
                bool isInt = section.NameEquals("int"), isFloat = section.NameEquals("float");
                if (!isInt && !isFloat)
                {
                    fixes.Add($"the unknown entry \"{Show(section.Name)}\" is dropped");
                    continue;
                }
                if (section.Value.ValueKind == JsonValueKind.Null) continue;
                if (section.Value.ValueKind != JsonValueKind.Object)
                {
                    // One spoilt section takes nothing from the other: its values read as absent, and the file is kept aside.
                    string what = section.Value.ValueKind switch
                    {
                        JsonValueKind.Array => "a list",
                        JsonValueKind.String => "text",
                        JsonValueKind.Number => "a number",
                        _ => Raw(section.Value),
                    };
                    fixes.Add($"the \"{section.Name}\" section is {what}, not an object; its values read as absent");
                    continue;
                }
                if (isInt && ++intSections == 2) fixes.Add("the \"int\" section is given twice; both are read");
                if (isFloat && ++floatSections == 2) fixes.Add("the \"float\" section is given twice; both are read");
                if (isFloat) { floatEntries.AddRange(section.Value.EnumerateObject()); continue; }
                foreach (var e in section.Value.EnumerateObject()) ReadInt(e, parsed.Ints, fixes);
            }
            foreach (var e in floatEntries)
            {
                if (parsed.Ints.ContainsKey(e.Name)) { fixes.Add($"{Show(e.Name)} is stored both as a whole number and as a decimal; the whole number is kept"); continue; }
                ReadFloat(e, parsed.Floats, fixes);
            }
            return true;
        }
        catch (JsonException)
        {
            problem = TooDeep(text.Span) ? $"nested more than {readOptions.MaxDepth} levels deep, far deeper than a store" : "not valid JSON";
            return false;
        }
    }

    /// <summary>True when the text opens more containers inside one another than the reader takes (a store needs three).</summary>
    private static bool TooDeep(ReadOnlySpan<byte> text)
    {
        int depth = 0;
        bool inString = false, escaped = false;
        foreach (var b in text)
        {
            if (inString)
            {
                if (escaped) escaped = false;
                else if (b == '\\') escaped = true;
                else if (b == '"') inString = false;
                continue;
            }
            if (b == '"') inString = true;
            else if (b is (byte)'[' or (byte)'{' && ++depth > readOptions.MaxDepth) return true;
            else if (b is (byte)']' or (byte)'}') depth--;
        }
        return false;
    }

    private static void ReadInt(JsonProperty e, Dictionary<string, int> ints, List<string> fixes)
    {
        var v = e.Value;
        string key = e.Name;
        int? value = null;
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (v.TryGetInt32(out var n)) value = n;
            else if (v.TryGetDouble(out var d) && double.IsFinite(d) && Math.Floor(d) == d)
            {
                // A whole number written as a decimal (by hand or by another tool) is that whole number.
                int whole = (int)Math.Clamp(d, int.MinValue, int.MaxValue);
                fixes.Add(whole == d
                    ? $"{Show(key)} {Raw(v)} is read as the whole number {whole}"
                    : $"{Show(key)} {Raw(v)} is beyond the largest whole number and is read as {whole}");
                value = whole;
            }
            else fixes.Add($"{Show(key)} {Raw(v)} is not a whole number; it reads as absent");
        }
        else fixes.Add($"{Show(key)} {Raw(v)} is not a whole number; it reads as absent");
        if (value is not { } got) return;
        if (ints.TryGetValue(key, out var earlier))
            fixes.Add(string.Create(CultureInfo.InvariantCulture, $"{Show(key)} is given twice ({earlier}, then {got}); the last is kept"));
        ints[key] = got;
    }

    private static void ReadFloat(JsonProperty e, Dictionary<string, float> floats, List<string> fixes)
    {
        var v = e.Value;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue)
        {
            if (floats.TryGetValue(e.Name, out var earlier))
                fixes.Add(string.Create(CultureInfo.InvariantCulture, $"{Show(e.Name)} is given twice ({earlier}, then {(float)d}); the last is kept"));
            floats[e.Name] = (float)d;
        }
        else fixes.Add($"{Show(e.Name)} {Raw(v)} is not a number; it reads as absent");
    }

    private static string Corrections(List<string> fixes) =>
        fixes.Count <= ListedCorrections
            ? string.Join("; ", fixes)
            : string.Join("; ", fixes.Take(ListedCorrections)) + $"; and {fixes.Count - ListedCorrections} more";

    /// <summary>A key or value as a log line shows it: short, and with no control characters.</summary>
    internal static string Show(string s)
    {
        var sb = new StringBuilder();
        foreach (var c in s.Length > 40 ? s[..40] : s) sb.Append(char.IsControl(c) ? '?' : c);
        if (s.Length > 40) sb.Append('…');
        return sb.ToString();
    }

    private static string Raw(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "(an object)",
        JsonValueKind.Array => "(a list)",
        _ => Show(v.GetRawText()),
    };

    private static string Stamp() => DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    /// <summary>Temp files of writes that never finished (a killed game) are removed by the store's owner.</summary>
    private static void RemoveStaleTemps(string path)
    {
        foreach (var p in new[] { path, StoreFiles.FinalTarget(path) }.Distinct())
            if (System.IO.Path.GetDirectoryName(p) is { } dir)
                StoreFiles.RemoveStaleTemps(dir, Regex.Escape(System.IO.Path.GetFileName(p)) + @"(\.bak)?");
    }
}
