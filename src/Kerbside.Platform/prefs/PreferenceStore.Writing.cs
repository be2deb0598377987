using System.Text;
using System.Text.RegularExpressions;

namespace Kerbside.Platform.Prefs;

// Writing the store: atomically, through a link to its target, and patiently when it cannot.
public sealed partial class PreferenceStore
{
    /// <summary>Longest wait between two attempts at a store that cannot be written, seconds of real time.</summary>
    public const double MaxRetrySeconds = 60;

    /// <summary>Wait after the first failed attempt, seconds; each further failure doubles it.</summary>
    public const double FirstRetrySeconds = 1;

    private readonly List<PendingAside> pendingAsides = new();
    private Backoff storeRetry, sideRetry;
    private bool failing, sideFailing;
    private bool backupWarned;

    /// <summary>Files kept beside the store (the best runs), waiting to be written after it, in the order given.</summary>
    private readonly List<SideFile> sideFiles = new();

    /// <summary>Writes tried and failed this run (attempts are spaced out while the store cannot be written).</summary>
    public int FailedAttempts { get; private set; }

    /// <summary>Writes of the files kept beside the store tried and failed this run.</summary>
    public int FailedSideAttempts { get; private set; }

    /// <summary>
    /// Why the files kept beside the store cannot be written just now, in words for the player
    /// ("/home/ann/.local/share/kerbside/replays is not writable"), or nothing while they can.
    /// </summary>
    public string? SideProblem { get; private set; }

    /// <summary>Files kept beside the store that wait to be written.</summary>
    public int PendingSideFiles => sideFiles.Count;

    /// <summary>
    /// Keeps <paramref name="bytes"/> as the file <paramref name="path"/> beside the store, written the way
    /// the store is (atomically, without a backup) and together with it: at the end of the frame it is
    /// staged, the store written, and then it is put in place, so that the file and the store that chose
    /// it stand or fall together (see <see cref="SettleSideFilesIn"/>). A file
    /// that cannot be written waits in memory and is tried again as the store is, and once more at quit; a
    /// later file for the same path replaces it. <paramref name="what"/> names it in lines ("the best run
    /// of carparking 3"). <paramref name="prepare"/> runs before each attempt and may throw an
    /// <see cref="IOException"/> to put the write off (a file that must first be moved aside). A store
    /// that lives in memory, or that this run never writes, writes nothing beside it either.
    /// </summary>
    public void WriteBeside(string path, byte[] bytes, string what, Action? prepare = null)
    {
        if (Path is null || neverWrites is not null) return;
        var full = System.IO.Path.GetFullPath(path);
        sideFiles.RemoveAll(f => f.Path == full);
        sideFiles.Add(new SideFile(full, bytes, what, prepare));
    }

    /// <summary>
    /// Writes the store to its file if anything changed since the last write, then the files waiting to be
    /// kept beside it. Never throws. While either cannot be written, attempts are spaced out (1 s, 2 s,
    /// 4 s … up to a minute); a <paramref name="final"/> write (at quit) is tried at once. True when the
    /// store itself was written.
    /// </summary>
    public bool Flush(bool final = false)
    {
        if (Path is null) { dirty = false; return false; }
        if (neverWrites is not null) return false;
        double now = TimeSource();
        bool wrote = false;
        if (dirty)
        {
            if (!final && now < storeRetry.Next) return false;
            var bytes = Encoding.UTF8.GetBytes(Serialize());
            // The files kept beside the store go with the store that chose them: staged under a name that
            // carries the new store's digest, then put in place once the store is written. A kill between
            // the two is settled by the next owner (SettleSideFilesIn): staged files whose store was
            // written are put in place, the others dropped, so a record never lacks its run nor a run its record.
            var staged = StageSides(Digest(bytes));
            if (!WriteStore(now, final, bytes))
            {
                foreach (var (_, pending) in staged) TryDelete(pending);
                return false;
            }
            CommitSides(staged);
            wrote = true;
        }
        // What could not be staged is written on its own, now that the store holds what chose it.
        if (sideFiles.Count > 0 && (final || now >= sideRetry.Next)) WriteSides(now, final);
        return wrote;
    }

    /// <summary>The digest of a store's bytes that names the files staged with it (16 hex digits).</summary>
    private static string Digest(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes))[..16];

    private const string PendingSuffix = ".pending";

    private List<(SideFile Side, string Pending)> StageSides(string digest)
    {
        var staged = new List<(SideFile, string)>();
        if (sideFiles.Count == 0 || (sideFailing && TimeSource() < sideRetry.Next)) return staged;
        foreach (var side in sideFiles)
        {
            var pending = $"{side.Path}.{digest}{PendingSuffix}";
            try
            {
                side.Prepare?.Invoke();
                WriteAtomic(pending, side.Bytes, null);
                staged.Add((side, pending));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // written on its own later, and said then
        }
        return staged;
    }

    private void CommitSides(List<(SideFile Side, string Pending)> staged)
    {
        foreach (var (side, pending) in staged)
        {
            try
            {
                File.Move(pending, side.Path, overwrite: true);
                sideFiles.Remove(side);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { TryDelete(pending); }
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Settles the files a killed game staged beside the store in <paramref name="folder"/> (names ending
    /// in <paramref name="extension"/>): a file staged with the store that stands now is put in place (its
    /// store was written, so its record is there), any other is dropped (its store never was). Only the
    /// store's owner does, as it removes killed writers' temp files.
    /// </summary>
    public void SettleSideFilesIn(string folder, string extension)
    {
        if (lockFile is null || neverWrites is not null || !Directory.Exists(folder)) return;
        var ext = Regex.Escape(extension);
        var pending = Regex.Escape(PendingSuffix);
        StoreFiles.RemoveStaleTemps(folder, $@"[^/\\]+{ext}(\.[0-9a-f]{{16}}{pending})?");
        string? current = bytesAsRead is null ? null : Digest(bytesAsRead);
        var staged = new Regex($@"^(.+{ext})\.([0-9a-f]{{16}}){pending}$");
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder))
            {
                var m = staged.Match(System.IO.Path.GetFileName(f));
                if (!m.Success || StoreFiles.KindOf(f) != PathKind.RegularFile) continue;
                if (m.Groups[2].Value != current) { TryDelete(f); continue; }
                File.Move(f, System.IO.Path.Combine(folder, m.Groups[1].Value), overwrite: true);
                log?.Info($"{m.Groups[1].Value} was put in place: the game that wrote it beside its store was stopped before it could.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private bool WriteStore(double now, bool final, byte[] bytes)
    {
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
            var target = StoreFiles.FinalTarget(Path!);
            if (StoreFiles.KindOf(target) == PathKind.RegularFile && StoreFiles.IsMarkedReadOnly(target)) throw new ReadOnlyStoreException(target);
            WriteAtomically(target, bytes);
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
            storeRetry = default;
            log?.Info($"Preferences saved to {Shown} again.");
        }
        return true;
    }

    private void Failed(Exception e, double now, bool final, bool alreadySaid)
    {
        FailedAttempts++;
        var folder = System.IO.Path.GetDirectoryName(Path) ?? Path!;
        SaveProblem = Problem(e, folder);
        storeRetry.Failed(now);
        if (!failing)
        {
            failing = true;
            if (!alreadySaid)
                log?.Error($"Could not save preferences to {Shown}: {SaveProblem}. Progress is kept in memory and saving is tried again every so often.");
        }
        else if (final)
        {
            log?.Error($"Progress made this run could not be saved to {Shown}: {SaveProblem}.");
        }
    }

    /// <summary>Why a write into <paramref name="folder"/> failed, in words for the player, said once (never the system's message twice).</summary>
    private static string Problem(Exception e, string folder) => e switch
    {
        ReadOnlyStoreException r => $"{StoreFiles.ShowPath(r.File)} is read-only",
        UnauthorizedAccessException => StoreFiles.FolderProblem(folder) ?? $"{StoreFiles.ShowPath(folder)} is not writable",
        _ => StoreFiles.FolderProblem(folder) ?? $"{StoreFiles.ShowPath(folder)} could not be written ({StoreFiles.Brief(e.Message)})",
    };

    private void WriteSides(double now, bool final)
    {
        Exception? failure = null;
        SideFile? failed = null;
        foreach (var side in sideFiles.ToArray())
        {
            try
            {
                side.Prepare?.Invoke();
                WriteAtomic(side.Path, side.Bytes, null);
                sideFiles.Remove(side);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure ??= e;
                failed ??= side;
            }
        }
        if (failure is null)
        {
            if (sideFailing) log?.Info($"Files beside the store are kept in {StoreFiles.ShowPath(System.IO.Path.GetDirectoryName(Path)!)} again.");
            sideFailing = false;
            SideProblem = null;
            sideRetry = default;
            return;
        }
        FailedSideAttempts++;
        SideProblem = Problem(failure, System.IO.Path.GetDirectoryName(failed!.Path)!);
        sideRetry.Failed(now);
        if (!sideFailing)
        {
            sideFailing = true;
            log?.Error($"Could not keep {failed.What} in {StoreFiles.ShowPath(failed.Path)}: {SideProblem}. It is kept in memory and tried again every so often.");
        }
        else if (final)
        {
            log?.Error($"At quit, {string.Join(", ", sideFiles.Select(f => f.What))} could not be kept: {SideProblem}.");
        }
    }

    /// <summary>Attempts spaced out while a write fails: 1 s after the first failure, each further one doubling the wait, up to a minute.</summary>
    private struct Backoff
    {
        private double wait;

        /// <summary>Real time before which no attempt is made.</summary>
        public double Next { get; private set; }

        public void Failed(double now)
        {
            wait = wait <= 0 ? FirstRetrySeconds : Math.Min(wait * 2, MaxRetrySeconds);
            Next = now + wait;
        }
    }

    /// <summary>A file kept beside the store, waiting to be written.</summary>
    private sealed record SideFile(string Path, byte[] Bytes, string What, Action? Prepare);

    private void WriteAtomically(string target, byte[] bytes)
    {
        WriteAtomic(target, bytes, fileMayBeBackedUp ? KeepBackup : null);
        fileMayBeBackedUp = true;
    }

    /// <summary>
    /// Writes a file the way the store writes itself: a temp file beside it written through and flushed,
    /// then renamed over the old one (which keeps its mode), so that a kill at any moment leaves the old
    /// file or the new one whole. The files kept beside the store are written so, without the backup.
    /// </summary>
    private static void WriteAtomic(string target, ReadOnlySpan<byte> bytes, Action<string>? beforeReplacing)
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
            if (exists) beforeReplacing?.Invoke(target);
            File.Move(tmp, target, overwrite: true);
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
