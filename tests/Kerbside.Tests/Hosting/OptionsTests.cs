using Kerbside.Desktop;

namespace Kerbside.Tests.Hosting;

public class OptionsTests
{
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--prefs", "--prefs needs a file path")]
    [InlineData("--seconds abc", "--seconds needs")]
    [InlineData("--seconds -3", "--seconds needs")]
    [InlineData("--scene --headless", "--scene needs a scene name")]
    public void Mistakes_give_one_clear_message(string line, string message)
    {
        Assert.Null(Options.Parse(line.Split(' '), out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void Options_are_read()
    {
        var o = Options.Parse(["--headless", "--seconds", "8.5", "--prefs", "/tmp/p.json", "--scene", "gameplay"], out var error)!;
        Assert.Null(error);
        Assert.True(o.Headless);
        Assert.Equal(8.5, o.Seconds);
        Assert.Equal("/tmp/p.json", o.PrefsPath);
        Assert.Equal("gameplay", o.Scene);
    }
}
