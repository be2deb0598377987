namespace Kerbside.Tests.Progress;

/// <summary>
/// A store in a folder the game may not write, or a store file it may not read: one session of the
/// real store runs as a user whom the file modes stop (as root, the tests step down to "nobody").
/// Each case gives one line, saves nothing it must not, and leaves every byte of the player's files.
/// </summary>
public class StoreAsOtherUserTests
{
    public enum Setup { NewStore, SoundStore, SoundStoreLockedBefore, DamagedStore, WrongTypedStore, MissingWithDamagedBackup, UnreadableStore, ReplaysNotWritable }

    // setup, whether the folder is writable by the session, the line it gives, whether the session saves.
    // A folder the game may not write holds no lock file it can make: without the lock the game cannot
    // know it is alone, so it never writes. With a lock file there from an earlier game it owns the
    // store, and tries again as the folder may come to allow it.
    [OtherUserTheory]
    [InlineData(Setup.NewStore, false, "cannot be locked (", false)]
    [InlineData(Setup.SoundStore, false, "is not writable), so this game cannot be sure that it is the only one using it", false)]
    [InlineData(Setup.SoundStoreLockedBefore, false, "Could not save preferences", false)]
    [InlineData(Setup.DamagedStore, false, "is damaged (not valid JSON); it cannot be locked (", false)]
    [InlineData(Setup.WrongTypedStore, false, "is not a whole number; it reads as absent; it cannot be locked (", false)]
    [InlineData(Setup.MissingWithDamagedBackup, false, "is missing; started on defaults; the backup", false)]
    [InlineData(Setup.UnreadableStore, true, "cannot be read", false)]
    [InlineData(Setup.DamagedStore, true, "kept it as", true)]
    [InlineData(Setup.ReplaysNotWritable, true, "Could not keep the file replays/run.kbr in", true)] // the store saves; the run waits in memory
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_store_the_game_may_not_write_or_read_says_so_once_and_loses_nothing(Setup setup, bool writable, string line, bool saves)
    {
        using var f = new StoreFolder();
        string? store = setup switch
        {
            Setup.SoundStore or Setup.SoundStoreLockedBefore => """{"int": {"UserMoney": 800}}""",
            Setup.DamagedStore => "garbage",
            Setup.WrongTypedStore => """{"int": {"UserMoney": "lots", "UnlockLevel_drive": 3}}""",
            Setup.UnreadableStore => """{"int": {"UserMoney": 800}}""",
            _ => null,
        };
        if (store is not null) f.Write(f.Store, store);
        if (setup == Setup.MissingWithDamagedBackup) f.Write(f.Backup, "{\"int\": {\"UserMoney\": 9");
        if (setup == Setup.SoundStoreLockedBefore) File.WriteAllText(f.Store + ".lock", "");
        if (setup == Setup.UnreadableStore) File.SetUnixFileMode(f.Store, 0);
        // The files are the test's; the folder is the session user's to read, and to write only when asked.
        foreach (var file in Directory.EnumerateFiles(f.Path)) if (setup != Setup.UnreadableStore) File.SetUnixFileMode(file, (UnixFileMode)0b110_100_100);
        OtherUser.Share(f.Path, writable);
        if (writable && setup == Setup.DamagedStore) File.SetUnixFileMode(f.Store, (UnixFileMode)0b110_110_110);
        if (setup == Setup.ReplaysNotWritable) OtherUser.Share(Directory.CreateDirectory(f.File("replays")).FullName, writable: false);

        var session = OtherUser.Run(f.Store, setup == Setup.ReplaysNotWritable ? ["UserMoney=7", "side=replays/run.kbr"] : ["UserMoney=7"]);

        var finding = Assert.Single(session.Findings);
        Assert.Contains(line, finding);
        Assert.Equal(saves, session.Saved);
        if (!saves)
        {
            Assert.NotEqual("", session.Problem);
            // Attempts were spaced out over the ten seconds, not made every 0.1 s.
            Assert.InRange(session.Attempts, 0, 5);
        }
        if (setup is Setup.SoundStore or Setup.SoundStoreLockedBefore) Assert.Equal(800, session.Read("UserMoney"));
        if (!writable && setup != Setup.SoundStoreLockedBefore) Assert.Equal(0, session.Attempts); // read-only: never tried
        if (setup == Setup.WrongTypedStore) Assert.Equal(3, session.Read("UnlockLevel_drive"));
        if (setup == Setup.UnreadableStore) File.SetUnixFileMode(f.Store, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        if (setup == Setup.ReplaysNotWritable)
        {
            Assert.Equal($"{f.File("replays")} is not writable", session.SideProblem);
            Assert.False(File.Exists(f.File("replays/run.kbr")));
        }
        f.AssertNothingLost();
    }
}
