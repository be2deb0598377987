/*
 * Tests the presentation rules that can be checked without opening a window: canvas fitting,
 * camera choice, mesh and texture data, advert timing and wording, the page opener and frame-time
 * statistics. Tests that need scene objects build them in a FixtureGame.Host callback and keep
 * references to them in captured locals. SceneCensus reports on the scene as it was last taken, so
 * its tests call Take again before each reading. The advert tests drive AdService directly,
 * passing in the clock and the slot, so no real time has to pass.
 */
using System.Numerics;
using Kerbside.Desktop;
using Kerbside.Desktop.Render;
using Kerbside.Desktop.UI;
using Kerbside.Platform.Ads;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;

namespace Kerbside.Tests.Presentation;

public class PresentationTests
{
    [Theory]
    [InlineData(1280, 720, 1.0, 0, 0)]
    [InlineData(2560, 1440, 2.0, 0, 0)]
    [InlineData(1920, 720, 1.0, 320, 0)]     // wide: bars left and right
    [InlineData(1280, 1024, 1.0, 0, 152)]    // tall: bars above and below
    public void The_canvas_keeps_its_aspect_inside_the_window(int w, int h, double scale, double ox, double oy)
    {
        // The tighter side sets the scale: 1920x720 would allow 1.5 across but only 1 down, so it
        // stays at 1 and the spare 640 pixels split into two bars of 320.
        var c = Canvas.Fit(w, h);
        Assert.Equal(scale, c.Scale, 4);
        Assert.Equal(new Vector2((float)ox, (float)oy), c.Offset);
        // The pointer maps back: the canvas's corners land on its picture's corners.
        Assert.Equal(Vector2.Zero, c.ToCanvas(c.Offset));
        // The far corner goes out to the window and back, which fails if the two mappings disagree
        // on scale or offset.
        Assert.Equal(new Vector2(1280, 720), c.ToCanvas(c.ToWindow(new Vector2(1280, 720))));
    }

    [Fact]
    public void The_camera_of_the_highest_priority_on_a_shown_object_is_drawn_from()
    {
        var cams = new Dictionary<string, (SceneObject Obj, Camera Cam)>();
        using var host = FixtureGame.Host(s =>
        {
            foreach (var (name, priority) in new[] { ("scene", Camera.DefaultPriority), ("driving", Camera.DrivingPriority), ("cutscene", Camera.CutscenePriority) })
            {
                var o = s.CreateObject(name);
                var c = o.AddComponent<Camera>();
                c.Priority = priority;
                cams[name] = (o, c);
            }
        });
        var census = new SceneCensus();
        // Takes the census anew on each call; without that, the changes to objects and cameras
        // below would not be seen.
        string Active() { census.Take(host.Scene); return census.ActiveCamera()!.Owner.Name; }
        Assert.Equal("cutscene", Active());
        cams["cutscene"].Obj.SetActive(false);
        Assert.Equal("driving", Active());
        // Disabling the component must rule a camera out just as hiding its object does.
        cams["driving"].Cam.Enabled = false;
        Assert.Equal("scene", Active());
        // The driving camera is still disabled here, so this also shows that a camera shown again
        // regains its place.
        cams["cutscene"].Obj.SetActive(true);
        Assert.Equal("cutscene", Active());
    }

    [Fact]
    public void The_static_signature_changes_with_the_set_of_shown_static_visuals_only()
    {
        SceneObject? level = null, mover = null;
        using var host = FixtureGame.Host(s =>
        {
            level = s.CreateObject("level");
            for (int i = 0; i < 3; i++) s.CreateObject($"wall {i}", level).AddComponent<Visual>().Static = true;
            mover = s.CreateObject("car");
            mover.AddComponent<Visual>();
        });
        var census = new SceneCensus();
        long Sig() { census.Take(host.Scene); return census.StaticSignature; }
        // The reference value: later steps compare against it, so the signature has to be
        // repeatable for an unchanged set.
        long shown = Sig();
        Assert.Equal(shown, Sig());
        mover!.Position = new Vector3(5, 0, 5); // a moving visual changes nothing
        Assert.Equal(shown, Sig());
        // Hiding the parent takes all three walls out of the census, though none was switched off
        // itself.
        level!.SetActive(false);
        Assert.NotEqual(shown, Sig());
        Assert.Equal(0, census.StaticCount);
        level.SetActive(true);
        // Coming back to the same value shows that the signature depends on which visuals are
        // shown, not on how many changes went before.
        Assert.Equal(shown, Sig());
        level.GetChild(1).SetActive(false);
        Assert.NotEqual(shown, Sig());
    }

    [Fact]
    public void Faces_are_wound_to_face_outward_whatever_order_they_are_given_in()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(1, 2, 3), new Vector3(2, 4, 6));
        b.Cylinder(Vector3.Zero, Vector3.One, 9);
        b.Wedge(Vector3.Zero, Vector3.One);
        var v = b.Vertices;
        // Vertices come as a flat list, three to a triangle. The cross product of two edges gives
        // the side the winding faces, which must match the stored normal to within rounding.
        for (int i = 0; i < v.Length; i += 3)
        {
            var n = Vector3.Cross(v[i + 1].Position - v[i].Position, v[i + 2].Position - v[i].Position);
            Assert.True(Vector3.Dot(Vector3.Normalize(n), v[i].Normal) > 0.99f, $"triangle {i / 3} is wound against its normal");
        }
        // The box's faces point away from its centre.
        for (int i = 0; i < 36; i += 3)
        {
            var mid = (v[i].Position + v[i + 1].Position + v[i + 2].Position) / 3;
            Assert.True(Vector3.Dot(mid - new Vector3(1, 2, 3), v[i].Normal) > 0);
        }
    }

    [Theory]
    [InlineData(20f, 3f, 4f, 3)]   // 3 + 4 + 3 + 4 + 3 = 17 fits, a fourth dash would not
    [InlineData(8f, 0.5f, 0.5f, 8)]
    [InlineData(10f, 0f, 0f, 1)]   // not dashed: one whole piece
    public void Dashes_are_centred_along_the_length_and_never_overrun(float length, float dash, float gap, int count)
    {
        Visual? v = null;
        // The line's length is the object's Z scale; the dashes come back in units of that length,
        // measured from its middle.
        using var host = FixtureGame.Host(s => { var o = s.CreateObject("line"); o.Scale = new Vector3(0.15f, 0.01f, length); v = o.AddComponent<Visual>(); v.DashLength = dash; v.DashGap = gap; });
        var d = VisualGeometry.Dashes(v!).ToList();
        // n dashes need n * dash + (n - 1) * gap: at 0.5 and 0.5, eight take 7.5 of the 8 units,
        // while a ninth would need 8.5.
        Assert.Equal(count, d.Count);
        Assert.Equal(0, d.Sum(x => x.Z), 3); // symmetric about the middle
        Assert.All(d, x => Assert.InRange(x.Z + x.Length / 2, -length / 2 - 1e-3f, length / 2 + 1e-3f));
    }

    [Fact]
    public void Tiled_textures_wrap_without_a_seam_and_building_glass_keeps_its_own_colour()
    {
        // Concrete and paving draw their seams on purpose.
        foreach (var m in new[] { Material.Asphalt, Material.Grass, Material.Sand, Material.Water, Material.Rock })
        {
            var px = TextureArt.Paint(m);
            int n = TextureArt.Size;
            // Red plus green of a four-byte pixel serves as a rough brightness.
            double Lum(int x, int y) => px[(y * n + x) * 4] + px[(y * n + x) * 4 + 1];
            // Compares the first and last columns, which touch when the texture repeats sideways,
            // with two neighbouring columns in the middle as the yardstick for ordinary variation.
            double edge = Enumerable.Range(0, n).Average(y => Math.Abs(Lum(0, y) - Lum(n - 1, y)));
            double inner = Enumerable.Range(0, n).Average(y => Math.Abs(Lum(n / 2, y) - Lum(n / 2 - 1, y)));
            // The extra 4 keeps a nearly flat texture, whose inner difference is close to zero,
            // from failing over tiny steps.
            Assert.True(edge <= inner * 2 + 4, $"{m} shows a seam where its tiles meet");
        }
        var facade = TextureArt.Paint(Material.Building);
        int glass = 0, wall = 0;
        // Starts at byte 3 to read only alpha; a pixel with alpha 0 is counted as glass.
        for (int i = 3; i < facade.Length; i += 4) { if (facade[i] == 0) glass++; else wall++; }
        Assert.InRange((double)glass / (glass + wall), 0.2, 0.5);
    }

    /// <summary>The card's life beside a slot: (time of a tick, slot shown then) ..., and whether the card shows after each tick.</summary>
    [Theory]
    [InlineData("100 y, 103.9 y, 104 y", "y y n")]   // its four seconds, from the first tick after the request
    [InlineData("100 y, 101 n, 102 y", "y n n")]     // the slot goes (its overlay ends): the card goes, and stays gone
    [InlineData("100 n, 101 y", "n n")]              // no slot shown when it comes: it is not shown at all
    public void The_card_shows_only_inside_a_shown_slot_and_for_four_seconds_at_most(string ticks, string showing)
    {
        var ads = new AdService(new DiagnosticLog());
        ads.RequestInterstitial(); // as the game's scripts call it
        var slot = (new Vector2(300, 200), new Vector2(680, 300));
        // Select is lazy: the ticks run, in order, only when string.Join walks the sequence below.
        // Walking it a second time would tick the same service again.
        var seen = ticks.Split(", ").Select(t =>
        {
            var parts = t.Split(' ');
            ads.Tick(double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), parts[1] == "y" ? slot : null);
            // While the card shows, its place has to be the very slot handed to this tick.
            Assert.True(!ads.InterstitialShowing || ads.InterstitialPlace == slot);
            return ads.InterstitialShowing ? "y" : "n";
        });
        Assert.Equal(showing, string.Join(" ", seen));
    }

    public static TheoryData<string, string> ModeNames => new()
    {
        { "gameplay", "Driving School" }, { "carparking", "Parking mode" }, { "cardrifting", "Drift mode" },
    };

    [Theory]
    [MemberData(nameof(ModeNames))]
    public void Messages_rotate_through_those_that_suit_the_scene_and_none_offers_the_mode_being_played(string scene, string mode)
    {
        var ads = new AdService(new DiagnosticLog()) { BannerMessages = Game.Scenes.Tips.Banner, CardMessages = Game.Scenes.Tips.Card };
        var banners = new HashSet<string>();
        var cards = new HashSet<string>();
        // Each round shows, reads and hides both banners and then requests a card, so that the
        // messages move on; 24 rounds have to be enough to come round to all the suitable ones.
        for (int i = 0; i < 24; i++)
        {
            ads.ShowBanner(0);
            ads.ShowBanner(1);
            Assert.NotEqual(ads.BannerMessage(0, scene), ads.BannerMessage(1, scene));
            banners.Add(ads.BannerMessage(0, scene)!.Text);
            cards.Add(ads.CardMessage(scene)!.Text);
            ads.HideBanner(0);
            ads.HideBanner(1);
            ads.RequestInterstitial();
        }
        // The sets hold distinct texts, so equal counts mean that no suitable message was left out
        // of the rotation.
        Assert.Equal(Game.Scenes.Tips.Banner.Count(m => m.Suits(scene)), banners.Count);
        Assert.Equal(Game.Scenes.Tips.Card.Count(m => m.Suits(scene)), cards.Count);
        // Card titles are not gathered in the loop, so they are taken from the list itself.
        Assert.DoesNotContain(banners.Concat(cards).Concat(Game.Scenes.Tips.Card.Where(m => m.Suits(scene)).Select(m => m.Title)), t => t.Contains(mode));
        Assert.DoesNotContain(banners, t => t.StartsWith("Tip", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Every_tip_fits_its_one_line_at_both_pixel_scales()
    {
        var m = Platform.UI.FontFileMetrics.ShippedFonts!;
        var ads = new AdService(new DiagnosticLog()) { BannerMessages = Game.Scenes.Tips.Banner, CardMessages = Game.Scenes.Tips.Card };
        Assert.Equal(96f, TipLook.BannerTextLeft(m, ads.BannerBadge)); // "TIP" sits in the narrowest badge
        // Gathers the misfits at both scales before asserting, so one failure names them all.
        var over = new[] { 1f, 0.5f }.SelectMany(scale => TipLook.TooWide(m, ads, Game.Scenes.Kit.UiKit.CardSlot.X, scale).Select(p => $"at {scale}: {p}")).ToList();
        Assert.True(over.Count == 0, string.Join("; ", over));
    }

    [Theory]
    [InlineData(false, false, "xdg-open")]
    [InlineData(true, false, "rundll32.exe")]
    [InlineData(false, true, "open")]
    public void Pages_open_through_the_systems_opener_with_the_address_as_one_argument(bool windows, bool mac, string program)
    {
        using var dir = new TempDir();
        // Stub openers in a temporary folder, passed as the search path, make the result
        // independent of what the machine has installed. They need the execute bit to count as
        // programs outside Windows.
        foreach (var name in new[] { "xdg-open", "open" })
        {
            File.WriteAllText(dir.File(name), "#!/bin/sh\n");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir.File(name), UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        var (p, args) = PageOpener.Command(new Uri("https://example.org/a b?x=1&y=2"), windows, mac, path: dir.Path);
        Assert.NotNull(p);
        if (!windows) Assert.Equal(Path.Combine(dir.Path, program), p); // found by its absolute path
        Assert.EndsWith(program, p);
        // The space is escaped, while the ampersand stays inside the single last argument instead
        // of splitting the address.
        Assert.Equal("https://example.org/a%20b?x=1&y=2", args[^1]);
    }

    [Fact]
    public void Frame_time_percentiles_are_by_nearest_rank()
    {
        // Given in descending order, so Spread.Of cannot rely on sorted input.
        var times = Enumerable.Range(1, 100).Select(i => (double)i).Reverse().ToArray();
        Assert.Equal(new Spread(100, 50, 95, 99, 100, 50.5), Spread.Of(times));
        // Ten frames: the 95th and 99th percentiles are the worst frame, not an average of the top.
        Assert.Equal(new Spread(10, 5, 10, 10, 10, 5.5), Spread.Of(Enumerable.Range(1, 10).Select(i => (double)i)));
        // No frames give an all-zero spread rather than an exception.
        Assert.Equal(default, Spread.Of([]));
    }
}
