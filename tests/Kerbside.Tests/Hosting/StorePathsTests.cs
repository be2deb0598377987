/*
 * Checks where saved data and state are kept on Linux and Windows without touching the real
 * machine. StorePaths takes the platform flag, the environment lookup and the folder lookup as
 * arguments, so each test passes its own and compares the path that comes back.
 */
using Kerbside.Platform.Prefs;

namespace Kerbside.Tests.Hosting;

public class StorePathsTests
{
    /// <summary>
    /// Throws for a folder outside these three, so a test fails if StorePaths starts to ask for
    /// another one.
    /// </summary>
    private static string Folder(Environment.SpecialFolder f) => f switch
    {
        Environment.SpecialFolder.UserProfile => "/home/ann",
        Environment.SpecialFolder.ApplicationData => @"C:\Users\ann\AppData\Roaming",
        Environment.SpecialFolder.LocalApplicationData => @"C:\Users\ann\AppData\Local",
        _ => throw new ArgumentException(f.ToString()),
    };

    /// <summary>
    /// A data home counts only when it is absolute; a relative or empty value is passed over as if
    /// unset, and the folder under the home is used.
    /// </summary>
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
        // The variable is set for this line only. Only the ends of the paths are compared, so the
        // separator before the last folder is not pinned.
        Assert.EndsWith("Kerbside", StorePaths.DataFolder(true, _ => "/ignored", Folder));
        Assert.StartsWith(@"C:\Users\ann\AppData\Roaming", StorePaths.DataFolder(true, _ => null, Folder));
        Assert.StartsWith(@"C:\Users\ann\AppData\Local", StorePaths.StateFolder(true, _ => null, Folder));
    }

    // A home that is not absolute would put the save under the working folder: two folders, two saves.
    [Theory]
    [InlineData("", null)]
    [InlineData("rel/home", null)]
    [InlineData("", "/data")]   // the data home alone is enough
    public void A_home_that_is_not_absolute_is_refused_with_a_clear_message_unless_not_needed(string home, string? xdg)
    {
        // Hides the class's Folder so that the home can be varied per row.
        string Folder(Environment.SpecialFolder f) => f == Environment.SpecialFolder.UserProfile ? home : "";
        // With an absolute data home the unusable home does no harm, so this row expects a path
        // and not an exception.
        if (xdg is not null)
        {
            Assert.Equal("/data/kerbside", StorePaths.DataFolder(false, k => k == "XDG_DATA_HOME" ? xdg : null, Folder));
            return;
        }
        var e = Assert.Throws<StorePathException>(() => StorePaths.DataFolder(false, _ => null, Folder));
        Assert.Contains("set HOME (or XDG_DATA_HOME) to one, or give --prefs PATH", e.Message);
        // The state folder is refused in the same way when it has to fall back to the home.
        Assert.Throws<StorePathException>(() => StorePaths.StateFolder(false, _ => null, Folder));
    }
}
