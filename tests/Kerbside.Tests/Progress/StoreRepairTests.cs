/*
 * Runs StoreRepair over stores that hold values outside their limits, then checks what each value
 * becomes, which values stay as they were and what is logged. Two tests use a store in memory; the
 * last goes through a real file, since the copy kept aside and the values read on reopening exist
 * only there.
 */
using Kerbside.Game.Progress;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Prefs;

namespace Kerbside.Tests.Progress;

public class StoreRepairTests
{
    // key, stored, expected after repair
    [Theory]
    [InlineData("UserMoney", -50, 0)]
    [InlineData("UnlockLevel_drive", 99, 10)]
    [InlineData("UnlockLevel_drive", -1, 0)]
    [InlineData("UnlockLevel_drift", 7, 5)]
    [InlineData("CurrentPlayer", 9, 2)]
    [InlineData("GamePlayFirstTime", 4, 1)]
    [InlineData("GamePlayFirstTime", -1, 1)] // made: not "grant again"
    [InlineData("GamePlayFirstTime", int.MinValue, 1)]
    public void Out_of_range_whole_numbers_are_brought_into_range(string key, int stored, int expected)
    {
        var s = PreferenceStore.InMemory();
        s.SetInt(key, stored);
        var log = new DiagnosticLog();
        // With three cars the highest index is 2, so a stored CurrentPlayer of 9 comes down to 2.
        StoreRepair.Run(s, log, carCount: 3);
        Assert.Equal(expected, s.GetInt(key));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(key));
    }

    [Fact]
    public void A_current_level_above_the_open_ones_comes_down_and_sound_values_are_untouched()
    {
        var s = PreferenceStore.InMemory();
        s.SetInt(Keys.UnlockLevel_drive, 3);
        // Level 8 is above the open level 3 and comes down to it; drift's 4 is below its open 5
        // and stays.
        s.SetInt(Keys.CurrentLevel_drive, 8);
        s.SetInt(Keys.UnlockLevel_drift, 5);
        s.SetInt(Keys.CurrentLevel_drift, 4);
        s.SetInt(Keys.MobileControl, 3); // not applied at scene start, repaired by a scheme button
        s.SetFloat(Keys.musicValue, 7f);
        s.SetFloat(Keys.soundValue, 0.3f);
        var log = new DiagnosticLog();
        StoreRepair.Run(s, log);
        Assert.Equal(3, s.GetInt(Keys.CurrentLevel_drive));
        Assert.Equal(4, s.GetInt(Keys.CurrentLevel_drift));
        Assert.Equal(3, s.GetInt(Keys.MobileControl));
        Assert.Equal(1f, s.GetFloat(Keys.musicValue, 1f));
        Assert.Equal(0.3f, s.GetFloat(Keys.soundValue, 1f));
    }

    [Fact]
    public void The_file_as_it_was_is_kept_aside_before_anything_is_corrected()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        // Two kinds of fault at once: -5 is a whole number out of range and ends as 0, while "two"
        // is no number and leaves no whole number under its key.
        File.WriteAllText(path, """{"int": {"UserMoney": -5, "CurrentPlayer": "two"}, "float": {}}""");
        var log = new DiagnosticLog();
        var s = PreferenceStore.Open(path, log);
        StoreRepair.Run(s, log);
        // The second Open reads the file, so the corrections must be on disk before it.
        s.Flush();
        Assert.NotNull(s.CopyAsidePath);
        Assert.Contains("\"two\"", File.ReadAllText(s.CopyAsidePath!));
        var again = PreferenceStore.Open(path);
        Assert.Equal(0, again.GetInt(Keys.UserMoney));
        Assert.False(again.HasInt(Keys.CurrentPlayer));
    }
}
