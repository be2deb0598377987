/*
 * Checks that stars light up in a real window, on the complete panel and on the level page. Each
 * test first runs the game headless on the same preferences to learn where the stars are, then
 * runs the window and measures how much gold those places hold. The parking test also takes from
 * the headless run how long the autopilot needs, and so how many frames the window must draw
 * before its picture.
 */
using Kerbside.Game;
using Kerbside.Game.Driving;
using Kerbside.Game.Levels;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.UI;

namespace Kerbside.WindowTests;

/// <summary>
/// The stars where a player meets them, in a real window: lit on the complete panel after a run, and
/// under the level numbers of a level page. Where to look comes from the same screens laid out headless.
/// </summary>
[Collection("window")]
public sealed class StarsScreenshotTests(WindowEnvironment env)
{
    private readonly GameWindow game = new(env);

    /// <summary>
    /// The share of pixels passing this decides a star: above half its middle is lit, and on the
    /// level page below 0.05 is unlit.
    /// </summary>
    private static bool Gold((byte R, byte G, byte B) p) => Picture.Near(p, "#ffd166", 45);

    /// <summary>
    /// Converts a pixel rectangle to fractions of the 1280 by 720 view, keeping only its middle,
    /// because the corners of a star's box lie outside the star. A star at X 600, 40 wide, is
    /// measured from 610 to 630.
    /// </summary>
    private static Picture.Region Of((System.Numerics.Vector2 Min, System.Numerics.Vector2 Size) r, float inset = 0.25f) =>
        new((r.Min.X + r.Size.X * inset) / 1280f, (r.Min.Y + r.Size.Y * inset) / 720f,
            (r.Min.X + r.Size.X * (1 - inset)) / 1280f, (r.Min.Y + r.Size.Y * (1 - inset)) / 720f);

    /// <summary>
    /// Both the headless run and the window use these, so that the autopilot meets the same start
    /// in each.
    /// </summary>
    private static readonly Dictionary<string, int> ParkingStore = new()
    {
        ["opt.controlsSeen.carparking"] = 1,
        ["opt.pauseOnFocusLoss"] = 0, // a window without a window manager may lose the focus on its own
    };

    /// <summary>The first car park parked by the autopilot headless, its complete panel up: where its stars and badge are.</summary>
    private static List<(System.Numerics.Vector2, System.Numerics.Vector2)> CompleteLayout(out double seconds)
    {
        var prefs = PreferenceStore.InMemory();
        foreach (var (k, v) in ParkingStore) prefs.SetInt(k, v);
        using var host = new HeadlessHost(new KerbsideGame(), prefs);
        // The autopilot is asked for before the scene starts, so it drives from the first frame.
        // The run gets 60 * 90 frames, 90 seconds at 60 a second, to reach the panel.
        host.Run.Get<AutopilotRequest>().Enabled = true;
        host.Start("carparking");
        Assert.True(host.RunUntil(() => host.Run.Instance<carparking>()!.complete_panel.ActiveSelf, 60 * 90));
        // Taken at the moment the panel appears. The two seconds run next are not included, so the
        // caller has to add them itself.
        seconds = host.Run.Clock.GameTime;
        host.RunGameSeconds(2);
        // The test relies on this order: the three stars at 0 to 2, the badge at 3. A missing name
        // throws here.
        using (host.Run.Enter())
            return [.. new[] { "result star 0", "result star 1", "result star 2", "new record" }.Select(n => host.Scene.FindByName(n)!.GetComponent<Widget>()!.Rect)];
    }

    [WindowFact]
    public void A_clean_first_park_lights_three_stars_on_the_complete_panel_with_its_new_record()
    {
        var at = CompleteLayout(out double complete);
        // Brings the window to the moment the layout was read, two seconds after the panel came
        // up, at 60 frames a second. Completing at 40.5 seconds gives 42.5 * 60 = 2550 frames;
        // rounding up keeps the picture from coming early.
        int frames = (int)Math.Ceiling((complete + 2) * 60);
        Directory.CreateDirectory(GameWindow.ShotFolder);
        var png = Path.Combine(GameWindow.ShotFolder, "parking-complete-stars.png");
        if (File.Exists(png)) File.Delete(png);
        // The headless run names no level, so level 0 here must be the car park it starts in, or
        // the frame count and the places no longer fit.
        var (code, output) = game.Run(["--scene", "carparking", "--level", "0", "--autopilot", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png],
            store: ParkingStore);
        Assert.True(code == 0 && File.Exists(png), $"the game exited with {code}:\n{output}");
        var pic = new Picture(Png.Load(png), png);
        for (int i = 0; i < 3; i++)
            Assert.True(pic.Fraction(Of(at[i]), Gold) > 0.5, $"{pic}: star {i + 1} is not lit");
        Assert.True(pic.Fraction(Of(at[3], 0.1f), Gold) > 0.3, $"{pic}: no \"New record!\" badge");
    }

    [WindowFact]
    public void A_level_page_shows_each_open_level_s_best_stars_under_its_number()
    {
        // Record keys count from 0 and the page's levels from 1, so rec.gameplay.0 belongs to
        // lesson 1. Lesson 4 is open but has no record, which gives the case without stars.
        var store = new Dictionary<string, int>
        {
            ["UnlockLevel_drive"] = 4,
            ["rec.gameplay.0.stars"] = 3,
            ["rec.gameplay.1.stars"] = 2,
            ["rec.gameplay.2.stars"] = 1,
            ["opt.controlsSeen.gameplay"] = 1,
            ["opt.pauseOnFocusLoss"] = 0,
        };
        var prefs = PreferenceStore.InMemory();
        foreach (var (k, v) in store) prefs.SetInt(k, v);
        (System.Numerics.Vector2, System.Numerics.Vector2) Star(HeadlessHost h, int level, int star) =>
            h.Scene.FindByName($"level page level {level}")!.FindChild($"star {star}")!.GetComponent<Widget>()!.Rect;
        (System.Numerics.Vector2, System.Numerics.Vector2)[,] stars = new (System.Numerics.Vector2, System.Numerics.Vector2)[4, 3];
        (System.Numerics.Vector2, System.Numerics.Vector2) school, play;
        using (var host = new HeadlessHost(new KerbsideGame(), prefs))
        {
            host.Start("mainmenu");
            host.Frame();
            using (host.Run.Enter())
            {
                var menu = host.Scene.FindOne<Game.Menus.mainmenu>()!;
                play = host.Scene.FindByName("play button")!.GetComponent<Widget>()!.Rect;
                menu.level_function();
            }
            // The level page opened by level_function gets a frame before its widgets are read.
            // The direct call skips the wait that the window has to sit through after Play.
            host.Frame();
            using (host.Run.Enter())
            {
                for (int l = 0; l < 4; l++)
                    for (int s = 0; s < 3; s++) stars[l, s] = Star(host, l + 1, s);
                school = host.Scene.FindByName("driving school button")!.GetComponent<Widget>()!.Rect;
            }
        }
        // The middle of a rectangle as the two whole numbers a click command takes.
        string Centre((System.Numerics.Vector2 Min, System.Numerics.Vector2 Size) r) =>
            FormattableString.Invariant($"{r.Min.X + r.Size.X / 2:0} {r.Min.Y + r.Size.Y / 2:0}");
        var dir = Path.Combine(GameWindow.ShotFolder, "stars");
        Directory.CreateDirectory(dir);
        string mode = Path.Combine(dir, "mode.png"), levels = Path.Combine(dir, "levels.png");
        var script = Path.Combine(dir, "stars.txt");
        File.WriteAllLines(script,
        [
            $"1.0 click {Centre(play)}",
            // The waiting panel, an advert card at 2 s (it closes by itself after 4 s), the mode panel at 4 s.
            $"7.4 screenshot {mode}",
            $"7.6 click {Centre(school)}",
            $"8.2 screenshot {levels}",
            "8.4 quit",
        ]);
        var (code, output) = game.Run(["--scene", "mainmenu", "--script", script], store: store);
        Assert.True(code == 0, output);
        var pic = new Picture(Png.Load(levels), levels);
        // Lesson 1 has three stars, lesson 2 two, lesson 3 one, lesson 4 (open, not yet driven) none.
        for (int l = 0; l < 4; l++)
            for (int s = 0; s < 3; s++)
            {
                // Mirrors the store: lesson 1 (l = 0) lights stars 0 to 2, lesson 3 only star 0,
                // and lesson 4 none, as no s is below 0.
                bool lit = s < 3 - l;
                double gold = pic.Fraction(Of(stars[l, s], 0.3f), Gold);
                // The gap between the limits is deliberate ground for failure: a star 0.3 gold
                // passes neither as lit nor as unlit.
                Assert.True(lit ? gold > 0.5 : gold < 0.05, $"{pic}: lesson {l + 1}'s star {s + 1} is {(lit ? "not lit" : "lit")} ({gold:0.00} gold)");
            }
        var modes = new Picture(Png.Load(mode), mode);
        // The total is a small mark on a large card, hence the low limit. This shows that gold is
        // there, not that the number is right.
        Assert.True(modes.Fraction(Of(school, 0.05f), Gold) > 0.003, $"{modes}: no star total on the driving school's card");
    }
}
