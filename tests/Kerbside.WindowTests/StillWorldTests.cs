namespace Kerbside.WindowTests;

/// <summary>
/// The still world is merged and shadowed with a scene's load and then kept up to date piece by piece:
/// the groups nothing changed in are kept when a level's props are shown over the city, and the level's
/// shadow map is drawn a tile at a time as the camera reaches it. Either way the picture is the one a
/// merge from nothing and a whole shadow pass give, pixel for pixel, after the car has crossed tiles.
/// </summary>
[Collection("window")]
public sealed class StillWorldTests(WindowEnvironment env)
{
    private readonly GameWindow game = new(env);

    private Picture Shot(string label, string level, int frames, Dictionary<string, string> environment)
    {
        var dir = Path.Combine(GameWindow.ShotFolder, "still");
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, $"{level}-{label}.png");
        if (File.Exists(file)) File.Delete(file);
        var store = new Dictionary<string, int> { ["opt.pauseOnFocusLoss"] = 0, ["opt.quality"] = 2 };
        var (code, output) = game.Run(["--scene", "gameplay", "--level", level, "--autopilot", "--frames", $"{frames}", "--screenshot", file],
            environment: environment, store: store);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(file), $"no {file}:\n{output}");
        return new Picture(Png.Load(file), file);
    }

    [WindowFact]
    public void Kept_groups_and_shadow_tiles_drawn_as_needed_change_no_pixel()
    {
        // Lesson 10's drive, some way into the city: its props were shown over the city after the load,
        // and the camera has moved on to shadow tiles the first frame did not need.
        var piecewise = Shot("piecewise", "9", 1500, new() { ["KERBSIDE_SHADOW_TILES"] = "1", ["KERBSIDE_KEEP_GROUPS"] = "1" });
        var whole = Shot("whole", "9", 1500, new() { ["KERBSIDE_SHADOW_TILES"] = "0", ["KERBSIDE_KEEP_GROUPS"] = "0" });
        Assert.True(whole.Colours(new(0.25f, 0.15f, 0.85f, 0.75f)) > 120, $"{whole}: too few colours for the city");
        int differing = 0;
        for (int y = 0; y < whole.Png.Height; y++)
            for (int x = 0; x < whole.Png.Width; x++)
                if (piecewise.Png[x, y] != whole.Png[x, y]) differing++;
        Assert.True(differing == 0, $"{piecewise} and {whole} differ in {differing} pixels");
    }
}
