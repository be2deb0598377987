using Kerbside.Game;
using Kerbside.Game.Menus;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.UI;

namespace Kerbside.WindowTests;

/// <summary>
/// The main menu in a real window, worked by scripted clicks through its screens: the main panel, the
/// settings, the garage, the mode panel and a level page with locked levels. Where to click comes from
/// the same layout built headless, so the script follows the menu if it is laid out anew.
/// </summary>
[Collection("window")]
public sealed class MenuScreenshotTests(WindowEnvironment env)
{
    private readonly GameWindow game = new(env);

    private static readonly Dictionary<string, int> Store = new()
    {
        ["UnlockLevel_drive"] = 3,
        // A window without a window manager may lose the focus on its own.
        ["opt.pauseOnFocusLoss"] = 0,
    };

    /// <summary>
    /// A widget's rectangle on the canvas (1280 x 720), from the menu laid out headless; with
    /// <paramref name="settings"/> as the settings pages show it, below the top banner they bring.
    /// </summary>
    private static Dictionary<string, (float X, float Y, float W, float H)> Layout(bool settings, params string[] names)
    {
        var prefs = PreferenceStore.InMemory();
        foreach (var (k, v) in Store) prefs.SetInt(k, v);
        using var host = new HeadlessHost(new KerbsideGame(), prefs);
        host.Start("mainmenu");
        host.Frame();
        if (settings) using (host.Run.Enter()) host.Scene.FindOne<mainmenu>()!.settingfunction();
        host.Frame();
        using var _ = host.Run.Enter();
        return names.ToDictionary(n => n, n =>
        {
            var w = host.Scene.FindByName(n)?.GetComponent<Widget>() ?? throw new InvalidOperationException($"no widget '{n}'");
            var (min, size) = w.Rect;
            return (min.X, min.Y, size.X, size.Y);
        });
    }

    private static Picture.Region Of((float X, float Y, float W, float H) r, float inset = 0.2f) =>
        new((r.X + r.W * inset) / 1280f, (r.Y + r.H * inset) / 720f, (r.X + r.W * (1 - inset)) / 1280f, (r.Y + r.H * (1 - inset)) / 720f);

    private static string Click((float X, float Y, float W, float H) r) =>
        FormattableString.Invariant($"click {r.X + r.W / 2:0} {r.Y + r.H / 2:0}");

    [WindowFact]
    public void Every_screen_of_the_menu_is_drawn_where_its_layout_puts_it()
    {
        var at = Layout(false, "play button", "settings button", "garage button",
            "buy button", "drive button", "driving school button", "parking button", "drift button", "level page level 2", "level page level 10");
        foreach (var (k, v) in Layout(true, "music slider", "sound slider", "controls settings button", "bind Handbrake 0", "settings back")) at[k] = v;
        var dir = Path.Combine(GameWindow.ShotFolder, "menu");
        Directory.CreateDirectory(dir);
        string Shot(string name) => Path.Combine(dir, name + ".png");
        var script = Path.Combine(dir, "menu.txt");
        File.WriteAllLines(script,
        [
            $"1.0 screenshot {Shot("main")}",
            $"1.2 {Click(at["settings button"])}",
            $"1.8 screenshot {Shot("settings")}",
            $"2.0 {Click(at["controls settings button"])}",
            $"2.5 screenshot {Shot("controls")}",
            "2.7 press Escape",
            "2.9 press Escape",
            $"3.3 {Click(at["garage button"])}",
            $"4.3 screenshot {Shot("garage")}",
            "4.5 press Escape",
            $"4.9 {Click(at["play button"])}",
            // The waiting panel, an advert card at 2 s (it closes by itself after 4 s), the mode panel at 4 s.
            $"11.3 screenshot {Shot("mode")}",
            $"11.5 {Click(at["driving school button"])}",
            $"12.1 screenshot {Shot("levels")}",
            "12.3 quit",
        ]);
        var (code, output) = game.Run(["--scene", "mainmenu", "--script", script], store: Store);
        Assert.True(code == 0, output);
        Picture Load(string name) => new(Png.Load(Shot(name)), Shot(name));

        var main = Load("main");
        Assert.True(main.Fraction(Of(at["play button"]), p => Picture.Near(p, "#2a9d8f", 50)) > 0.4, $"{main}: no Play button");
        Assert.True(main.Contrast(new(0.45f, 0.25f, 0.95f, 0.8f)) > 12, $"{main}: the showroom behind the menu is flat");

        var settings = Load("settings");
        foreach (var slider in new[] { "music slider", "sound slider" })
            Assert.True(settings.Fraction(Of(at[slider], 0.05f), p => Picture.Near(p, "#f4a261", 60)) > 0.05, $"{settings}: no {slider}");

        // The settings lay themselves out below the top banner they show: their back button is not under it.
        Assert.True(settings.Fraction(Of(at["settings back"]), p => Picture.Near(p, "#3d5a80", 50)) > 0.3, $"{settings}: the back button is covered");

        var controls = Load("controls");
        Assert.True(controls.Fraction(Of(at["bind Handbrake 0"], 0.1f), p => p.R > 200 && p.G > 200 && p.B > 200) > 0.02, $"{controls}: the handbrake's key is not written");

        var garage = Load("garage");
        Assert.True(garage.Fraction(new(0.3f, 0.3f, 0.7f, 0.75f), p => p.R > 100 && p.R > p.G + 60 && p.R > p.B + 50) > 0.02, $"{garage}: no red car in view");
        Assert.True(garage.Fraction(Of(at["drive button"]), p => p.G > 120) > 0.3, $"{garage}: the car in view (owned) has no Drive button");

        var mode = Load("mode");
        Assert.True(mode.Fraction(Of(at["driving school button"]), p => Picture.Near(p, "#2a9d8f", 50)) > 0.3, $"{mode}: no driving-school card");
        Assert.True(mode.Fraction(Of(at["drift button"]), p => Picture.Near(p, "#f4a261", 60)) > 0.3, $"{mode}: no drift card");

        var levels = Load("levels");
        // Lesson 2 is open (three are); lesson 10 lies under its lock cover, darker.
        var open = levels.Mean(Of(at["level page level 2"]));
        var locked = levels.Mean(Of(at["level page level 10"]));
        Assert.True(open.G > locked.G + 15, $"{levels}: lesson 10 is not darker than lesson 2 ({locked} against {open})");
    }
}
