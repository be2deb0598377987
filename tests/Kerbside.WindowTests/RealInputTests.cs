namespace Kerbside.WindowTests;

/// <summary>
/// The game under a person's hands: keys and clicks sent to its window through the X server, as quick
/// as a touchpad tap, and the car driven flat out at the ends of the world.
/// </summary>
[Collection("window")]
public sealed class RealInputTests(WindowEnvironment env)
{
    /// <summary>A store past the first starts: the controls cards are seen, every level open.</summary>
    private static Dictionary<string, int> Store(int level = 0) => new()
    {
        ["GamePlayFirstTime"] = 1, ["UserMoney"] = 300,
        ["CurrentLevel_drive"] = level, ["UnlockLevel_drive"] = 9, ["CurrentLevel_drift"] = level, ["UnlockLevel_drift"] = 4,
        ["opt.controlsSeen.gameplay"] = 1, ["opt.controlsSeen.carparking"] = 1, ["opt.controlsSeen.cardrifting"] = 1,
    };

    private static bool Black((byte R, byte G, byte B) p) => p.R < 24 && p.G < 24 && p.B < 24;

    [WindowFact]
    public void Esc_held_for_5_ms_skips_the_opening_and_six_quick_clicks_are_six_clicks()
    {
        using (var game = new LiveGame(env, Store(), "--scene", "gameplay"))
        {
            Thread.Sleep(1500);
            game.Tap("Escape", holdMs: 5);
            Thread.Sleep(2500);
            var pic = game.Shot("live-school-skipped");
            // Skipped: no letterbox bars, no pause panel: the street and the HUD.
            Assert.True(pic.Fraction(new(0, 0, 1, 0.08f), Black) < 0.5, $"{pic}: the letterbox is still there");
            Assert.True(pic.Colours(new(0.2f, 0.2f, 0.8f, 0.8f)) > 60, $"{pic}: no street in view");
            Assert.Equal(0, game.Count("ads: show 1")); // the pause shows banner 1
        }
        // A build with a real address for "More games": the page is asked for on every click, and the
        // log says so (no browser can be found from the test's folder, so nothing is opened).
        var pages = new Dictionary<string, string> { ["MoreGames"] = "https://kerbside.games/more", ["PrivacyPolicy"] = "", ["RateUs"] = "", ["BusGame"] = "" };
        using (var menu = new LiveGame(env, Store(), pages, "--scene", "mainmenu"))
        {
            menu.MoveTo(150, 503);
            Thread.Sleep(500);
            menu.Clicks(6, gapMs: 90);
            Thread.Sleep(2000);
            Assert.True(menu.Count("app: open") == 6, $"{menu.Count("app: open")} of 6 clicks counted:\n{menu.Log}");
        }
    }

    /// <summary>The open ends the levels had: the avenue's north end, the east street, a car park, a course's end.</summary>
    [WindowTheory]
    [InlineData("gameplay", 0)]
    [InlineData("gameplay", 7)]
    [InlineData("carparking", 2)]
    [InlineData("cardrifting", 2)]
    public void A_car_driven_flat_out_off_the_open_end_stays_on_the_world(string scene, int level)
    {
        using var game = new LiveGame(env, Store(level), "--scene", scene);
        Thread.Sleep(1000);
        if (scene != "carparking") game.Tap("Escape", holdMs: 20); // skips the opening (a car park has none)
        Thread.Sleep(800);
        // Up held from the start: long enough to reach the end of the longest way straight on (the
        // first lesson's avenue, 340 m to the edge), and then some.
        game.KeyDown("Up");
        Thread.Sleep(16_000);
        var pic = game.Shot($"live-{scene}-{level}-end");
        game.KeyUp("Up");
        // On the world, the lower half of the picture is the ground, a hedge or a wall: not the sky of a fall.
        static bool Sky((byte R, byte G, byte B) p) => p.B > 170 && p.B > p.R + 25 && p.B >= p.G;
        Assert.True(pic.Fraction(new(0, 0.55f, 1, 0.85f), Sky) < 0.3, $"{pic}: the car is off the world");
        Assert.True(game.Log.Split('\n').All(l => !l.StartsWith("error:", StringComparison.Ordinal)), game.Log);
    }
}
