/*
 * Pins the basic contract of PreferenceStore on a real file: a set value reads back at once, Flush
 * takes it to disk, and reopening the path finds it again.
 */
using Kerbside.Platform.Prefs;

namespace Kerbside.Tests.Progress;

public class PreferenceStoreTests
{
    [Fact]
    public void Values_survive_a_restart_and_absent_keys_read_their_defaults()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        using (var a = PreferenceStore.Open(path))
        {
            Assert.Equal(0, a.GetInt("UserMoney"));
            Assert.Equal(1f, a.GetFloat("musicValue", 1f));
            a.SetInt("UserMoney", 800);
            a.SetFloat("musicValue", 0.25f);
            Assert.Equal(800, a.GetInt("UserMoney")); // visible at once, before any write
            Assert.True(a.Flush());
        }
        using var b = PreferenceStore.Open(path);
        Assert.Equal(800, b.GetInt("UserMoney"));
        Assert.Equal(0.25f, b.GetFloat("musicValue", 1f));
        // This key was never set, so the fallback passed by the caller comes back.
        Assert.Equal(0.7f, b.GetFloat("soundValue", 0.7f));
        Assert.Contains("\"int\"", File.ReadAllText(path));
    }

    [Fact]
    public void Nothing_is_written_when_nothing_changed()
    {
        using var dir = new TempDir();
        using var s = PreferenceStore.Open(dir.File("prefs.json"));
        Assert.False(s.Flush());
        Assert.False(File.Exists(dir.File("prefs.json")));
        // The first 1 is a change and gets flushed. Setting the same 1 again must not count as
        // one, so the last Flush has nothing to write and returns false.
        s.SetInt("a", 1); s.Flush();
        s.SetInt("a", 1);
        Assert.False(s.Flush());
    }
}
