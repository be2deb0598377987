namespace Kerbside.WindowTests;

/// <summary>The driving school's opening cut-scene as a player sees it in the window.</summary>
[Collection("window")]
public sealed class DrivingSchoolShotTests(WindowEnvironment env)
{
    private readonly GameWindow game = new(env);

    private static bool Black((byte R, byte G, byte B) p) => p.R < 24 && p.G < 24 && p.B < 24;
    private static bool Light((byte R, byte G, byte B) p) => p.R > 200 && p.G > 200 && p.B > 190;

    [WindowFact]
    public void An_opening_cut_scene_flies_over_the_city_between_letterbox_bars_with_its_caption_and_skip_button()
    {
        // Level 6's flight is the longest; 800 frames in, the first-start controls card has closed by itself.
        var pic = game.Screenshot("gameplay", 800, "--level", "6");
        Assert.True(pic.Fraction(new(0, 0, 0.8f, 0.1f), Black) > 0.97, $"{pic}: no top letterbox bar");
        Assert.True(pic.Fraction(new(0, 0.885f, 1, 0.915f), Black) > 0.97, $"{pic}: no bottom letterbox bar");
        // The skip button sits in the top bar's right end.
        Assert.True(pic.Fraction(new(0.87f, 0.02f, 0.97f, 0.09f), p => !Black(p)) > 0.5, $"{pic}: no skip button");
        // A caption, light letters on the band above the bottom bar.
        Assert.True(pic.Fraction(new(0.15f, 0.79f, 0.85f, 0.86f), Light) > 0.01, $"{pic}: no caption");
        // Between the bars, the lit city: many colours and edges.
        Assert.True(pic.Colours(new(0.25f, 0.15f, 0.85f, 0.75f)) > 120, $"{pic}: too few colours for the city");
        Assert.True(pic.Contrast(new(0.25f, 0.15f, 0.85f, 0.75f)) > 20, $"{pic}: the view is flat");
    }
}
