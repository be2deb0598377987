namespace Kerbside.WindowTests;

/// <summary>The parking scene in a real window, driven by scripted keys, judged by the colours where its parts should be.</summary>
[Collection("window")]
public sealed class ParkingScreenshotTests(WindowEnvironment env)
{
    private readonly GameWindow game = new(env);

    private static bool Yellowish((byte R, byte G, byte B) p) => p.R > 200 && p.G > 160 && p.B < 140;
    private static bool Light((byte R, byte G, byte B) p) => p.R > 200 && p.G > 200 && p.B > 190;
    private static bool Dark((byte R, byte G, byte B) p) => p.R < 70 && p.G < 80 && p.B < 90;
    private static bool SkyBlue((byte R, byte G, byte B) p) => p.B > 180 && p.B > p.R + 25;
    private static bool CarRed((byte R, byte G, byte B) p) => p.R > 170 && p.R > p.G + 90 && p.R > p.B + 80;

    /// <summary>Plays a script of keys into car park <paramref name="level"/> and loads the pictures it took, by name.</summary>
    private Dictionary<string, Picture> Play(int level, string name, string keys, params (double At, string Shot)[] shots)
    {
        var dir = Path.Combine(GameWindow.ShotFolder, "parking");
        Directory.CreateDirectory(dir);
        var lines = new List<string> { keys };
        foreach (var (at, shot) in shots)
        {
            var file = Path.Combine(dir, $"{name}-{shot}.png");
            if (File.Exists(file)) File.Delete(file);
            lines.Add(FormattableString.Invariant($"{at} screenshot {file}"));
        }
        lines.Add(FormattableString.Invariant($"{shots.Max(s => s.At) + 0.1} quit"));
        var script = Path.Combine(dir, $"{name}.txt");
        File.WriteAllLines(script, lines);
        var store = new Dictionary<string, int>
        {
            ["CurrentLevel_drive"] = level,
            ["UnlockLevel_drive"] = level,
            ["opt.controlsSeen.carparking"] = 1,
            // A window without a window manager may lose the focus on its own; the level must not pause for it.
            ["opt.pauseOnFocusLoss"] = 0,
        };
        var (code, output) = game.Run(["--scene", "carparking", "--script", script], store: store);
        Assert.True(code == 0, output);
        return shots.ToDictionary(s => s.Shot, s =>
        {
            var file = Path.Combine(dir, $"{name}-{s.Shot}.png");
            Assert.True(File.Exists(file), $"no {file}:\n{output}");
            return new Picture(Png.Load(file), file);
        });
    }

    [WindowFact]
    public void The_first_car_park_from_the_chase_and_the_high_view_and_parked_in_the_green_lines()
    {
        var pics = Play(0, "first", """
            0.5 hold W
            2.0 release W
            3.6 press C
            5.7 hold S
            6.15 release S
            """, (1.0, "chase"), (4.2, "high"), (6.8, "parked"));

        var chase = pics["chase"];
        // The car from behind in the lower middle, the world lit behind it with sky above.
        Assert.True(chase.Fraction(new(0.43f, 0.45f, 0.57f, 0.68f), CarRed) > 0.2, $"{chase}: no car ahead of the camera");
        Assert.True(chase.Fraction(new(0, 0.3f, 1, 0.36f), SkyBlue) + chase.Fraction(new(0, 0.02f, 1, 0.3f), SkyBlue) > 0.02, $"{chase}: no sky");
        Assert.True(chase.Contrast(new(0.1f, 0.4f, 0.9f, 0.75f)) > 10, $"{chase}: the view is flat");
        // The clock at the top: a dark card with light digits; the crash count with its yellow number.
        Assert.True(chase.Fraction(new(0.44f, 0.15f, 0.56f, 0.235f), Dark) > 0.3, $"{chase}: no clock card");
        Assert.True(chase.Fraction(new(0.455f, 0.165f, 0.545f, 0.22f), Light) > 0.1, $"{chase}: the clock shows no time");
        Assert.True(chase.Fraction(new(0.245f, 0.06f, 0.27f, 0.12f), Yellowish) > 0.05, $"{chase}: no crash count");

        var high = pics["high"];
        // Looking down on the car and its bay ahead, both in the part of the screen the HUD leaves free
        // (between the wheel and the pedals, under the clock, above the guide): no sky.
        Assert.True(high.Fraction(new(0.42f, 0.5f, 0.58f, 0.8f), CarRed) > 0.04, $"{high}: no car below the camera");
        Assert.True(high.Fraction(new(0.4f, 0.32f, 0.6f, 0.5f), p => Picture.Near(p, "#ffd23f", 50)) > 0.004, $"{high}: the bay is not in the clear part of the picture");
        // Sky would show at the top of a view that looked out rather than down (the blue parked car is lower).
        Assert.True(high.Fraction(new(0.37f, 0f, 0.63f, 0.025f), SkyBlue) < 0.01, $"{high}: sky in the high view");

        var parked = pics["parked"];
        // In the bay: its lines are green about the car, and the coins are paid.
        Assert.True(parked.Fraction(new(0.4f, 0.3f, 0.6f, 0.7f), p => Picture.Near(p, "#3ddc84", 60)) > 0.01, $"{parked}: the bay lines are not green");
        Assert.True(parked.Fraction(new(0.46f, 0.35f, 0.54f, 0.65f), CarRed) > 0.12, $"{parked}: no car in the bay");
    }

    [WindowFact]
    public void A_crash_shows_the_angry_face_and_counts_on_the_hud()
    {
        var pic = Play(2, "crash", """
            0.5 hold W
            0.8 hold A
            2.0 release A
            2.5 release W
            """, (2.45, "cue"))["cue"];
        // The face stands at the left under the crash count, beside the car, not over it.
        Assert.True(pic.Fraction(new(0.05f, 0.31f, 0.14f, 0.47f), p => Picture.Near(p, "#ff6a3d", 45)) > 0.4, $"{pic}: no angry face");
        Assert.True(pic.Fraction(new(0.06f, 0.33f, 0.13f, 0.41f), Dark) > 0.03, $"{pic}: the face has no eyes or brows");
        Assert.True(pic.Fraction(new(0.42f, 0.4f, 0.58f, 0.75f), p => Picture.Near(p, "#ff6a3d", 30)) < 0.05, $"{pic}: the face covers the car");
        Assert.True(pic.Fraction(new(0.245f, 0.06f, 0.27f, 0.12f), Yellowish) > 0.02, $"{pic}: no crash count");
    }

    [WindowFact]
    public void Driving_off_the_pier_shows_the_fail_panel()
    {
        var pic = Play(6, "fail", """
            0.5 hold W
            0.9 hold D
            1.5 release D
            """, (3.4, "panel"))["panel"];
        Assert.True(pic.Fraction(new(0.37f, 0.155f, 0.63f, 0.21f), p => Picture.Near(p, "#e76f51", 45)) > 0.08, $"{pic}: no \"Level failed\" title");
        // What ended the run, in gold under the icon, and where in white under that.
        Assert.True(pic.Fraction(new(0.4f, 0.395f, 0.6f, 0.43f), p => Picture.Near(p, "#ffd166", 50)) > 0.05, $"{pic}: the fail card does not say what ended the run");
        Assert.True(pic.Fraction(new(0.33f, 0.475f, 0.67f, 0.5f), Light) > 0.03, $"{pic}: the fail card does not say where");
        Assert.True(pic.Fraction(new(0.33f, 0.585f, 0.5f, 0.67f), p => Picture.Near(p, "#2a9d8f", 45)) > 0.3, $"{pic}: no try-again button");
        Assert.True(pic.Fraction(new(0.58f, 0.585f, 0.67f, 0.67f), Light) > 0.05, $"{pic}: no home button text");
    }
}
