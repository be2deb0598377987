/*
 * Damages a save, a content file or a font, runs the game in a window on it, and judges the
 * outcome by exit code, log text and screenshot colours. The save test writes the same damaged
 * save twice: once for a headless menu that tells where the widgets lie, and once for the real
 * run, so the two layouts agree. The other two tests damage a copy of the game's files, leaving
 * the build's own untouched, and look at fixed regions of the picture.
 */
using Kerbside.Game;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.UI;

namespace Kerbside.WindowTests;

/// <summary>
/// What the player sees when something of theirs or of the game's is damaged: the menu's notice that a
/// damaged save was restored, the outside pages this build has none of, the privacy statement, and the
/// plain screen a damaged game file leads to.
/// </summary>
[Collection("window")]
public sealed class ProblemScreenshotTests(WindowEnvironment env)
{
    private readonly GameWindow game = new(env);

    /// <summary>
    /// The focus setting is 0 because a window that loses the focus could otherwise pause while the
    /// script is running.
    /// </summary>
    private const string Backup = """{"int": {"UserMoney": 900, "GamePlayFirstTime": 1, "opt.pauseOnFocusLoss": 0}, "float": {}}""";

    /// <summary>
    /// The main file is not valid JSON while the backup beside it is, so opening the store has to
    /// fall back on the backup. Layout and the windowed run both use this method, as the notice's
    /// rectangle is only of use if both menus show it.
    /// </summary>
    private static void DamagedSave(string dir)
    {
        File.WriteAllText(Path.Combine(dir, "prefs.json.bak"), Backup);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ garbage");
    }

    /// <summary>Rectangles of the menu laid out headless on the same damaged save, in fractions of the canvas.</summary>
    private static Dictionary<string, Picture.Region> Layout(params string[] names)
    {
        // A fresh name for each call keeps runs from meeting each other's files.
        var dir = Path.Combine(Path.GetTempPath(), "kerbside-layout-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            DamagedSave(dir);
            // The store is declared before the host, so it is disposed after it, and both are
            // closed before the finally block deletes their folder.
            using var prefs = PreferenceStore.Open(Path.Combine(dir, "prefs.json"));
            using var host = new HeadlessHost(new KerbsideGame(), prefs);
            host.Start("mainmenu");
            host.Frame();
            // ToDictionary reads the rectangles at once, while the host is still alive. A name
            // with no widget throws here, before any window is opened.
            return names.ToDictionary(n => n, n =>
            {
                var (min, size) = host.Scene.FindByName(n)!.GetComponent<Widget>()!.Rect;
                // Dividing by the 1280 x 720 canvas gives the fractions that Picture expects,
                // whatever the screenshot's size: a widget at x 320 and 320 wide spans 0.25 to
                // 0.5.
                return new Picture.Region(min.X / 1280f, min.Y / 720f, (min.X + size.X) / 1280f, (min.Y + size.Y) / 720f);
            });
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [WindowFact]
    public void A_restored_save_is_told_in_the_menu_and_pages_without_an_address_look_unavailable()
    {
        var at = Layout("recovery notice", "privacy button", "rate button", "privacy card");
        var folder = Path.Combine(GameWindow.ShotFolder, "problems");
        Directory.CreateDirectory(folder);
        string menu = Path.Combine(folder, "menu-recovery.png"), privacy = Path.Combine(folder, "menu-privacy.png");
        var script = Path.Combine(folder, "privacy.txt");
        var p = at["privacy button"];
        // The menu is pictured before the click, since the privacy card may cover it, and the card
        // 0.6 s after. The click needs canvas units again, so the button's middle is multiplied
        // back by 1280 and 720.
        File.WriteAllLines(script,
        [
            $"1.2 screenshot {menu}",
            FormattableString.Invariant($"1.4 click {(p.X0 + p.X1) / 2 * 1280:0} {(p.Y0 + p.Y1) / 2 * 720:0}"),
            $"2.0 screenshot {privacy}",
            "2.2 quit",
        ]);
        var (code, output) = game.Run(["--scene", "mainmenu", "--script", script], prepare: DamagedSave);
        Assert.True(code == 0, output);
        Assert.Contains("is damaged (not valid JSON); kept it as", output);

        var shot = new Picture(Png.Load(menu), menu);
        var notice = at["recovery notice"];
        // Half the area is enough, because the notice's text takes up the rest. The contrast check
        // then shows that something is written on the card, as a bare one would be near 0.
        Assert.True(shot.Fraction(notice, px => Picture.Near(px, "#0d1b2a", 30)) > 0.5, $"{shot}: no notice card");
        Assert.True(shot.Contrast(notice) > 15, $"{shot}: the notice has no text");
        // The rating page has no address in this build: its button is dimmer than the privacy button's.
        double Bright(Picture.Region r) { var m = shot.Mean(r); return m.R + m.G + m.B; }
        // Bright adds up three channel means, so it runs from 0 to 765, and the gap asked for is
        // 10 on that scale.
        Assert.True(Bright(at["rate button"]) < Bright(at["privacy button"]) - 10, $"{shot}: the unavailable page looks like the others");

        var card = new Picture(Png.Load(privacy), privacy);
        Assert.True(card.Fraction(at["privacy card"], px => Picture.Near(px, "#0d1b2a", 30)) > 0.6, $"{card}: no privacy card");
        Assert.True(card.Contrast(at["privacy card"]) > 15, $"{card}: the privacy card has no text");
    }

    [WindowFact]
    public void A_damaged_game_file_ends_on_a_plain_screen_with_a_quit_button_not_the_splash()
    {
        var shot = Path.Combine(GameWindow.ShotFolder, "problems", "problem.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        // The content variable names the folder that prepare fills, so the game reads the damaged
        // copy. The run is bounded by a frame count, not by a script.
        var (code, output) = game.Run(["--frames", "560", "--screenshot", shot], environment: new Dictionary<string, string> { ["KERBSIDE_CONTENT"] = "{dir}/content" },
            prepare: dir =>
            {
                var content = Path.Combine(dir, "content");
                foreach (var f in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "content"), "*", SearchOption.AllDirectories))
                {
                    var to = Path.Combine(content, Path.GetRelativePath(Path.Combine(AppContext.BaseDirectory, "content"), f));
                    Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                    File.Copy(f, to);
                }
                var cars = Path.Combine(content, "cars.json");
                // The file stays valid JSON, but a price becomes text where a number stood. If
                // cars.json no longer holds this exact text, nothing is replaced and the
                // assertions on the exit code and the log lose their cause.
                File.WriteAllText(cars, File.ReadAllText(cars).Replace("\"Price\": 1000", "\"Price\": \"cheap\"", StringComparison.Ordinal));
            });
        // Exit code 1 is the expected result here: the game reports the failure even though it
        // went on to draw a screen.
        Assert.True(code == 1, $"exit code {code}:\n{output}");
        Assert.Contains("Scene 'mainmenu' could not be built: cars.json", output);
        var pic = new Picture(Png.Load(shot), shot);
        // The Quit button, low in the middle, in the danger colour; the rest a quiet dark screen with text.
        Assert.True(pic.Fraction(new(0.42f, 0.73f, 0.58f, 0.81f), px => Picture.Near(px, "#e76f51", 50)) > 0.5, $"{pic}: no Quit button");
        Assert.True(pic.Contrast(new(0.15f, 0.42f, 0.85f, 0.52f)) > 15, $"{pic}: no message");
        // The top tenth of the picture must be almost wholly dark, which tells the plain screen
        // from the splash.
        Assert.True(pic.Fraction(new(0f, 0f, 1f, 0.1f), px => px.R < 60 && px.G < 60 && px.B < 70) > 0.9, $"{pic}: the splash still shows");
    }

    [WindowTheory]
    [InlineData("random bytes")]
    [InlineData("a font's first bytes, then rubbish")]
    public void Garbage_in_a_font_file_is_said_once_and_text_is_still_drawn(string garbage)
    {
        // The whole game folder is copied, because the font to be damaged lies inside it and the
        // game is then run from the copy.
        var copy = Path.Combine(Path.GetTempPath(), "kerbside-fonts-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var f in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
            {
                // Pictures under a screenshots folder are not needed to run the game, so they are
                // not copied.
                if (f.Contains($"{Path.DirectorySeparatorChar}screenshots{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
                var to = Path.Combine(copy, Path.GetRelativePath(AppContext.BaseDirectory, f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
            // The first case is a fixed formula, so each run gets the same 5000 bytes: 0, 138, 25
            // and so on, none above 250. The other case is 11 bytes long, a four-byte opening and
            // then plain text.
            byte[] bytes = garbage == "random bytes" ? [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 7919 % 251))] : [0, 1, 0, 0, .. "rubbish"u8.ToArray()];
            File.WriteAllBytes(Path.Combine(copy, "content", "fonts", "DejaVuSans.ttf"), bytes);
            // The length in the name keeps the two cases' pictures apart, as font-5000.png and
            // font-11.png.
            var shot = Path.Combine(GameWindow.ShotFolder, "problems", $"font-{bytes.Length}.png");
            Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
            var (code, output) = game.Run(["--scene", "mainmenu", "--frames", "30", "--screenshot", shot], gameFolder: copy);
            Assert.True(code == 0, output);
            // Single fails on no such line as well as on several, so a warning repeated for each
            // font size or frame would be caught.
            Assert.Single(output.Split('\n'), l => l.StartsWith("warning: fonts: ", StringComparison.Ordinal));
            Assert.Contains("drawing text with raylib's built-in font", output);
            var pic = new Picture(Png.Load(shot), shot);
            // The Play button still carries its word in light letters.
            Assert.True(pic.Fraction(new(0.12f, 0.29f, 0.26f, 0.34f), px => px.R > 200 && px.G > 200 && px.B > 200) > 0.02, $"{pic}: no text on Play");
        }
        finally { Directory.Delete(copy, recursive: true); }
    }
}
