/*
 * Checks how the store is saved when links, file modes, a blocked backup, another open store or
 * leftover temp files are involved. Each test lays out a folder, opens the store, sets values and
 * calls Flush, then reopens the file to see what reached the disk. Flush returns whether the save
 * succeeded, and the log and SaveProblem carry the reason when it did not. Tests of failed saves
 * replace TimeSource, so retry waits pass by counted frames and not by real time.
 */
using Kerbside.Platform.Engine;
using Kerbside.Platform.Prefs;

namespace Kerbside.Tests.Progress;

/// <summary>
/// Writing the store where the file system gets in the way: links, modes, a backup that cannot be kept,
/// a second game on the same store, a store that cannot be written for a while.
/// </summary>
public class StoreWriteTests
{
    private const string Sound = """{"int": {"UserMoney": 800}, "float": {}}""";

    public enum Layout { LinkToFile, LinkChain, DanglingLink, PrivateFile, BackupIsAFolder }

    [LinuxTheory("links and file modes as Linux has them")]
    [InlineData(Layout.LinkToFile)]
    [InlineData(Layout.LinkChain)]
    [InlineData(Layout.DanglingLink)]
    [InlineData(Layout.PrivateFile)]
    [InlineData(Layout.BackupIsAFolder)]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_store_is_written_through_its_links_and_keeps_its_mode(Layout layout)
    {
        using var f = new StoreFolder();
        Directory.CreateDirectory(f.File("real"));
        var target = f.File("real/progress.json");
        switch (layout)
        {
            case Layout.LinkToFile:
                f.Write(target, Sound);
                File.CreateSymbolicLink(f.Store, target);
                break;
            case Layout.LinkChain:
                f.Write(target, Sound);
                File.CreateSymbolicLink(f.File("middle.json"), target);
                File.CreateSymbolicLink(f.Store, f.File("middle.json"));
                break;
            // The target does not exist yet, so the first save has to create it at the far end of
            // the link.
            case Layout.DanglingLink:
                File.CreateSymbolicLink(f.Store, target);
                break;
            case Layout.PrivateFile:
                target = f.Store;
                f.Write(target, Sound);
                File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                break;
            case Layout.BackupIsAFolder:
                target = f.Store;
                f.Write(target, Sound);
                // A folder under the backup's name blocks the backup, yet both saves must still
                // succeed with a single finding between them.
                Directory.CreateDirectory(f.Backup);
                break;
        }
        // Null for the dangling link, which has no file and so no mode to compare afterwards.
        var modeBefore = File.Exists(target) ? File.GetUnixFileMode(target) : (UnixFileMode?)null;

        var (store, log) = f.Open();
        using (store)
        {
            store.SetInt("UserMoney", 900);
            Assert.True(store.Flush());
            // The second save gives the backup a known content: the store ends at 901 and the
            // backup holds the 900 before it. With one save, the dangling link would have had no
            // earlier file to back up.
            store.SetInt("UserMoney", 901);
            Assert.True(store.Flush());
            var findings = StoreFolder.Findings(log);
            if (layout == Layout.BackupIsAFolder) Assert.Contains("Could not keep the backup", Assert.Single(findings).Text);
            else Assert.Empty(findings);
        }

        if (layout is not (Layout.PrivateFile or Layout.BackupIsAFolder))
            Assert.NotNull(new FileInfo(f.Store).LinkTarget); // still a link: the file it leads to took the write
        // Reading through the target shows that the real file took the write, which the link alone
        // would not prove.
        using (var again = PreferenceStore.Open(target)) Assert.Equal(901, again.GetInt("UserMoney"));
        if (modeBefore is { } m) Assert.Equal(m, File.GetUnixFileMode(target));
        if (layout == Layout.BackupIsAFolder) Assert.True(Directory.Exists(f.Backup));
        else using (var bak = PreferenceStore.Open(f.Backup)) Assert.Equal(900, bak.GetInt("UserMoney"));
    }

    [LinuxFact("links and file modes as Linux has them")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_read_only_store_is_left_read_only_said_once_and_tried_again_later()
    {
        using var f = new StoreFolder();
        f.Write(f.Store, Sound);
        var readOnly = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.SetUnixFileMode(f.Store, readOnly);
        var (store, log) = f.Open();
        using (store)
        {
            double now = 0;
            // The store reads its time from this variable, so adding 1/60 a frame makes 36,000
            // frames last 600 seconds without waiting.
            store.TimeSource = () => now;
            store.SetInt("UserMoney", 900);
            // Ten minutes of frames at 60 a second: the mode is the player's, and it is respected.
            for (int frame = 0; frame < 36_000; frame++, now += 1 / 60.0) Assert.False(store.Flush());
            Assert.Equal(readOnly, File.GetUnixFileMode(f.Store));
            Assert.Equal(Sound, File.ReadAllText(f.Store));
            Assert.Equal($"{f.Store} is read-only", store.SaveProblem);
            var line = Assert.Single(StoreFolder.Findings(log));
            Assert.Equal(LogLevel.Error, line.Level);
            // Attempts were spaced out: 1, 2, 4 … seconds apart, then once a minute.
            Assert.InRange(store.FailedAttempts, 10, 20);
            // A failed save must leave the change marked as unsaved, or the later attempt would
            // have nothing to write.
            Assert.True(store.IsDirty);

            // The player makes the file writable again: the next attempt saves, and says so.
            File.SetUnixFileMode(f.Store, readOnly | UnixFileMode.UserWrite);
            // 3,660 frames are 61 seconds, just over the longest wait of a minute, so one more
            // attempt is sure to fall due.
            for (int frame = 0; frame < 60 * 61 && store.IsDirty; frame++, now += 1 / 60.0) store.Flush();
            Assert.False(store.IsDirty);
            Assert.Null(store.SaveProblem);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Info && l.Text.Contains("saved to", StringComparison.Ordinal) && l.Text.Contains("again", StringComparison.Ordinal));
        }
        using var again = PreferenceStore.Open(f.Store);
        Assert.Equal(900, again.GetInt("UserMoney"));
    }

    [LinuxFact("links and file modes as Linux has them")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_last_save_at_quit_is_tried_at_once_and_a_loss_is_said()
    {
        using var f = new StoreFolder();
        f.Write(f.Store, Sound);
        File.SetUnixFileMode(f.Store, UnixFileMode.UserRead);
        var (store, log) = f.Open();
        using (store)
        {
            // The clock stands still, so the wait after the first failure never runs out and a
            // further attempt can come only from the final flush.
            store.TimeSource = () => 0;
            store.SetInt("UserMoney", 900);
            Assert.False(store.Flush());
            Assert.False(store.Flush()); // waiting: not tried
            Assert.Equal(1, store.FailedAttempts);
            // The final flush ignores the wait, which takes the count from 1 to 2. It fails as
            // well, and that is when the loss is logged.
            Assert.False(store.Flush(final: true));
            Assert.Equal(2, store.FailedAttempts);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Progress made this run could not be saved", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_second_game_on_the_same_store_reads_it_and_never_writes()
    {
        using var f = new StoreFolder();
        f.Write(f.Store, Sound);
        var (first, firstLog) = f.Open();
        using (first)
        {
            // Opened while the first is still open, so it finds the store owned and turns
            // read-only, though it can still read the 800.
            var (second, secondLog) = f.Open();
            using (second)
            {
                Assert.False(first.SharedReadOnly);
                Assert.True(second.SharedReadOnly);
                Assert.Equal(800, second.GetInt("UserMoney"));
                Assert.Contains("in use by another Kerbside", Assert.Single(StoreFolder.Findings(secondLog)).Text);
                Assert.Equal("another Kerbside is running with this save", second.SaveProblem);

                // Both play: the first completes a level, the second buys a car.
                first.SetInt("UserMoney", 1400);
                first.SetInt("UnlockLevel_drive", 1);
                Assert.True(first.Flush());
                // The value changes in this store's memory alone. Had it been written, the file
                // would end with 0 and not the first game's 1400.
                second.SetInt("UserMoney", 0);
                Assert.False(second.Flush());
                Assert.False(second.Flush(final: true));
            }
            Assert.Empty(StoreFolder.Findings(firstLog));
        }
        using var after = PreferenceStore.Open(f.Store);
        Assert.False(after.SharedReadOnly); // the lock went with the first game
        Assert.Equal(1400, after.GetInt("UserMoney"));
        Assert.Equal(1, after.GetInt("UnlockLevel_drive"));
    }

    [Fact]
    public void Temp_names_are_the_processs_own_and_a_killed_writers_are_cleared_by_the_next_owner()
    {
        using var f = new StoreFolder();
        var a = StoreFiles.TempName(f.Store);
        // Two names asked for by one process must differ too, so the process id alone is not
        // enough.
        var b = StoreFiles.TempName(f.Store);
        Assert.NotEqual(a, b);
        Assert.Contains($".{Environment.ProcessId}-", a);

        // These are temp names of the store and its backup, with and without a process id and
        // number. The names in the next list must survive: two are set-aside copies, and the last
        // is a temp file that does not start with the store's name.
        string[] stale = ["prefs.json.tmp", "prefs.json.bak.tmp", "prefs.json.4242-7.tmp", "prefs.json.bak.4242-8.tmp"];
        string[] kept = ["prefs.json.damaged-20260101-000000", "prefs.json.bad-20260101-000000", "other.4242-1.tmp"];
        foreach (var n in stale.Concat(kept)) File.WriteAllText(f.File(n), "x");
        // Opening as the owner is enough to clear them; no value is set and nothing is flushed.
        using (PreferenceStore.Open(f.Store)) { }
        foreach (var n in stale) Assert.False(File.Exists(f.File(n)), n);
        foreach (var n in kept) Assert.True(File.Exists(f.File(n)), n);
    }
}
