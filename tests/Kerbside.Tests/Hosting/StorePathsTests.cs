using Kerbside.Platform.Prefs;

namespace Kerbside.Tests.Hosting;

public class StorePathsTests
{
    private static string Folder(Environment.SpecialFolder f) => f switch
    {
        Environment.SpecialFolder.UserProfile => "/home/ann",
        Environment.SpecialFolder.ApplicationData => @"C:\Users\ann\AppData\Roaming",
        Environment.SpecialFolder.LocalApplicationData => @"C:\Users\ann\AppData\Local",
        _ => throw new ArgumentException(f.ToString()),
    };

    [Theory]
    [InlineData(false, null, "/home/ann/.local/share/kerbside")]
    [InlineData(false, "/data", "/data/kerbside")]
    [InlineData(false, "relative/ignored", "/home/ann/.local/share/kerbside")]
    [InlineData(false, "", "/home/ann/.local/share/kerbside")]
    public void The_saved_data_folder_follows_the_data_home(bool windows, string? xdg, string expected)
    {
        var got = StorePaths.DataFolder(windows, k => k == "XDG_DATA_HOME" ? xdg : null, Folder);
        Assert.Equal(expected, got);
    }

    [Theory]
    [InlineData(null, "/home/ann/.local/state/kerbside")]
    [InlineData("/st", "/st/kerbside")]
    public void The_state_folder_follows_the_state_home(string? xdg, string expected) =>
        Assert.Equal(expected, StorePaths.StateFolder(false, k => k == "XDG_STATE_HOME" ? xdg : null, Folder));

    [Fact]
    public void Windows_keeps_saves_in_roaming_app_data_and_state_in_local()
    {
        Assert.EndsWith("Kerbside", StorePaths.DataFolder(true, _ => "/ignored", Folder));
        Assert.StartsWith(@"C:\Users\ann\AppData\Roaming", StorePaths.DataFolder(true, _ => null, Folder));
        Assert.StartsWith(@"C:\Users\ann\AppData\Local", StorePaths.StateFolder(true, _ => null, Folder));
    }
}
