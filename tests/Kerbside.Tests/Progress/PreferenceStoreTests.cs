using Kerbside.Platform.Engine;
using Kerbside.Platform.Prefs;

namespace Kerbside.Tests.Progress;

public class PreferenceStoreTests
{
    [Fact]
    public void Values_survive_a_restart_and_absent_keys_read_their_defaults()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var a = PreferenceStore.Open(path);
        Assert.Equal(0, a.GetInt("UserMoney"));
        Assert.Equal(1f, a.GetFloat("musicValue", 1f));
        a.SetInt("UserMoney", 800);
        a.SetFloat("musicValue", 0.25f);
        Assert.Equal(800, a.GetInt("UserMoney")); // visible at once, before any write
        Assert.True(a.Flush());

        var b = PreferenceStore.Open(path);
        Assert.Equal(800, b.GetInt("UserMoney"));
        Assert.Equal(0.25f, b.GetFloat("musicValue", 1f));
        Assert.Equal(0.7f, b.GetFloat("soundValue", 0.7f));
        Assert.Contains("\"int\"", File.ReadAllText(path));
    }

    [Theory]
    [InlineData("""{"int": {"UserMoney": "lots", "CurrentPlayer": 1.5, "UnlockLevel_drive": 3}, "float": {"musicValue": "loud"}}""")]
    [InlineData("""{"int": {"UserMoney": true, "UnlockLevel_drive": 3}, "float": {"musicValue": null}}""")]
    public void A_value_of_the_wrong_type_reads_as_absent(string json)
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, json);
        var log = new DiagnosticLog();
        var s = PreferenceStore.Open(path, log);
        Assert.Equal(0, s.GetInt("UserMoney"));
        Assert.Equal(3, s.GetInt("UnlockLevel_drive"));
        Assert.Equal(1f, s.GetFloat("musicValue", 1f));
        Assert.Null(s.SetAsidePath);
        Assert.True(log.WarningCount >= 2);
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("""{"int": [1], "float": {}}""")]
    [InlineData("")]
    public void A_damaged_file_is_kept_aside_reported_and_never_overwritten(string damaged)
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, damaged);
        var log = new DiagnosticLog();
        var s = PreferenceStore.Open(path, log);
        Assert.Equal(0, s.GetInt("UserMoney"));
        Assert.NotNull(s.SetAsidePath);
        Assert.Equal(damaged, File.ReadAllText(s.SetAsidePath!));
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(path, error.Text);
        s.SetInt("UserMoney", 5);
        s.Flush();
        Assert.Equal(damaged, File.ReadAllText(s.SetAsidePath!));
        Assert.Equal(5, PreferenceStore.Open(path).GetInt("UserMoney"));
    }

    [Fact]
    public void A_damaged_file_with_a_sound_backup_starts_from_the_backup()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var s = PreferenceStore.Open(path);
        s.SetInt("UserMoney", 100); s.Flush();
        s.SetInt("UserMoney", 200); s.Flush(); // the backup now holds 100
        File.WriteAllText(path, "garbage");
        var log = new DiagnosticLog();
        var again = PreferenceStore.Open(path, log);
        Assert.Equal(100, again.GetInt("UserMoney"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("restored the backup"));
    }

    [Fact]
    public void Nothing_is_written_when_nothing_changed()
    {
        using var dir = new TempDir();
        var s = PreferenceStore.Open(dir.File("prefs.json"));
        Assert.False(s.Flush());
        Assert.False(File.Exists(dir.File("prefs.json")));
        s.SetInt("a", 1); s.Flush();
        s.SetInt("a", 1);
        Assert.False(s.Flush());
    }
}
