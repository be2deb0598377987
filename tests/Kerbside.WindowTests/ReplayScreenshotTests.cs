using Kerbside.Game;
using Kerbside.Game.Driving;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Replays;

namespace Kerbside.WindowTests;

/// <summary>
/// Tyres and replays in a real window: a drift slide darkens the track behind the car and smokes, and a
/// replay is shown from its trackside camera under its own controls.
/// </summary>
[Collection("window")]
public sealed class ReplayScreenshotTests(WindowEnvironment env)
{
    private readonly GameWindow game = new(env);

    /// <summary>Darker than the asphalt (whose brightest channel is about 75), lighter than its shadows: skid marks.</summary>
    private static bool Marked((byte R, byte G, byte B) p) => Math.Max(p.R, Math.Max(p.G, p.B)) is >= 38 and < 64;

    /// <summary>Pale, grey and see-through over the dark track: tyre smoke.</summary>
    private static bool Smoky((byte R, byte G, byte B) p) => p.R is >= 105 and <= 235 && Math.Abs(p.R - p.G) < 16 && Math.Abs(p.G - p.B) < 16;

    /// <summary>The track below and behind the car, clear of its shadow, the wheel and the pedals.</summary>
    private static readonly Picture.Region BehindTheCar = new(0.36f, 0.8f, 0.64f, 0.92f);

    [WindowFact]
    public void A_drift_slide_leaves_skid_marks_and_smoke_behind_the_car()
    {
        var dir = Path.Combine(GameWindow.ShotFolder, "tyres");
        Directory.CreateDirectory(dir);
        string before = Path.Combine(dir, "straight.png"), after = Path.Combine(dir, "slide.png");
        foreach (var f in new[] { before, after }) if (File.Exists(f)) File.Delete(f);
        // Course 5 with the autopilot: the straight from the start line, then its first corners, slid.
        var script = Path.Combine(dir, "slide.txt");
        File.WriteAllText(script, $"0.2 press Escape   # skips the opening\n3.0 screenshot {before}\n14.0 screenshot {after}\n14.1 quit\n");
        var store = new Dictionary<string, int> { ["CurrentLevel_drift"] = 4, ["UnlockLevel_drift"] = 4, ["opt.controlsSeen.cardrifting"] = 1, ["opt.pauseOnFocusLoss"] = 0 };
        var (code, output) = game.Run(["--scene", "cardrifting", "--autopilot", "--script", script], store: store);
        Assert.True(code == 0, output);
        var straight = new Picture(Png.Load(before), before);
        var slide = new Picture(Png.Load(after), after);
        double marksBefore = straight.Fraction(BehindTheCar, Marked), marksAfter = slide.Fraction(BehindTheCar, Marked);
        double smokeBefore = straight.Fraction(BehindTheCar, Smoky), smokeAfter = slide.Fraction(BehindTheCar, Smoky);
        Assert.True(marksAfter > marksBefore + 0.03, $"{slide}: marks cover {marksAfter:P1} of the track behind the car ({marksBefore:P1} on the straight)");
        Assert.True(smokeAfter > smokeBefore + 0.004, $"{slide}: smoke covers {smokeAfter:P1} behind the car ({smokeBefore:P1} on the straight)");
    }

    [WindowFact]
    public void A_replay_plays_from_its_trackside_camera_under_its_own_controls()
    {
        var dir = Path.Combine(GameWindow.ShotFolder, "replay");
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "drift-2.kbr");
        File.WriteAllBytes(file, ReplayFile.ToBytes(AutopilotRun("cardrifting", 2)));
        var shot = Path.Combine(dir, "trackside.png");
        if (File.Exists(shot)) File.Delete(shot);
        var script = Path.Combine(dir, "trackside.txt");
        // Three presses of C: chase, high, orbit, trackside.
        File.WriteAllText(script, $"1.0 press C\n1.2 press C\n1.4 press C\n14.0 screenshot {shot}\n14.1 quit\n");
        var (code, output) = game.Run(["--replay", file, "--script", script], store: new Dictionary<string, int> { ["opt.pauseOnFocusLoss"] = 0 });
        Assert.True(code == 0, output);
        Assert.DoesNotContain("\nerror:", "\n" + output);
        var pic = new Picture(Png.Load(shot), shot);
        // The course, drawn; the replay's badge with its red dot, top left; its bar along the bottom with the gold of the timeline.
        Assert.True(pic.Colours(new(0.1f, 0.2f, 0.9f, 0.7f)) > 100, $"{pic}: the course is not drawn");
        Assert.True(pic.Fraction(new(0.03f, 0.06f, 0.06f, 0.10f), p => Picture.Near(p, "#e76f51", 40)) > 0.2, $"{pic}: no replay badge");
        // The timeline runs along the bar's top, gold as far as the run has played.
        Assert.True(pic.Fraction(new(0.06f, 0.735f, 0.2f, 0.75f), p => Picture.Near(p, "#ffd166", 40)) > 0.02, $"{pic}: no timeline");
        Assert.True(pic.Fraction(new(0.05f, 0.7f, 0.95f, 0.89f), p => p.R < 60 && p.G < 70 && p.B < 90) > 0.3, $"{pic}: no replay bar");
        // The run's car is in view (the red of its paint).
        Assert.True(pic.Fraction(new(0.1f, 0.2f, 0.9f, 0.75f), p => p.R > 150 && p.R > p.G + 80 && p.R > p.B + 70) > 0.003, $"{pic}: no car in view");
    }

    /// <summary>The autopilot's run of a level, recorded headless in this process.</summary>
    private static Replay AutopilotRun(string scene, int level)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("CurrentLevel_drift", level);
        prefs.SetInt("UnlockLevel_drift", level);
        prefs.SetInt("opt.controlsSeen.cardrifting", 1);
        using var host = new HeadlessHost(new KerbsideGame(), prefs);
        host.Run.Get<AutopilotRequest>().Enabled = true;
        host.Start(scene);
        Assert.True(host.RunUntil(() => host.Run.Tape.LastRecorded is not null, 60 * 60 * 5), "the autopilot's run did not end");
        return host.Run.Tape.LastRecorded!;
    }
}
