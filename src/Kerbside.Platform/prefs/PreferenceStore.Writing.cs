using System.Text;

namespace Kerbside.Platform.Prefs;

// Writing the store: atomically, through a link to its target, and patiently when it cannot.
public sealed partial class PreferenceStore
{
    /// <summary>Longest wait between two attempts at a store that cannot be written, seconds of real time.</summary>
    public const double MaxRetrySeconds = 60;

    /// <summary>Wait after the first failed attempt, seconds; each further failure doubles it.</summary>
    public const double FirstRetrySeconds = 1;

    private readonly List<PendingAside> pendingAsides = new();
    private double nextAttempt = double.NegativeInfinity;
    private double retryWait;
    private bool failing;
    private bool backupWarned;

    /// <summary>Writes tried and failed this run (attempts are spaced out while the store cannot be written).</summary>
    public int FailedAttempts { get; private set; }

    /// <summary>
    /// Writes the store to its file if anything changed since the last write. Never throws. While the
    /// store cannot be written, attempts are spaced out (1 s, 2 s, 4 s … up to a minute); a
    /// <paramref name="final"/> write (at quit) is tried at once.
    /// </summary>
    public bool Flush(bool final = false)
    {
        if (!dirty || Path is null) { if (Path is null) dirty = false; return false; }
        if (neverWrites is not null) return false;
        double now = TimeSource();
        if (!final && now < nextAttempt) return false;
        bool aside = false;
        try
        {
            // What was kept aside at open must be safe before the file is written over.
            for (int i = pendingAsides.Count - 1; i >= 0; i--)
            {
                aside = true;
                if (!pendingAsides[i].TryWrite(out var why)) throw why!;
                pendingAsides.RemoveAt(i);
            }
            aside = false;
            var target = StoreFiles.FinalTarget(Path);
            if (StoreFiles.KindOf(target) == PathKind.RegularFile && StoreFiles.IsMarkedReadOnly(target)) throw new ReadOnlyStoreException(target);
            WriteAtomically(target, Encoding.UTF8.GetBytes(Serialize()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A copy that could not be kept aside was said when the store was opened.
            Failed(e, now, final, alreadySaid: aside);
            return false;
        }
        dirty = false;
        FlushCount++;
        if (failing)
        {
            failing = false;
            SaveProblem = null;
            retryWait = 0;
            nextAttempt = double.NegativeInfinity;
            log?.Info($"Preferences saved to {Path} again.");
        }
        return true;
    }

    private void Failed(Exception e, double now, bool final, bool alreadySaid)
    {
        FailedAttempts++;
        var folder = System.IO.Path.GetDirectoryName(Path) ?? Path!;
        SaveProblem = e switch
        {
            ReadOnlyStoreException r => $"{r.File} is read-only",
            UnauthorizedAccessException => $"{folder} is not writable",
            _ => $"{folder} could not be written ({Show(e.Message)})",
        };
        retryWait = retryWait <= 0 ? FirstRetrySeconds : Math.Min(retryWait * 2, MaxRetrySeconds);
        nextAttempt = now + retryWait;
        if (!failing)
        {
            failing = true;
            string detail = e is ReadOnlyStoreException ? "" : $" ({e.Message.TrimEnd('.')})";
            if (!alreadySaid)
                log?.Error($"Could not save preferences to {Path}: {SaveProblem}{detail}. Progress is kept in memory and saving is tried again every so often.");
        }
        else if (final)
        {
            log?.Error($"Progress made this run could not be saved to {Path}: {SaveProblem}.");
        }
    }

    private void WriteAtomically(string target, byte[] bytes)
    {
        var dir = System.IO.Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(dir);
        var tmp = StoreFiles.TempName(target);
        bool exists = StoreFiles.KindOf(target) == PathKind.RegularFile;
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // The new file keeps the mode the player gave the old one (a store kept private stays private).
            if (exists && !OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, File.GetUnixFileMode(target));
            if (exists && fileMayBeBackedUp) KeepBackup(target);
            File.Move(tmp, target, overwrite: true);
            fileMayBeBackedUp = true;
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// The previous version becomes the backup, written the same way, so a kill at any moment leaves a
    /// sound store or a sound backup. A backup that cannot be kept does not stop the store being saved.
    /// </summary>
    private void KeepBackup(string current)
    {
        var bak = BackupPath!;
        var kind = StoreFiles.KindOf(bak);
        if (kind is not (PathKind.Missing or PathKind.RegularFile))
        {
            WarnBackup($"{bak} is {StoreFiles.Describe(kind)}");
            return;
        }
        var bakTmp = StoreFiles.TempName(bak);
        try
        {
            File.Copy(current, bakTmp, overwrite: false);
            File.Move(bakTmp, bak, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(bakTmp); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            WarnBackup(e.Message);
        }
    }

    private void WarnBackup(string why)
    {
        if (backupWarned) return;
        backupWarned = true;
        log?.Warning($"Could not keep the backup of {Path} ({why}); the store itself is still saved.");
    }

    private sealed class ReadOnlyStoreException(string file) : IOException($"{file} is marked read-only.")
    {
        public string File { get; } = file;
    }

    /// <summary>A copy that must be safe on disk before the store file is written over.</summary>
    private sealed record PendingAside(string BasePath, byte[] Bytes, Action<string> Kept, bool IsCopy)
    {
        public bool TryWrite(out Exception? why)
        {
            try
            {
                Kept(StoreFiles.WriteToFreeName(BasePath, Bytes));
                why = null;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                why = e;
                return false;
            }
        }
    }
}
