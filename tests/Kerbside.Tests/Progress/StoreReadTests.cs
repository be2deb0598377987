/*
 * Puts a store file and a backup in a fresh folder, each spoilt in a chosen way, opens the real
 * preference store on them and checks what it logs, reads, saves and leaves behind. The table of
 * cases drives one theory: Names hands out the keys, the theory looks up the case, and Make lays
 * down both paths before the store opens. The order inside the theory matters, since values and
 * surviving bytes are checked before two saves replace the files, and the saved result is read
 * back only after the first store is disposed. A separate fact covers a file over the size limit.
 * The tests share nothing but the table, as each makes its own folder.
 */
using Kerbside.Platform.Engine;
using Kerbside.Platform.Prefs;

namespace Kerbside.Tests.Progress;

/// <summary>
/// Reading a spoilt store, case by case: each gives at most one clear line, the values that could be
/// read, a store that runs on (saving where it safely can), and every byte the player had, somewhere.
/// </summary>
public class StoreReadTests
{
    /// <summary>What stands at a path before the store is opened.</summary>
    public enum Node { Missing, File, Folder, Fifo, DeviceLink }

    /// <param name="Store">The store file's text (when <paramref name="StoreNode"/> is a file).</param>
    /// <param name="Expect">Values the store must read ("UserMoney=5"; "UserMoney=" for absent; "f:musicValue=0.5" for a decimal).</param>
    /// <param name="Level">The one line the case gives, or nothing.</param>
    /// <param name="Saves">Whether a change reaches the file afterwards.</param>
    /// <param name="Kept">
    /// Which files' bytes must outlast two saves: those the store could not take whole ("store",
    /// "backup", "both"). A file read whole lives on in the store's values, and the saves rotate it away.
    /// </param>
    public sealed record Case(Node StoreNode, string? Store, Node BackupNode, string? Backup, string[] Expect, LogLevel? Level, string Line, bool Saves, string Kept = "store");

    /// <summary>
    /// Serves whole as the sound backup and cut as a damaged store: its first 30 characters end
    /// inside the second key, at "Un. The 800 before the cut is complete, yet that case expects
    /// UserMoney to be absent, because text that does not parse yields no values at all.
    /// </summary>
    private const string Sound = """{"int": {"UserMoney": 800, "UnlockLevel_drive": 4}, "float": {"musicValue": 0.5}}""";

    /// <summary>
    /// The key is both the test's display name and its lookup, so it must be unique. A null Level
    /// means the log must stay free of warnings and errors, and Line is then not looked at. Kept
    /// defaults to "store", which asks for nothing when the case has no store text, as with the
    /// FIFO backup.
    /// </summary>
    public static readonly Dictionary<string, Case> Cases = new()
    {
        ["a duplicate key"] = new(Node.File, """{"int": {"UserMoney": 1, "UserMoney": 2}}""", Node.Missing, null,
            ["UserMoney=2"], LogLevel.Warning, "UserMoney is given twice (1, then 2); the last is kept", true),
        ["a duplicate section"] = new(Node.File, """{"int": {"UserMoney": 5}, "int": {"UnlockLevel_drive": 3}}""", Node.Missing, null,
            ["UserMoney=5", "UnlockLevel_drive=3"], LogLevel.Warning, "the \"int\" section is given twice", true),
        ["whole numbers written as decimals"] = new(Node.File, """{"int": {"UserMoney": 5000.0, "GamePlayFirstTime": 1.0, "UnlockLevel_drive": 3e0}}""", Node.Missing, null,
            ["UserMoney=5000", "GamePlayFirstTime=1", "UnlockLevel_drive=3"], LogLevel.Warning, "UserMoney 5000.0 is read as the whole number 5000", true),
        ["a whole number beyond range"] = new(Node.File, """{"int": {"UserMoney": 1e12}}""", Node.Missing, null,
            ["UserMoney=2147483647"], LogLevel.Warning, "beyond the largest whole number", true),
        ["values of the wrong type"] = new(Node.File, """{"int": {"UserMoney": "lots", "CurrentPlayer": 1.5, "UnlockLevel_drive": 3}, "float": {"musicValue": "loud"}}""", Node.Missing, null,
            ["UserMoney=", "CurrentPlayer=", "UnlockLevel_drive=3"], LogLevel.Warning, "UserMoney \"lots\" is not a whole number; it reads as absent", true),
        ["true and null"] = new(Node.File, """{"int": {"UserMoney": true, "UnlockLevel_drive": 3}, "float": {"musicValue": null}}""", Node.Missing, null,
            ["UserMoney=", "UnlockLevel_drive=3"], LogLevel.Warning, "musicValue null is not a number", true),
        ["one key in both sections"] = new(Node.File, """{"int": {"UserMoney": 5}, "float": {"UserMoney": 2.5}}""", Node.Missing, null,
            ["UserMoney=5"], LogLevel.Warning, "UserMoney is stored both as a whole number and as a decimal", true),
        ["an unknown entry"] = new(Node.File, """{"int": {"UserMoney": 5}, "notes": "mine"}""", Node.Missing, null,
            ["UserMoney=5"], LogLevel.Warning, "the unknown entry \"notes\" is dropped", true),
        ["a comment and trailing commas"] = new(Node.File, "{ // edited by hand\n \"int\": {\"UserMoney\": 5,},}", Node.Missing, null,
            ["UserMoney=5"], null, "", true, Kept: ""),
        ["a byte-order mark"] = new(Node.File, "\uFEFF{\"int\": {\"UserMoney\": 5}}", Node.Missing, null,
            ["UserMoney=5"], null, "", true, Kept: ""),
        ["not JSON"] = new(Node.File, "{ this is not json", Node.Missing, null, ["UserMoney="], LogLevel.Error, "is damaged (not valid JSON); kept it as", true),
        ["cut short"] = new(Node.File, Sound[..30], Node.Missing, null, ["UserMoney="], LogLevel.Error, "is damaged (not valid JSON)", true),
        ["a list"] = new(Node.File, "[1, 2, 3]", Node.Missing, null, ["UserMoney="], LogLevel.Error, "is damaged (not a JSON object)", true),
        // One spoilt section takes nothing from the other.
        ["\"float\" a list beside 5000 coins"] = new(Node.File, """{"int": {"UserMoney": 5000, "GamePlayFirstTime": 1}, "float": [0.5, 1]}""", Node.Missing, null,
            ["UserMoney=5000", "GamePlayFirstTime=1"], LogLevel.Warning, "the \"float\" section is a list, not an object; its values read as absent; the file as it was is kept as", true),
        ["\"int\" text beside a volume"] = new(Node.File, """{"int": "lots", "float": {"musicValue": 0.5}}""", Node.Missing, null,
            ["UserMoney=", "f:musicValue=0.5"], LogLevel.Warning, "the \"int\" section is text, not an object", true),
        ["nested too deep"] = new(Node.File, "{\"int\": {\"UserMoney\": " + new string('[', 200) + new string(']', 200) + "}}", Node.Missing, null,
            ["UserMoney="], LogLevel.Error, "is damaged (nested more than 64 levels deep, far deeper than a store); kept it as", true),
        ["empty"] = new(Node.File, "", Node.Missing, null, ["UserMoney="], LogLevel.Error, "is damaged (the file is empty)", true),
        ["blank"] = new(Node.File, " \n\t ", Node.Missing, null, ["UserMoney="], LogLevel.Error, "is damaged (the file is empty)", true),
        ["damaged, with a sound backup"] = new(Node.File, "garbage", Node.File, Sound,
            ["UserMoney=800", "UnlockLevel_drive=4"], LogLevel.Error, "and restored the backup", true),
        ["damaged, and the backup too"] = new(Node.File, "garbage", Node.File, "{\"int\":",
            ["UserMoney="], LogLevel.Error, "started on defaults; the backup", true, Kept: "both"),
        ["missing, with a sound backup"] = new(Node.Missing, null, Node.File, Sound,
            ["UserMoney=800"], LogLevel.Warning, "is missing; restored the backup", true, Kept: ""),
        ["missing, with a damaged backup"] = new(Node.Missing, null, Node.File, "{\"int\": {\"UserMoney\": 9",
            ["UserMoney="], LogLevel.Error, "is missing; started on defaults; the backup", true, Kept: "backup"),
        ["missing, with a duplicate key in the backup"] = new(Node.Missing, null, Node.File, """{"int": {"UserMoney": 1, "UserMoney": 2}}""",
            ["UserMoney=2"], LogLevel.Warning, "is missing; restored the backup (UserMoney is given twice", true, Kept: "backup"),
        ["missing, with a FIFO for a backup"] = new(Node.Missing, null, Node.Fifo, null,
            ["UserMoney="], LogLevel.Warning, "is a FIFO (named pipe); starting on defaults", true),
        ["a folder"] = new(Node.Folder, null, Node.Missing, null, ["UserMoney="], LogLevel.Error, "is a folder, not a regular file", false),
        ["a folder, with a sound backup"] = new(Node.Folder, null, Node.File, Sound,
            ["UserMoney=800"], LogLevel.Error, "starts from the backup", false, Kept: "both"),
        ["a FIFO"] = new(Node.Fifo, null, Node.Missing, null, ["UserMoney="], LogLevel.Error, "is a FIFO (named pipe), not a regular file", false),
        ["a link to /dev/null"] = new(Node.DeviceLink, null, Node.Missing, null, ["UserMoney="], LogLevel.Error, "is a device, not a regular file", false),
    };

    /// <summary>
    /// Only the names go to xUnit, since a string can be serialised and so each case can be listed
    /// and run by itself; the record is fetched again inside the test.
    /// </summary>
    public static TheoryData<string> Names() => new(Cases.Keys);

    [LinuxTheory("FIFOs and links are made with Linux's calls")]
    [MemberData(nameof(Names))]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_spoilt_store_gives_one_line_reads_what_it_can_and_loses_nothing(string name)
    {
        var c = Cases[name];
        // Declared before the store, so it is disposed after it: the folder is deleted only once
        // the store has let go of its files.
        using var f = new StoreFolder();
        // Both paths must be in place before the store opens. Text laid down here is also
        // remembered by the folder, which is what the survival checks compare against.
        Make(f, f.Store, c.StoreNode, c.Store);
        Make(f, f.Backup, c.BackupNode, c.Backup);

        var (store, log) = f.Open();
        using (store)
        {
            // A copy of the findings at this moment; lines logged by the later saves are not in
            // it, so the log is asked again at the end.
            var findings = StoreFolder.Findings(log);
            if (c.Level is { } level)
            {
                var line = Assert.Single(findings);
                Assert.Equal(level, line.Level);
                Assert.Contains(c.Line, line.Text);
                // The store's own path must be named even when the trouble lies in the backup.
                Assert.Contains(f.Store, line.Text);
            }
            else Assert.Empty(findings);
            foreach (var e in c.Expect)
            {
                // "UserMoney=" splits into the key and an empty value, which stands for absent.
                // That is checked with HasInt, as GetInt alone could not tell an absent key from a
                // stored fallback. "f:musicValue=0.5" loses its two-character prefix and is read
                // as a decimal, with -1 as a fallback that no case expects.
                var (key, value) = (e.Split('=')[0], e.Split('=')[1]);
                if (key.StartsWith("f:", StringComparison.Ordinal))
                    Assert.Equal(float.Parse(value, System.Globalization.CultureInfo.InvariantCulture), store.GetFloat(key[2..], -1f));
                else if (value.Length == 0) Assert.False(store.HasInt(key), $"{key} should read as absent");
                else Assert.Equal(int.Parse(value, System.Globalization.CultureInfo.InvariantCulture), store.GetInt(key));
            }
            // Checked before any save, so a loss here can only come from opening the store.
            f.AssertNothingLost();

            // Two saves: the first writes over the store, the second over the backup.
            store.SetInt("UserMoney", 1234);
            Assert.Equal(c.Saves, store.Flush());
            // A different number from the first save, so there is a real change to write and the
            // value read back later shows that the second save arrived.
            store.SetInt("UserMoney", 1235);
            Assert.Equal(c.Saves, store.Flush());
            Assert.Equal(c.Saves, store.SaveProblem is null);
            // The "or" joins the two strings within the pattern, and the null test applies to
            // both. A folder with a sound backup says "both" but has no store text, so only its
            // backup is checked.
            if (c.Kept is "store" or "both" && c.Store is not null) f.AssertSurvives(c.Store);
            if (c.Kept is "backup" or "both" && c.Backup is not null) f.AssertSurvives(c.Backup);
            // Skips the one line already examined, or none when the case expects silence, so
            // anything left was added by the saves.
            Assert.Empty(StoreFolder.Findings(log).Skip(c.Level is null ? 0 : 1)); // no second line
        }
        // The other branch knows just the folder, the FIFO and, as its fallback, the device link.
        // A new case that does not save but has a regular or missing store file would fail there
        // until it gets an arm of its own.
        if (c.Saves)
        {
            using var again = PreferenceStore.Open(f.Store);
            Assert.Equal(1235, again.GetInt("UserMoney"));
        }
        else
        {
            // What is no store is left as it was.
            Assert.Equal(c.StoreNode switch { Node.Folder => PathKind.Directory, Node.Fifo => PathKind.Fifo, _ => PathKind.CharacterDevice }, StoreFiles.KindOf(f.Store));
        }
    }

    [Fact]
    public void A_store_far_too_large_to_be_a_store_is_left_alone()
    {
        using var f = new StoreFolder();
        // One byte over the limit, the smallest size that must be refused.
        var big = new byte[PreferenceStore.MaxFileBytes + 1];
        // Blank text within the limit is reported as an empty, damaged file. Expecting "cannot be
        // read" here shows that size is judged ahead of content.
        big.AsSpan().Fill((byte)' ');
        File.WriteAllBytes(f.Store, big);
        var (store, log) = f.Open();
        using (store)
        {
            Assert.Contains("cannot be read (it is more than 16 MB, far larger than a store)", Assert.Single(StoreFolder.Findings(log)).Text);
            store.SetInt("UserMoney", 5);
            Assert.False(store.Flush());
        }
        // A store holding one coin value would be far shorter, so an unchanged length shows that
        // the refused save did not replace the file.
        Assert.Equal(big.Length, new FileInfo(f.Store).Length);
    }

    /// <summary>
    /// Missing has no arm, so nothing is created for it. Only File uses the text and must be given
    /// one; an empty string is valid and makes a file of zero bytes.
    /// </summary>
    private static void Make(StoreFolder f, string path, Node node, string? text)
    {
        switch (node)
        {
            case Node.File: f.Write(path, text!); break;
            case Node.Folder: Directory.CreateDirectory(path); break;
            case Node.Fifo: StoreFolder.MakeFifo(path); break;
            // The link itself is an ordinary entry in the folder, but opening it reaches the
            // character device, which is the kind the test expects to find there afterwards.
            case Node.DeviceLink: File.CreateSymbolicLink(path, "/dev/null"); break;
        }
    }
}
