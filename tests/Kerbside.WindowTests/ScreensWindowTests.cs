using System.Numerics;
using Kerbside.Game;
using Kerbside.Game.Levels;
using Kerbside.Platform.Ads;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.UI;

namespace Kerbside.WindowTests;

/// <summary>
/// The screens a player reads, in a real window worked by scripted input: the waits and the card that
/// stands only inside them, the controls card where nothing counts, the level page that says what opens
/// a locked level, the HUD clear of the banners, the pause panel with no card over it, the reward line and
/// the screenshot notice. Where to click and look comes from the same screens walked headless.
/// </summary>
[Collection("window")]
public sealed class ScreensWindowTests(WindowEnvironment env)
{
    private readonly GameWindow game = new(env);

    private static bool Gold((byte R, byte G, byte B) p) => p.R > 200 && p.G > 160 && p.B < 140;
    private static bool Light((byte R, byte G, byte B) p) => p.R > 200 && p.G > 200 && p.B > 190;
    private static bool Dark((byte R, byte G, byte B) p) => p.R < 50 && p.G < 60 && p.B < 70;

    private readonly record struct Box(float X, float Y, float W, float H)
    {
        public static Box Of(Widget w) { var (m, s) = w.Rect; return new(m.X, m.Y, s.X, s.Y); }
        public Picture.Region Region(float inset = 0.1f) =>
            new((X + W * inset) / 1280f, (Y + H * inset) / 720f, (X + W * (1 - inset)) / 1280f, (Y + H * (1 - inset)) / 720f);
        /// <summary>A thin band just outside the top edge: where a focus ring is drawn.</summary>
        public Picture.Region Ring() => new((X + W * 0.2f) / 1280f, (Y - 8.5f) / 720f, (X + W * 0.8f) / 1280f, (Y - 5.5f) / 720f);
        public string Click => FormattableString.Invariant($"click {X + W / 2:0} {Y + H / 2:0}");
    }

    /// <summary>The game headless on the same store, walked by the same steps, to read where things are.</summary>
    private sealed class Walk : IDisposable
    {
        public Walk(string scene, IReadOnlyDictionary<string, int> store)
        {
            var prefs = PreferenceStore.InMemory();
            foreach (var (k, v) in store) prefs.SetInt(k, v);
            Host = new HeadlessHost(new KerbsideGame(), prefs);
            Host.Start(scene);
            Host.RunFrames(2);
        }

        public HeadlessHost Host { get; }

        public Box At(string name, params int[] children)
        {
            using var _ = Host.Run.Enter();
            var o = Host.Scene.FindByName(name) ?? throw new InvalidOperationException($"no '{name}'");
            foreach (int child in children) o = o.GetChild(child);
            return Box.Of(o.GetComponent<Widget>()!);
        }

        public void Click(Box b) => Host.Click(new Vector2(b.X + b.W / 2, b.Y + b.H / 2));
        public void Do(Action<Scene> a) { using (Host.Run.Enter()) a(Host.Scene); }
        public void Dispose() => Host.Dispose();
    }

    private Dictionary<string, Picture> Play(string name, string scene, IReadOnlyDictionary<string, int> store, IEnumerable<string> lines, params string[] extra)
    {
        var dir = Path.Combine(GameWindow.ShotFolder, "screens");
        Directory.CreateDirectory(dir);
        var script = new List<string>();
        var shots = new List<string>();
        foreach (var l in lines)
        {
            var parts = l.Split(' ');
            if (parts.Length == 3 && parts[1] == "shot")
            {
                var file = Path.Combine(dir, $"{parts[2]}.png");
                if (File.Exists(file)) File.Delete(file);
                shots.Add(parts[2]);
                script.Add($"{parts[0]} screenshot {file}");
            }
            else script.Add(l);
        }
        var path = Path.Combine(dir, $"{name}.txt");
        File.WriteAllLines(path, script);
        var (code, output) = game.Run(["--scene", scene, "--script", path, .. extra], store: store);
        Assert.True(code == 0, output);
        return shots.ToDictionary(s => s, s =>
        {
            var file = Path.Combine(dir, $"{s}.png");
            Assert.True(File.Exists(file), $"no {file}:\n{output}");
            return new Picture(Png.Load(file), file);
        });
    }

    [WindowFact]
    public void The_screens_say_what_happens_keep_clear_of_the_banners_and_never_cover_a_running_level()
    {
        Menu();
        Parking();
        ParkingComplete();
        SchoolOpening();
    }

    private void Menu()
    {
        var store = new Dictionary<string, int> { ["UnlockLevel_drive"] = 3, ["opt.pauseOnFocusLoss"] = 0 };
        Box play, slot, waitHead, school, lockedCover, note, first, drive, loadingHead;
        using (var w = new Walk("mainmenu", store))
        {
            play = w.At("play button");
            w.Click(play);
            w.Host.RunGameSeconds(3);
            slot = w.At("card slot");
            waitHead = w.At("wait head");
            w.Host.RunGameSeconds(1.2);
            school = w.At("driving school button");
            w.Click(school);
            lockedCover = w.At("level page level 7", 2);
            note = w.At("levels note");
            first = w.At("level page level 1");
            w.Click(first);
            drive = w.At("first start drive");
            w.Click(drive);
            w.Do(s => Assert.True(s.FindOne<Kerbside.Game.Menus.mainmenu>()!.loading.ActiveSelf));
            loadingHead = w.At("loading panel", 0, 1);   // what the cover says
        }
        var pics = Play("menu", "mainmenu", store,
        [
            "1.0 shot menu-main",
            $"1.2 {play.Click}",
            "4.4 shot menu-waiting",
            "5.6 shot menu-mode",
            $"5.8 {school.Click}",
            $"6.2 {lockedCover.Click}",
            "6.5 shot menu-levels",
            $"6.7 {first.Click}",
            "7.1 shot menu-first-start",
            $"7.3 {drive.Click}",
            "7.6 shot menu-loading",
            "7.8 quit",
        ]);
        var main = pics["menu-main"];
        Assert.True(main.Fraction(play.Ring(), Gold) > 0.6, $"{main}: keyboard focus does not start on Play");

        // The card is one line of a tip in the wait's slot, under what the wait says and its bar.
        var waiting = pics["menu-waiting"];
        Assert.True(waiting.Fraction(TipBadge(slot), Gold) > 0.5 && waiting.Fraction(TipText(slot), Light) > 0.01, $"{waiting}: no tip in the wait's slot");
        Assert.True(waiting.Fraction(waitHead.Region(0.05f), Light) > 0.02 && waiting.Fraction(waitHead.Region(0.05f), Gold) > 0.02, $"{waiting}: the wait says nothing");
        var mode = pics["menu-mode"];
        Assert.True(mode.Fraction(TipBadge(slot), Gold) < 0.2, $"{mode}: the tip outlived its wait");

        var levels = pics["menu-levels"];
        // The note's box has room for two lines (German and Spanish take them); one English line fills less of it.
        Assert.True(levels.Fraction(note.Region(0.02f), Gold) > 0.015, $"{levels}: a press on a locked level says nothing");
        var card = pics["menu-first-start"];
        Assert.True(card.Fraction(drive.Region(), p => Picture.Near(p, "#2a9d8f", 50)) > 0.4, $"{card}: no controls card with Let's drive before the first lesson");
        var loading = pics["menu-loading"];
        Assert.True(loading.Fraction(loadingHead.Region(0.05f), Light) > 0.02, $"{loading}: the loading cover says nothing at {loadingHead} ({loading.Fraction(loadingHead.Region(0.05f), Light):0.000})");
    }

    // The card's "Tip" badge at the start of its line, and the words after it.
    private static Picture.Region TipBadge(Box slot) => new Box(slot.X, slot.Y + (slot.H - 26) / 2, 46, 26).Region();
    private static Picture.Region TipText(Box slot) => new Box(slot.X + 58, slot.Y, slot.W - 58, slot.H).Region(0.05f);

    private static readonly Dictionary<string, int> ParkingStore = new() { ["opt.pauseOnFocusLoss"] = 0 };

    private void Parking()
    {
        Box wheel, pedal, help, resume, slot, ok, notice;
        using (var w = new Walk("carparking", ParkingStore))
        {
            wheel = w.At("steering_wheel");
            pedal = w.At("pedal_accelerate");
            w.Do(s => s.FindOne<ModeController>()!.pause());
            w.Host.RunGameSeconds(3.2);
            slot = w.At("card slot");
            w.Host.RunGameSeconds(1.6);
            resume = w.At("resume button");
            help = w.At("help button");
            w.Click(help);
            ok = w.At("controls card ok");
        }
        // The notice's place, low in the middle above the bottom strip.
        notice = new Box(440, 720 - AdService.BannerHeight - 14 - 44, 400, 44);
        var pics = Play("parking", "carparking", ParkingStore,
        [
            "1.0 shot parking-drive",
            "1.2 press Escape",
            "4.4 shot parking-pausing",
            "6.2 shot parking-paused",
            $"6.4 {help.Click}",
            "6.8 shot parking-controls",
            "7.0 press Escape",
            "7.2 press Escape",
            "7.6 press F12",
            "7.9 shot parking-notice",
            "8.1 quit",
        ]);
        // The wheel and the pedals end above the bottom banner, which is drawn below them.
        var drive = pics["parking-drive"];
        var banner = AdService.BannerRect(0);
        Assert.True(wheel.Y + wheel.H <= banner.Min.Y && pedal.Y + pedal.H <= banner.Min.Y, "the controls reach under the bottom banner");
        Assert.True(drive.Fraction(new Box(wheel.X, wheel.Y + wheel.H * 0.8f, wheel.W, wheel.H * 0.2f).Region(0), Light) > 0.03, $"{drive}: the wheel's rim is cut off");
        Assert.True(drive.Fraction(new Box(0, banner.Min.Y + 6, 1280, banner.Size.Y - 12).Region(0), Dark) > 0.5, $"{drive}: no banner strip along the bottom");

        var pausing = pics["parking-pausing"];
        Assert.True(pausing.Fraction(TipBadge(slot), Gold) > 0.5 && pausing.Fraction(TipText(slot), Light) > 0.01, $"{pausing}: no tip while pausing in {slot} ({pausing.Fraction(TipBadge(slot), Gold):0.00}, {pausing.Fraction(TipText(slot), Light):0.000})");
        var paused = pics["parking-paused"];
        Assert.True(paused.Fraction(TipBadge(slot), Gold) < 0.2, $"{paused}: the tip outlived its wait over the pause panel");
        Assert.True(paused.Fraction(resume.Ring(), Gold) > 0.6, $"{paused}: focus does not start on Resume");
        var controls = pics["parking-controls"];
        Assert.True(controls.Fraction(ok.Region(), p => Picture.Near(p, "#2a9d8f", 50)) > 0.4, $"{controls}: the controls card does not open from the pause panel");
        var shot = pics["parking-notice"];
        Assert.True(shot.Fraction(notice.Region(0.05f), Dark) > 0.3 && shot.Fraction(notice.Region(0.05f), Light) > 0.02, $"{shot}: F12 says nothing on screen");
    }

    private void ParkingComplete()
    {
        // The reward line comes with the complete panel.
        Box reward;
        using (var w = new Walk("carparking", ParkingStore))
        {
            w.Do(s => s.FindOne<ModeController>()!.Complete());
            w.Host.RunGameSeconds(4.6);
            reward = w.At("reward line");
        }
        // Into the first bay as the parking test drives it; it completes on stopping, and the interlude follows.
        var pics = Play("parking-done", "carparking", ParkingStore, ["0.5 hold W", "2.3 release W", "4.45 hold S", "5.35 release S", "15.6 shot parking-complete", "15.7 quit"]);
        var done = pics["parking-complete"];
        Assert.True(done.Fraction(new Box(reward.X + reward.W * 0.3f, reward.Y, reward.W * 0.4f, reward.H).Region(0.05f), Gold) > 0.02, $"{done}: the complete panel does not say what the run paid");
    }

    private void SchoolOpening()
    {
        var store = new Dictionary<string, int> { ["opt.pauseOnFocusLoss"] = 0 };
        Box pause;
        using (var w = new Walk("gameplay", store)) pause = w.At("pause button");
        var pics = Play("school", "gameplay", store, ["1.5 shot school-opening", "1.7 quit"]);
        // The opening's letterbox is the view's own: no HUD button peeks out of its top bar.
        var opening = pics["school-opening"];
        Assert.True(opening.Fraction(new Box(pause.X, 8, pause.W, 70).Region(0), q => Picture.Near(q, "#3d5a80", 40)) < 0.05, $"{opening}: the HUD shows over the opening");
    }
}
