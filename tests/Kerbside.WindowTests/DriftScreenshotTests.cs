namespace Kerbside.WindowTests;

/// <summary>The drift mode in a real window: a drift in progress with its labels, and the complete panel.</summary>
[Collection("window")]
public sealed class DriftScreenshotTests(WindowEnvironment env)
{
    private readonly GameWindow game = new(env);

    /// <summary>Seconds after the second Esc at which the autopilot slides through the first corner.</summary>
    private static readonly double[] CornerShots = [8.9, 9.2, 9.5, 9.8];

    /// <summary>Seconds after the skip by which the first course is finished and its complete panel is up.</summary>
    private const double Done = 42.5;

    private static bool Yellowish((byte R, byte G, byte B) p) => p.R > 200 && p.G > 160 && p.B < 140;
    private static bool Light((byte R, byte G, byte B) p) => p.R > 200 && p.G > 200 && p.B > 190;

    [WindowFact]
    public void A_drift_shows_its_banner_score_multiplier_and_angle_and_the_course_ends_on_the_complete_panel()
    {
        var dir = Path.Combine(GameWindow.ShotFolder, "drift");
        Directory.CreateDirectory(dir);
        string Shot(string name) => Path.Combine(dir, name + ".png");
        var shots = CornerShots.Select((t, i) => (t, path: Shot($"corner-{i}"))).ToList();
        string done = Shot("complete");
        foreach (var f in shots.Select(s => s.path).Append(done)) if (File.Exists(f)) File.Delete(f);
        const double Start = 0.5; // the opening skipped
        var script = Path.Combine(dir, "drift.txt");
        File.WriteAllText(script, string.Join('\n',
            new[] { "0.2 press Escape   # skips the opening" }
            .Concat(shots.Select(s => $"{Start + s.t:0.0#} screenshot {s.path}"))
            .Append($"{Start + Done - 0.4:0.0#} click 640 400   # the interstitial that comes before the panel")
            .Append($"{Start + Done:0.0#} screenshot {done}")
            .Append($"{Start + Done + 0.1:0.0#} quit")) + "\n");
        var (code, output) = game.Run(["--scene", "cardrifting", "--level", "0", "--autopilot", "--script", script]);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("\nerror:", "\n" + output); // the game's own error lines

        // In the corner: the glowing banner, the score on its pale card, the multiplier and the angle.
        var pictures = shots.Select(s => new Picture(Png.Load(s.path), s.path)).ToList();
        var drifting = pictures.FirstOrDefault(p => p.Fraction(new(0.41f, 0.17f, 0.59f, 0.23f), q => Picture.Near(q, "#ffb703", 45)) > 0.5);
        Assert.True(drifting is not null, $"no picture of the corner shows the drift banner: {string.Join(", ", pictures)}");
        Assert.True(drifting.Fraction(new(0.39f, 0.26f, 0.54f, 0.34f), q => Picture.Near(q, "#fff6df", 30)) > 0.4, $"{drifting}: no score card");
        Assert.True(drifting.Contrast(new(0.42f, 0.27f, 0.52f, 0.33f)) > 20, $"{drifting}: the score card has no digits");
        Assert.True(drifting.Fraction(new(0.56f, 0.26f, 0.62f, 0.34f), Yellowish) > 0.03, $"{drifting}: no multiplier");
        Assert.True(drifting.Fraction(new(0.42f, 0.07f, 0.58f, 0.14f), Yellowish) > 0.05, $"{drifting}: no total at the top");
        Assert.True(drifting.Fraction(new(0.87f, 0.4f, 0.97f, 0.46f), Light) > 0.02, $"{drifting}: no angle by the speedometer");
        Assert.True(drifting.Colours(new(0.1f, 0.4f, 0.9f, 0.9f)) > 100, $"{drifting}: the course is not drawn");

        // The end: the complete panel (between the banners, Watch replay under its buttons) with its gold title, and the run's drift score on
        // the record line under the trophy and its stars.
        var end = new Picture(Png.Load(done), done);
        Assert.True(end.Fraction(new(0.33f, 0.15f, 0.67f, 0.21f), Yellowish) > 0.08, $"{end}: no \"Level complete!\"");
        Assert.True(end.Fraction(new(0.33f, 0.41f, 0.67f, 0.445f), Light) > 0.03, $"{end}: no drift score under the trophy");
        Assert.True(end.Fraction(new(0.25f, 0.61f, 0.41f, 0.69f), q => Picture.Near(q, "#2a9d8f", 45)) > 0.4, $"{end}: no next-level button");
    }
}
