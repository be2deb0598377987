namespace Kerbside.WindowTests;

/// <summary>
/// A screen's dimming layer mixed into the drawing under it gives the picture that blending it over the
/// finished frame gives: the same run paused, drawn both ways, compared pixel by pixel.
/// </summary>
[Collection("window")]
public sealed class CoverFoldTests(WindowEnvironment env)
{
    private readonly GameWindow game = new(env);

    public static TheoryData<string, string, string> Runs => new()
    {
        // The car park's high view under the pause screen: the world, the HUD under the layer, the card over it.
        { "parking", "carparking", "0.5 hold W\n1.5 release W\n1.7 press C\n2.6 press Escape\n" },
        // A drift course paused in its first corner: sky, tyre smoke and skid marks under the layer.
        { "drift", "cardrifting", "0.2 press Escape   # skips the opening\n9.3 press Escape\n" },
    };

    /// <summary>The paused run's last frame, drawn with the environment given.</summary>
    private Picture Shot(string name, string scene, string keys, string label, Dictionary<string, string> environment, int quality = 2)
    {
        var dir = Path.Combine(GameWindow.ShotFolder, "cover");
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, $"{name}-{label}.png");
        if (File.Exists(file)) File.Delete(file);
        var script = Path.Combine(dir, $"{name}-{label}.txt");
        double at = keys.Split('\n', StringSplitOptions.RemoveEmptyEntries).Max(l => double.Parse(l.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)) + 2.5;
        File.WriteAllText(script, keys + FormattableString.Invariant($"{at} screenshot {file}\n{at + 0.1} quit\n"));
        var store = new Dictionary<string, int> { ["opt.pauseOnFocusLoss"] = 0, [$"opt.controlsSeen.{scene}"] = 1, ["opt.quality"] = quality };
        var args = scene == "cardrifting" ? new[] { "--scene", scene, "--autopilot", "--script", script } : new[] { "--scene", scene, "--script", script };
        var (code, output) = game.Run(args, environment: environment, store: store);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(file), $"no {file}:\n{output}");
        return new Picture(Png.Load(file), file);
    }

    [WindowTheory]
    [MemberData(nameof(Runs))]
    public void A_paused_level_looks_the_same_whether_its_dimming_is_mixed_in_or_blended_over(string name, string scene, string keys)
    {
        var mixed = Shot(name, scene, keys, "mixed", new() { ["KERBSIDE_FOLD_COVER"] = "1" });
        var blended = Shot(name, scene, keys, "blended", new() { ["KERBSIDE_FOLD_COVER"] = "0" });

        // The pause screen is up: the world at the window's left edge is dimmed, its card in the middle.
        var (r, g, b) = blended.Mean(new(0.01f, 0.3f, 0.08f, 0.7f));
        Assert.True(r + g + b < 3 * 90, $"{blended}: no dimming over the world");
        Assert.True(blended.Contrast(new(0.3f, 0.2f, 0.7f, 0.8f)) > 10, $"{blended}: no pause card");

        int worst = 0, differing = 0;
        for (int y = 0; y < mixed.Png.Height; y++)
            for (int x = 0; x < mixed.Png.Width; x++)
            {
                var p = mixed.Png[x, y];
                var q = blended.Png[x, y];
                int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                worst = Math.Max(worst, d);
                if (d > 2) differing++;
            }
        // Rounding once instead of at every blend moves a channel by a step or two; a part drawn without
        // the layer, or with it twice, would be tens of steps off over whole shapes.
        Assert.True(worst <= 6 && differing < mixed.Png.Width * mixed.Png.Height / 2000,
            $"{mixed} and {blended} differ by up to {worst} of 255, {differing} pixels by more than 2");
    }

    /// <summary>
    /// The world left undrawn under the banners and the pause card is the picture drawing it there gives:
    /// an occluder reaching past a card's opaque body (into its rounded corners, its soft edge, its
    /// shadow) would leave the background colour where the world shows.
    /// </summary>
    public static TheoryData<string, string, string, int> OccluderRuns => new()
    {
        { "parking", "carparking", Runs.First()[2].ToString()!, 2 },
        { "drift", "cardrifting", Runs.Last()[2].ToString()!, 2 },
        // Medium: the smaller 3D view is stretched over the window, so its occluders are drawn in by the
        // texels that the stretch blends into the pixels round a card.
        { "parking-medium", "carparking", Runs.First()[2].ToString()!, 1 },
    };

    [WindowTheory]
    [MemberData(nameof(OccluderRuns))]
    public void The_world_left_undrawn_under_opaque_cards_changes_no_pixel(string name, string scene, string keys, int quality)
    {
        var hidden = Shot(name, scene, keys, "occluded", new() { ["KERBSIDE_OCCLUDERS"] = "1" }, quality);
        var drawn = Shot(name, scene, keys, "drawn", new() { ["KERBSIDE_OCCLUDERS"] = "0" }, quality);
        int differing = 0;
        for (int y = 0; y < hidden.Png.Height; y++)
            for (int x = 0; x < hidden.Png.Width; x++)
                if (hidden.Png[x, y] != drawn.Png[x, y]) differing++;
        Assert.True(differing == 0, $"{hidden} and {drawn} differ at {differing} pixels");
    }
}
