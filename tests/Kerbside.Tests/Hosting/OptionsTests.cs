/*
 * Command lines are parsed inside the test process, without starting the game. The tests rely on
 * two outcomes of Options.Parse: null with a message in error, or the options with error null. The
 * last test goes further and passes the parsed options to Program.StartScene with a headless host,
 * then checks what the start left there. Theory lines are split at each space, so a value
 * containing a space cannot be written in them.
 */
using Kerbside.Desktop;

namespace Kerbside.Tests.Hosting;

public class OptionsTests
{
    /// <summary>
    /// The rows cover missing values, bad values, repeats and options that do not go together. A
    /// following option is not taken as a value: "--scene --headless" reports a missing scene name.
    /// Short and long forms count as one option, so "-h --help" is a repeat. Range limits are
    /// inclusive: cardrifting ends at level 4, so 5 is refused. The frame count 99999999999 is
    /// beyond what an int holds.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--prefs", "--prefs needs a file path")]
    [InlineData("--seconds abc", "--seconds needs")]
    [InlineData("--seconds -3", "--seconds needs")]
    [InlineData("--scene --headless", "--scene needs a scene name")]
    [InlineData("--screenshot", "--screenshot needs a file path")]
    [InlineData("--screenshot shot.bmp", "ending in .png")]
    [InlineData("--frames 0", "--frames needs a whole number")]
    [InlineData("--frames 2.5", "--frames needs a whole number")]
    [InlineData("--frames -4", "--frames needs a whole number")]
    [InlineData("--script --fps", "--script needs a file path")]
    [InlineData("--headless --screenshot a.png", "need the window")]
    [InlineData("--headless --bench", "need the window")]
    [InlineData("--vsync", "unknown option '--vsync'")]
    [InlineData("--marks --replay run.kbr", "--marks prints the marks of a headless run: add --headless")]
    [InlineData("--seconds 1e12", "0 to 86400")]
    [InlineData("--seconds NaN", "--seconds needs")]
    [InlineData("--frames 99999999999", "--frames needs a whole number")]
    [InlineData("--prefs a.json --prefs b.json", "--prefs is given twice")]
    [InlineData("--headless --fps --headless", "--headless is given twice")]
    [InlineData("-h --help", "--help is given twice")]
    [InlineData("--scene gameplay --level 99", "gameplay has levels 0 to 9")]
    [InlineData("--scene cardrifting --level 5", "cardrifting has levels 0 to 4")]
    [InlineData("--scene mainmenu --level 1", "--level needs --scene gameplay, carparking or cardrifting")]
    [InlineData("--check-layout DE", "--check-layout takes a language's code")]
    [InlineData("--check-layout deutsch", "--check-layout takes a language's code")]
    public void Mistakes_give_one_clear_message(string line, string message)
    {
        // A mistake must yield no options at all, so a caller cannot go on with a half-read line.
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
        // Neither of these two is on the line: they pin the defaults, vsync on and the fixed clock
        // off.
        Assert.True(o.VSync);
        Assert.False(o.FixedClock);
    }

    [Fact]
    public void Window_automation_options_are_read()
    {
        var o = Options.Parse(["--screenshot", "/tmp/s.png", "--frames", "90", "--script", "demo.txt", "--no-vsync", "--fps", "--bench"], out var error)!;
        Assert.Null(error);
        Assert.Equal("/tmp/s.png", o.ScreenshotPath);
        Assert.Equal(90, o.Frames);
        Assert.Equal("demo.txt", o.ScriptPath);
        Assert.False(o.VSync);
        Assert.True(o.ShowFrameTime);
        Assert.True(o.Bench);
        // A bare --bench must not imply "all".
        Assert.False(o.BenchAll);
        // No option on this line is named for the fixed clock; it follows from the others, while
        // the plain headless line in the test above leaves it off.
        Assert.True(o.FixedClock);
    }

    /// <summary>
    /// The words after --bench are optional, so the parser has to stop at the next option. In
    /// "--bench record all --scene gameplay" both words are taken and the scene is still read.
    /// </summary>
    [Theory]
    [InlineData("--bench all --seconds 10", true, false)]
    [InlineData("--bench record", false, true)]
    [InlineData("--bench record all --scene gameplay", true, true)]
    [InlineData("--bench --scene gameplay", false, false)]
    public void The_bench_takes_its_words_in_any_order_and_leaves_a_following_option_alone(string line, bool all, bool record)
    {
        var o = Options.Parse(line.Split(' '), out var error)!;
        Assert.Null(error);
        Assert.True(o.Bench);
        Assert.Equal((all, record), (o.BenchAll, o.BenchRecord));
        // Checked only for rows that carry the option; a parser that swallowed it as a bench word
        // would leave Seconds without its 10.
        if (line.Contains("--seconds")) Assert.Equal(10, o.Seconds);
        if (line.Contains("--scene")) Assert.Equal("gameplay", o.Scene);
    }

    [Fact]
    public void A_screenshot_without_a_frame_count_waits_a_second_of_frames()
    {
        // The 60 is filled in only when --frames is absent; with both given, as in the window test
        // above, the stated 90 stands.
        var o = Options.Parse(["--screenshot", "a.png"], out _)!;
        Assert.Equal(60, o.Frames);
    }

    /// <summary>
    /// A level of -1 is refused as not being a level number, a different message from the range one
    /// that 99 gets.
    /// </summary>
    [Theory]
    [InlineData("--level 3", "--level needs --scene")]
    [InlineData("--scene gameplay --level x", "--level needs a level number")]
    [InlineData("--scene gameplay --level -1", "--level needs a level number")]
    public void Level_mistakes_give_one_clear_message(string line, string message)
    {
        Assert.Null(Options.Parse(line.Split(' '), out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void The_window_automation_options_work_headless_too()
    {
        // These two are accepted with --headless, unlike --screenshot and --bench, which are
        // refused because they need the window.
        var o = Options.Parse(["--headless", "--frames", "5", "--script", "s.txt"], out var error)!;
        Assert.Null(error);
        Assert.Equal(5, o.Frames);
        Assert.Equal("s.txt", o.ScriptPath);
    }

    /// <summary>
    /// Each mode keeps its level under its own key, so a start that wrote to the wrong key would
    /// leave the expected one without the level asked for.
    /// </summary>
    [Theory]
    [InlineData("cardrifting", 4, "CurrentLevel_drift")]
    [InlineData("carparking", 9, "CurrentLevel_drive")]
    public void A_level_is_written_to_its_mode_key_before_the_scene_starts(string scene, int level, string key)
    {
        var o = Options.Parse(["--scene", scene, "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--autopilot"], out _)!;
        using var host = new Kerbside.Platform.Hosting.HeadlessHost(new Kerbside.Game.KerbsideGame());
        // Parsing touches no preferences. The stored level, the autopilot request and the current
        // scene checked below are all effects of this call, so it must come first.
        Assert.Equal(Program.Ok, Program.StartScene(host, o));
        Assert.Equal(level, host.Run.Prefs.GetInt(key));
        Assert.True(host.Run.Get<Kerbside.Game.Driving.AutopilotRequest>().Enabled);
        Assert.Equal(scene, host.Scene.Name);
    }
}
