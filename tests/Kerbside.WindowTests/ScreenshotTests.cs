namespace Kerbside.WindowTests;

/// <summary>The game's scenes drawn in a real window and judged by the statistics of their pixels.</summary>
[Collection("window")]
public sealed class ScreenshotTests(WindowEnvironment env)
{
    private readonly GameWindow game = new(env);

    private static bool Yellowish((byte R, byte G, byte B) p) => p.R > 200 && p.G > 160 && p.B < 140;
    private static bool Light((byte R, byte G, byte B) p) => p.R > 200 && p.G > 200 && p.B > 190;
    private static bool SkyBlue((byte R, byte G, byte B) p) => p.B > 180 && p.B > p.R + 25;

    [WindowFact]
    public void Splash_shows_the_title_and_tagline_on_their_band_over_a_street()
    {
        var pic = game.Screenshot("splash", frames: 30);
        Assert.Equal((1280, 720), (pic.Png.Width, pic.Png.Height));
        // A street under a sky behind the title band: sky at the top middle, a shaded street below.
        Assert.True(pic.Fraction(new(0.42f, 0f, 0.58f, 0.08f), p => p.B > 150 && p.B > p.R + 25) > 0.5, $"{pic}: no sky above the street");
        Assert.True(pic.Contrast(new(0.05f, 0.6f, 0.95f, 0.95f)) > 10, $"{pic}: the street below the band is flat");
        // The band's teal down its left edge, beside the title.
        Assert.True(pic.Fraction(new(0.21f, 0.3f, 0.25f, 0.48f), p => Picture.Near(p, "#2b6f8f", 45)) > 0.8, $"{pic}: no title band");
        // "KERBSIDE" in large yellow letters on the band, nothing yellow on the street near the bottom.
        Assert.InRange(pic.Fraction(new(0.25f, 0.24f, 0.75f, 0.39f), Yellowish), 0.15, 0.7);
        Assert.True(pic.Fraction(new(0, 0.8f, 1, 1), Yellowish) < 0.001, $"{pic}: yellow on the street");
        // The tagline: light text in its band, with edges, unlike the band's empty foot below it.
        Assert.True(pic.Fraction(new(0.3f, 0.43f, 0.7f, 0.49f), Light) > 0.03, $"{pic}: no tagline");
        Assert.True(pic.Contrast(new(0.3f, 0.43f, 0.7f, 0.49f)) > 2 * pic.Contrast(new(0.3f, 0.5f, 0.7f, 0.53f)) + 1, $"{pic}: the tagline band is flat");
    }

    [WindowFact]
    public void Showcase_draws_a_lit_street_under_a_sky_with_its_driving_hud_and_a_banner()
    {
        var pic = game.Screenshot("showcase", frames: 45);
        // Sky at the top between the hint and the pause button; none at the bottom of the view.
        Assert.True(pic.Fraction(new(0.72f, 0.02f, 0.92f, 0.14f), SkyBlue) > 0.8, $"{pic}: no sky at the top");
        Assert.True(pic.Fraction(new(0.3f, 0.7f, 0.7f, 0.88f), SkyBlue) < 0.05, $"{pic}: sky where the road should be");
        // The world is drawn and shaded, not flat: many colours and edges in the middle of the view.
        Assert.True(pic.Colours(new(0.2f, 0.2f, 0.8f, 0.8f)) > 150, $"{pic}: too few colours for a lit scene");
        Assert.True(pic.Contrast(new(0.2f, 0.2f, 0.8f, 0.8f)) > 25, $"{pic}: the view is flat");
        // Road paint: white marks on the dark asphalt ahead.
        Assert.True(pic.Fraction(new(0.42f, 0.6f, 0.6f, 0.9f), Light) > 0.005, $"{pic}: no lane markings");
        // Banner 0: a dark strip along the bottom with its yellow top edge and a line of light text.
        var strip = new Picture.Region(0.2f, 0.93f, 0.95f, 0.99f);
        var (r, g, b) = pic.Mean(new(0.9f, 0.935f, 1, 0.99f));
        Assert.True(r < 60 && g < 70 && b < 80, $"{pic}: no dark banner strip at the bottom ({r:0},{g:0},{b:0})");
        Assert.True(pic.Fraction(new(0, 665f / 720, 1, 666f / 720), Yellowish) > 0.9, $"{pic}: the banner's top edge is missing");
        Assert.True(pic.Fraction(strip, Light) > 0.02, $"{pic}: the banner has no text");
        // The coin counter: yellow coin and digits on a dark panel at the top left.
        Assert.True(pic.Fraction(new(0.02f, 0.03f, 0.16f, 0.1f), Yellowish) > 0.1, $"{pic}: no coin counter");
    }

    [WindowFact]
    public void A_script_clicks_and_saves_pictures_then_quits()
    {
        var dir = Path.Combine(GameWindow.ShotFolder, "script");
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "scripted.png");
        if (File.Exists(shot)) File.Delete(shot);
        var script = Path.Combine(dir, "demo.txt");
        File.WriteAllText(script, $"""
            # a click on the world (no widget there), a key tap, then a picture and the end
            0.2 click 100 300
            0.3 press Down
            0.5 screenshot {shot}
            0.6 quit
            """);
        var (code, output) = game.Run(["--scene", "showcase", "--script", script]);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(shot), output);
        var pic = new Picture(Png.Load(shot), shot);
        Assert.True(pic.Fraction(new(0.72f, 0.02f, 0.92f, 0.14f), SkyBlue) > 0.8, $"{pic}: the scripted picture is not the scene");
        Assert.Contains("screenshot: saved", output);
    }

    [WindowFact]
    public void A_bad_script_is_one_clear_line_and_exit_code_2()
    {
        var script = Path.Combine(GameWindow.ShotFolder, "bad-script.txt");
        Directory.CreateDirectory(GameWindow.ShotFolder);
        File.WriteAllText(script, "0.5 click 100\n");
        var (code, output) = game.Run(["--scene", "showcase", "--script", script]);
        Assert.Equal(2, code);
        Assert.Contains("bad-script.txt line 1: 'click' takes 2 arguments", output);
    }
}

/// <summary>The widget toolkit in a real window: focus, the disabled look, and the full-screen card taking the pointer.</summary>
[Collection("window")]
public sealed class MenuTests(WindowEnvironment env)
{
    private readonly GameWindow game = new(env);

    private static bool Yellowish((byte R, byte G, byte B) p) => p.R > 200 && p.G > 160 && p.B < 140;

    /// <summary>The card's "Tip" badge, at the start of its line across the middle of the window.</summary>
    private static readonly Picture.Region Badge = new(352f / 1280, 350f / 720, 394f / 1280, 370f / 720);

    [WindowFact]
    public void Pause_menu_shows_focus_and_the_tip_card_takes_the_click_meant_for_what_lies_beneath()
    {
        var dir = Path.Combine(GameWindow.ShotFolder, "menu");
        Directory.CreateDirectory(dir);
        string menu = Path.Combine(dir, "menu.png"), card = Path.Combine(dir, "card.png"), after = Path.Combine(dir, "after.png");
        foreach (var f in new[] { menu, card, after }) if (File.Exists(f)) File.Delete(f);
        var script = Path.Combine(dir, "menu.txt");
        File.WriteAllText(script, $"""
            0.3 click 1228 52          # the pause button
            0.5 press Down             # focus lands on Resume
            0.8 screenshot {menu}
            1.0 click 640 316          # Driving tip
            1.2 screenshot {card}
            1.4 click 640 235          # on the card, right over Resume
            1.6 screenshot {after}
            1.7 quit
            """);
        var (code, output) = game.Run(["--scene", "showcase", "--script", script]);
        Assert.True(code == 0, output);
        var m = new Picture(Png.Load(menu), menu);
        // The focus ring: a yellow frame just outside the Resume button's edges.
        Assert.True(m.Fraction(new(0.38f, 195f / 720, 0.62f, 199f / 720), Yellowish) > 0.8 && m.Fraction(new(0.38f, 277f / 720, 0.62f, 281f / 720), Yellowish) > 0.8, $"{m}: no focus ring on Resume");
        Assert.True(m.Fraction(new(0.38f, 0.3f, 0.62f, 0.36f), p => Picture.Near(p, "#2a9d8f", 40)) > 0.4, $"{m}: Resume is not teal");
        // Disabled: grey, no colour of its own.
        var (r, g, b) = m.Mean(new(0.38f, 0.52f, 0.42f, 0.58f));
        Assert.True(Math.Abs(r - b) < 40 && Math.Abs(r - g) < 30 && r > 90, $"{m}: the disabled button is not grey ({r:0},{g:0},{b:0})");

        // The card: one line of a tip in the middle, its badge first.
        var c = new Picture(Png.Load(card), card);
        Assert.True(c.Fraction(Badge, Yellowish) > 0.5 && c.Fraction(new(410f / 1280, 350f / 720, 900f / 1280, 370f / 720), p => p.R > 200 && p.G > 200 && p.B > 190) > 0.02, $"{c}: no tip card");
        Assert.True(c.Mean(new(0, 0.1f, 0.2f, 0.3f)).R < m.Mean(new(0, 0.1f, 0.2f, 0.3f)).R - 20, $"{c}: the world behind the card is not dimmed");

        // The click closed the card and went no further: the pause menu is still up.
        var a = new Picture(Png.Load(after), after);
        Assert.True(a.Fraction(Badge, Yellowish) < 0.05, $"{a}: the card did not close");
        Assert.True(a.Fraction(new(0.42f, 0.18f, 0.58f, 0.25f), Yellowish) > 0.1, $"{a}: the pause menu went away: the click reached Resume");
    }
}

/// <summary>The sound path on a real (silent) device: ALSA's null output stands in for a sound card.</summary>
[Collection("window")]
public sealed class SoundTests(WindowEnvironment env)
{
    private readonly GameWindow game = new(env);

    private static Dictionary<string, string> NullSoundCard()
    {
        var conf = Path.Combine(GameWindow.ShotFolder, "asound-null.conf");
        Directory.CreateDirectory(GameWindow.ShotFolder);
        File.WriteAllText(conf, "pcm.!default { type null }\n");
        return new() { ["ALSA_CONFIG_PATH"] = conf };
    }

    [WindowFact]
    public void Music_an_engine_loop_and_a_click_play_on_a_device_without_complaint()
    {
        var script = Path.Combine(GameWindow.ShotFolder, "sound.txt");
        File.WriteAllText(script, "0.4 click 1228 52\n0.6 press Escape\n1.5 quit\n");
        var (code, output) = game.Run(["--scene", "showcase", "--script", script], NullSoundCard());
        Assert.True(code == 0, output);
        Assert.DoesNotContain("no audio device", output);
        Assert.Contains($"audio: {Desktop.Audio.SoundBank.Names.Length} clips ready", output);
        foreach (var clip in new[] { "drive_music", "engine", "click" }) Assert.Contains($"audio: '{clip}' plays", output);
        Assert.DoesNotContain("no clip named", output);
        Assert.DoesNotContain("failed", output, StringComparison.OrdinalIgnoreCase);
    }

    [WindowFact]
    public void Without_a_sound_card_the_game_says_so_once_and_runs_silent()
    {
        var conf = Path.Combine(GameWindow.ShotFolder, "asound-none.conf");
        Directory.CreateDirectory(GameWindow.ShotFolder);
        File.WriteAllText(conf, "pcm.!default { type hw card 99 }\n");
        var (code, output) = game.Run(["--scene", "showcase", "--frames", "20"], new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = conf });
        Assert.True(code == 0, output);
        Assert.Single(output.Split('\n'), l => l.Contains("audio: no audio device; the game runs silent"));
        // Only that line: neither the sound library's nor raylib's own complaints reach the terminal.
        Assert.DoesNotContain("ALSA lib", output);
        Assert.DoesNotContain("AUDIO: Failed", output);
    }
}
