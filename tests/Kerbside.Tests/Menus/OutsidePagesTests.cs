/*
 * Builds the main menu in a headless host from build settings parsed out of small JSON texts,
 * presses its outside-page buttons and reads back the opened pages, the log and the notice. The
 * settings reach the menu through the scene builder, so each case has its own host and its own
 * opened pages. One frame runs between the start of the scene and the first look at a button. The
 * last test leaves the menu out and asks PageOpener directly which command it would run for a
 * given PATH.
 */
using Kerbside.Desktop;
using Kerbside.Game.Content;
using Kerbside.Game.Menus;
using Kerbside.Game.Scenes.Menu;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.UI;

namespace Kerbside.Tests.Menus;

/// <summary>
/// The four outside pages: a button opens its page only when the build holds a real address for it,
/// and otherwise looks unavailable and says so when pressed; a refused address never stops the menu;
/// the privacy button shows the statement that ships with the game.
/// </summary>
public class OutsidePagesTests
{
    /// <summary>
    /// Comes to 11 + 200,000 = 200,011 characters, the count the shortened warning has to quote.
    /// </summary>
    private static readonly string Huge = "javascript:" + new string('a', 200_000);

    // address, whether the button opens it, the line the build settings give (or nothing)
    public static TheoryData<string, bool, string?> Addresses => new()
    {
        { "https://games.kerbside.app/bus", true, null },
        { "http://kerbside.app/rate?x=1", true, null },
        { "", false, null },
        { "https://kerbside.example/games", false, null },   // a placeholder on a reserved domain
        { "https://www.example.com/x", false, null },
        { "http://localhost:8080/", false, null },
        { "javascript:alert(1)", false, "OutsidePages.BusGame \"javascript:alert(1)\" is not an http or https address" },
        { "file:///etc/passwd", false, "is not an http or https address" },
        { "kerbside.example/games", false, "is not an http or https address" },
        { Huge, false, "… (200011 characters)\" is not an http or https address" },
    };

    /// <summary>
    /// Three outcomes are told apart: a real address opens, an empty or placeholder one is locked
    /// without a warning, and one that is not http or https is locked with a warning in the log.
    /// The player sees the same notice for both kinds of locked button.
    /// </summary>
    [Theory]
    [MemberData(nameof(Addresses))]
    public void A_page_opens_only_from_a_real_address_and_any_other_is_said_in_the_menu(string address, bool opens, string? line)
    {
        // The address goes through the JSON serializer so that quotes or backslashes in it cannot
        // break the settings text; the other three pages stay empty, so a warning can only come
        // from the bus game entry.
        var settings = BuildSettings.Parse("{\"OutsidePages\": {\"MoreGames\": \"\", \"PrivacyPolicy\": \"\", \"RateUs\": \"\", \"BusGame\": " + System.Text.Json.JsonSerializer.Serialize(address) + "}}");
        using var host = new HeadlessHost(new FixtureGame(("mainmenu", s => MainMenuScene.Build(s, CarList.Load(), settings))));
        host.Start("mainmenu");
        host.Frame();

        var findings = host.Run.Log.Lines.Where(l => l.Level != LogLevel.Info).ToList();
        // Info lines are filtered out above, so a null line demands that nothing worse was logged,
        // and a refused address must give exactly one such line.
        if (line is null) Assert.Empty(findings);
        else
        {
            var warning = Assert.Single(findings);
            Assert.Contains(line, warning.Text);
            // Matters for the 200,011-character row: the warning must quote a cut version with the
            // full count, not the address itself.
            Assert.True(warning.Text.Length < 400, "an address is printed whole");
        }

        var button = Button(host, "bus game button");
        Assert.Equal(opens, button.Icon != IconKind.Lock);
        host.Click(button.Center);
        var notice = host.Scene.FindByName("page notice")!;
        if (opens)
        {
            // Compared in the normalised form that Uri gives, so the rows may be written in any
            // spelling that Uri treats as the same address.
            Assert.Equal([new Uri(address).AbsoluteUri], host.Run.App.OpenedPages);
            Assert.False(notice.ActiveSelf);
        }
        else
        {
            Assert.Empty(host.Run.App.OpenedPages);
            Assert.True(notice.ActiveSelf);
            Assert.Equal("Bus game: this page is not available in this build.", notice.GetComponentInChildren<Label>()!.Text);
            // Runs just past the notice's own display time, taken from the constant so that the
            // test follows a change to it.
            host.RunGameSeconds(MenuNotices.MessageSeconds + 0.1);
            Assert.False(notice.ActiveSelf); // a passing message
        }
        using (host.Run.Enter()) Assert.True(host.Scene.FindOne<mainmenu>()!.Mainmenu.ActiveSelf); // the panels stay as they were
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("https://kerbside.app/privacy", true)]
    public void Privacy_shows_the_statement_shipped_with_the_game(string online, bool link)
    {
        // The address is pasted in without escaping, so a new row must not hold a quote or a
        // backslash.
        var settings = BuildSettings.Parse("{\"OutsidePages\": {\"PrivacyPolicy\": \"" + online + "\"}}");
        using var host = new HeadlessHost(new FixtureGame(("mainmenu", s => MainMenuScene.Build(s, CarList.Load(), settings))));
        host.Start("mainmenu");
        host.Frame();
        var privacy = Button(host, "privacy button");
        // Holds with an empty address too: the button leads to the shipped statement, and only the
        // extra "privacy online" button depends on the address.
        Assert.NotEqual(IconKind.Lock, privacy.Icon);
        host.Click(privacy.Center);
        var panel = host.Scene.FindByName("privacy panel")!;
        Assert.True(panel.ActiveSelf);
        var statement = host.Scene.FindByName("statement")!.GetComponent<Label>()!.Text;
        Assert.Contains("collects nothing about you and sends nothing anywhere", statement);
        // A heading mark left in the text would mean that the markdown source was shown unparsed.
        Assert.DoesNotContain("#", statement);
        Assert.Equal(link, host.Scene.FindByName("privacy online") is not null);
        if (link)
        {
            host.Click(Button(host, "privacy online").Center);
            Assert.Equal([online], host.Run.App.OpenedPages);
        }
        // Pressed after the link was followed in the second row, which also shows that opening the
        // page left the panel up.
        host.Tap(Key.Escape);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(PrivacyStatement.Parse(File.ReadAllText(Path.Combine(RepoPaths.Root, "docs", "privacy.md"))).Body, statement);
    }

    [Theory]
    [InlineData("absolute", true)]
    [InlineData("relative", false)]       // a relative entry means the working folder: never searched
    [InlineData("not executable", false)]
    [InlineData("empty", false)]
    public void The_opener_is_found_by_absolute_path_from_PATH_only(string entry, bool found)
    {
        // Unix file modes cannot be set on Windows, so there the test returns without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        File.WriteAllText(dir.File("xdg-open"), "#!/bin/sh\n");
        // A newly written file has no execute bit, so skipping this step is what makes the "not
        // executable" case.
        if (entry != "not executable") File.SetUnixFileMode(dir.File("xdg-open"), UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // The relative entry really does lead to the folder with the executable file, so only a
        // refusal of relative entries can explain a miss. The empty case gives a PATH that starts
        // with the separator, as in ":/nonexistent".
        string path = entry switch
        {
            "relative" => Path.GetRelativePath(Environment.CurrentDirectory, dir.Path),
            "empty" => "",
            _ => dir.Path,
        };
        var (program, args) = PageOpener.Command(new Uri("https://kerbside.app/"), windows: false, mac: false, path: $"{path}{Path.PathSeparator}/nonexistent");
        // A miss is reported as a null program, with the name that was looked for left in the
        // arguments.
        Assert.Equal(found ? dir.File("xdg-open") : null, program);
        if (!found) Assert.Equal(["xdg-open"], args);
    }

    private static Button Button(HeadlessHost host, string name)
    {
        // The lookup needs the run to be entered; the scope closes on return, before the caller
        // clicks. A missing name fails the test here with an exception.
        using (host.Run.Enter()) return host.Scene.FindByName(name)!.GetComponent<Button>()!;
    }
}
