/*
 * Checks that a store which is unreadable or holds unusable values is copied aside before a save
 * overwrites it. Each test plants spoilt text through StoreFolder, opens the store, changes a
 * value and flushes, then compares the copy with the text planted. The open store has to be
 * disposed before the next one is opened, since a second one open on the same path is read-only.
 */
using System.Globalization;
using Kerbside.Game.Progress;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Prefs;

namespace Kerbside.Tests.Progress;

/// <summary>
/// What the store keeps aside before it writes over a file it could not take whole: the name is always
/// a free one, and the copy holds the bytes exactly.
/// </summary>
public class StoreSetAsideTests
{
    public enum Spoil { Damaged, WrongType, OutOfRange }

    /// <summary>
    /// The number makes each round's bytes distinct, so a copy can be matched to its round:
    /// OutOfRange with 2 gives a UserMoney of -2. UnlockLevel_drive stays valid, so just one value
    /// is spoilt.
    /// </summary>
    private static string Text(Spoil s, int n) => s switch
    {
        Spoil.Damaged => $"garbage {n}",
        Spoil.WrongType => "{\"int\": {\"UserMoney\": \"lots " + n + "\", \"UnlockLevel_drive\": 2}}",
        _ => "{\"int\": {\"UserMoney\": -" + n + ", \"UnlockLevel_drive\": 2}}",
    };

    private static string? Kept(PreferenceStore s, Spoil spoil) => spoil == Spoil.Damaged ? s.SetAsidePath : s.CopyAsidePath;

    [Theory]
    [InlineData(Spoil.Damaged)]
    [InlineData(Spoil.WrongType)]
    [InlineData(Spoil.OutOfRange)]
    public void Three_spoilt_stores_in_one_second_keep_three_files_under_free_names(Spoil spoil)
    {
        using var f = new StoreFolder();
        // Names that a careless set-aside would take: a folder and a file hold the next seconds' names.
        var stamp = DateTime.UtcNow;
        string suffix = spoil == Spoil.Damaged ? ".damaged-" : ".bad-";
        // For three seconds from the stamp, a folder holds the plain name and a file holds the one
        // ending in "-2", so both the first choice and the obvious fallback are taken.
        for (int s = 0; s < 3; s++)
        {
            var name = f.Store + suffix + stamp.AddSeconds(s).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            Directory.CreateDirectory(name);
            File.WriteAllText(name + "-2", "someone else's");
        }

        var names = new List<string>();
        for (int n = 1; n <= 3; n++)
        {
            f.Write(f.Store, Text(spoil, n));
            var log = new DiagnosticLog();
            using var s = PreferenceStore.Open(f.Store, log);
            StoreRepair.Run(s, log);
            var kept = Kept(s, spoil);
            Assert.NotNull(kept);
            Assert.Equal(Text(spoil, n), File.ReadAllText(kept));
            Assert.Contains(kept, Assert.Single(StoreFolder.Findings(log)).Text);
            names.Add(kept);
            s.SetInt("UserMoney", n);
            // This save replaces the spoilt bytes, so from here the copy is what still holds them.
            Assert.True(s.Flush());
        }
        Assert.Equal(3, names.Distinct().Count());
        f.AssertNothingLost();
        Assert.Equal("someone else's", File.ReadAllText(f.Store + suffix + stamp.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-2"));
    }

    [LinuxFact("links and file modes as Linux has them")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_damaged_store_behind_a_link_is_copied_aside_and_the_link_kept()
    {
        using var f = new StoreFolder();
        var target = f.File("progress.json");
        f.Write(target, "garbage");
        File.CreateSymbolicLink(f.Store, target);
        var (s, log) = f.Open();
        using (s)
        {
            Assert.Equal("garbage", File.ReadAllText(s.SetAsidePath!));
            s.SetInt("UserMoney", 5);
            Assert.True(s.Flush());
        }
        Assert.NotNull(new FileInfo(f.Store).LinkTarget);
        // Opened by the real path, so the 5 must have reached the linked file.
        using var again = PreferenceStore.Open(target);
        Assert.Equal(5, again.GetInt("UserMoney"));
        f.AssertNothingLost();
    }
}
