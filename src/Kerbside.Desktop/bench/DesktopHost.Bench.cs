using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kerbside.Desktop.Render;
using Kerbside.Game.Driving;
using Kerbside.Game.Levels;
using Kerbside.Game.Menus;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;

namespace Kerbside.Desktop;

public sealed partial class DesktopHost
{
    /// <summary>Game seconds each scene is played for, from its start (or from the ending of a level).</summary>
    private const double BenchSeconds = 30;

    /// <summary>Game seconds a level may take to reach its ending before the bench gives up on the ending.</summary>
    private const double BenchEndingLimit = 600;

    /// <summary>Frames a phase must last to get a row of its own.</summary>
    private const int BenchPhaseFrames = 60;

    /// <summary>How a bench item begins.</summary>
    private enum BenchStart { Scene, Garage, LevelPage, Level, Ending, Replay }

    private sealed record BenchItem(string Name, string Scene, BenchStart Start, LevelFamily? Family = null, int Level = 0);

    /// <summary>One measured frame: the whole frame and its parts, what it drew, and its bare replay.</summary>
    private readonly record struct BenchFrame(string Phase, double Total, double Game, double DrawCpu, double Swap, int Calls, long Triangles, double? Bare, ReplayTimes? Parts, double Cpu);

    // Set by the bench while it measures: the frame's draws are recorded, its times stamped.
    private FrameRecording? benchRecording;
    private bool benchSkipDraw;
    private long drawStarted, drawSubmitted;

    /// <summary>
    /// Plays every scene as a player sees it and times every whole frame (game, drawing, swap) on the
    /// game's own fixed clock of 1/60 s: the splash, the menu, the garage and a level page with their
    /// usual motion, and the levels driven by the autopilot from their start, cut-scenes included, then
    /// from their ending to the result panel. Each frame's own draws are replayed at once, bare (the
    /// floor for what its pixels cost) and, every other frame, pass by pass with the driver waited for
    /// in between (where the time went). Prints "name: value unit" lines and a table.
    /// </summary>
    private int RunBench()
    {
        var plan = BenchPlan(options.BenchAll).Concat(DevelopmentScenes()).ToList();
        if (options.Scene is { } only)
        {
            if (!Run.Scenes.Has(only)) { Console.Error.WriteLine($"Kerbside: unknown scene '{only}'"); return 2; }
            plan = BenchPlan(all: true).Where(i => i.Scene == only && (options.Level is not { } l || i.Level == l)).ToList();
            if (plan.Count == 0) plan = [new BenchItem(only, only, BenchStart.Scene)];
        }
        double seconds = options.Seconds ?? BenchSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window: {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}, renderer: {Raylib_cs.Rlgl.GetVersion()}, threads: {Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "default"}, quality: {Run.Get<Kerbside.Platform.App.DisplaySettings>().Quality}, {seconds:0} s a scene"));
        WarmUp();
        var rows = new List<(string Name, List<BenchFrame> Frames)>();
        foreach (var item in plan)
        {
            List<BenchFrame> frames;
            try { frames = Play(item, seconds); }
            catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or ArgumentException)
            {
                Console.Error.WriteLine($"bench: {item.Name} could not be played: {e.Message}");
                continue;
            }
            if (frames.Count == 0) { Console.Error.WriteLine($"bench: {item.Name}: no frames (it never reached this part)"); continue; }
            rows.Add((item.Name, frames));
            PrintFigures(item.Name, frames);
            foreach (var phase in frames.Select(f => f.Phase).Distinct())
            {
                var part = frames.Where(f => f.Phase == phase).ToList();
                if (phase.Length == 0 || part.Count < BenchPhaseFrames || part.Count == frames.Count) continue;
                rows.Add(($"{item.Name}_{phase}", part));
                PrintFigures($"{item.Name}_{phase}", part);
            }
        }
        Console.WriteLine();
        Console.WriteLine(Table(rows));
        if (options.Scene is null || options.Scene == Game.Scenes.SceneNames.CarDrifting) RunTyreBench();
        return 0;
    }

    /// <summary>The scenes in the order they are played: menus first, then the levels (the heaviest of each mode, or all).</summary>
    private static List<BenchItem> BenchPlan(bool all)
    {
        var plan = new List<BenchItem>
        {
            new("splash", SceneNames.Splash, BenchStart.Scene),
            new("menu", SceneNames.MainMenu, BenchStart.Scene),
            new("garage", SceneNames.MainMenu, BenchStart.Garage),
            new("level_page", SceneNames.MainMenu, BenchStart.LevelPage),
        };
        // The heaviest of each mode: the driving test through the whole city, the biggest car park, the longest course.
        int[] school = all ? Enumerable.Range(0, 10).ToArray() : [9];
        int[] parking = all ? Enumerable.Range(0, 10).ToArray() : [7];
        int[] drift = all ? Enumerable.Range(0, 5).ToArray() : [4];
        foreach (var l in school) plan.Add(new($"school_{l + 1}", SceneNames.Gameplay, BenchStart.Level, LevelFamily.Drive, l));
        foreach (var l in parking) plan.Add(new($"parking_{l + 1}", SceneNames.CarParking, BenchStart.Level, LevelFamily.Drive, l));
        foreach (var l in drift) plan.Add(new($"drift_{l + 1}", SceneNames.CarDrifting, BenchStart.Level, LevelFamily.Drift, l));
        foreach (var l in school) plan.Add(new($"school_{l + 1}_end", SceneNames.Gameplay, BenchStart.Ending, LevelFamily.Drive, l));
        // The run just ended, watched from the menu as its result panel's "Watch replay" shows it.
        plan.Add(new($"school_{school[^1] + 1}_replay", SceneNames.Gameplay, BenchStart.Replay, Level: school[^1]));
        foreach (var l in parking) plan.Add(new($"parking_{l + 1}_end", SceneNames.CarParking, BenchStart.Ending, LevelFamily.Drive, l));
        foreach (var l in drift) plan.Add(new($"drift_{l + 1}_end", SceneNames.CarDrifting, BenchStart.Ending, LevelFamily.Drift, l));
        return plan;
    }

    /// <summary>The development scenes, when the build has them (played after the game's own).</summary>
    private List<BenchItem> DevelopmentScenes() =>
        new[] { "showcase", "testtrack" }.Where(Run.Scenes.Has).Select(n => new BenchItem(n, n, BenchStart.Scene)).ToList();

    /// <summary>Runs each kind of scene briefly, unmeasured, so that no scene is charged for compiling the code.</summary>
    private void WarmUp()
    {
        foreach (var item in BenchPlan(all: false).Where(i => i.Start is BenchStart.Scene or BenchStart.Level))
        {
            Begin(item);
            for (int i = 0; i < 60; i++) Frame(FixedFrameSeconds);
        }
    }

    /// <summary>Loads the item's scene as a player would reach it: a level with the autopilot at the wheel and its controls card seen.</summary>
    private void Begin(BenchItem item)
    {
        var prefs = Run.Prefs;
        bool level = item.Family is not null;
        Run.Get<AutopilotRequest>().Enabled = level;
        if (item.Family is { } family)
        {
            prefs.SetInt(family.UnlockKey, Math.Max(prefs.GetInt(family.UnlockKey), item.Level));
            prefs.SetInt(family.CurrentLevelKey, item.Level);
            prefs.SetInt(PlayerSettings.ControlsSeenKey(item.Scene), 1);
        }
        var replay = Run.Tape.LastRecorded;
        Start(item.Start == BenchStart.Replay ? SceneNames.MainMenu : item.Scene);
        if (item.Start == BenchStart.Replay)
        {
            if (replay is null) throw new InvalidOperationException("no run was recorded before it");
            Frame(FixedFrameSeconds);
            using (Run.Enter()) Game.Replays.ReplayTheatre.Open(Scene, replay, check: false);
        }
        if (item.Start is BenchStart.Garage or BenchStart.LevelPage)
        {
            Frame(FixedFrameSeconds);
            using (Run.Enter())
            {
                var menu = Run.Instance<mainmenu>() ?? throw new InvalidOperationException("the menu has no controller");
                if (item.Start == BenchStart.Garage) menu.garage_function();
                else { menu.mode_selection(); menu.level_function(); }
            }
        }
    }

    private List<BenchFrame> Play(BenchItem item, double seconds)
    {
        Begin(item);
        var scene = Run.Scenes.Active;
        if (item.Start == BenchStart.Ending && !SkipToEnding()) return [];
        var rec = new FrameRecording();
        using var process = Process.GetCurrentProcess();
        var frames = new List<BenchFrame>((int)(seconds * 60) + 1);
        // An ending begins after the car has driven.
        bool drove = item.Start == BenchStart.Ending;
        int n = (int)Math.Round(seconds / FixedFrameSeconds);
        for (int i = 0; i < n; i++)
        {
            rec.Clear();
            renderer.Recording = rec;
            benchRecording = rec;
            string phase = Phase(ref drove);
            var cpu0 = process.TotalProcessorTime;
            long t0 = Stopwatch.GetTimestamp();
            Frame(FixedFrameSeconds);
            long t1 = Stopwatch.GetTimestamp();
            double cpu = (process.TotalProcessorTime - cpu0).TotalMilliseconds;
            process.Refresh();
            renderer.Recording = null;
            benchRecording = null;
            // A scene that moves on by itself (the splash to the menu) ends its item.
            if (!ReferenceEquals(Run.Scenes.Active, scene)) break;
            double? bare = null;
            ReplayTimes? parts = null;
            var r = renderer.Replay(rec, fenced: i % 2 == 1);
            if (i % 2 == 1) parts = r; else bare = r.Total;
            frames.Add(new BenchFrame(phase, Ms(t0, t1), Ms(t0, drawStarted), Ms(drawStarted, drawSubmitted), Ms(drawSubmitted, t1),
                rec.DrawCalls, rec.Triangles, bare, parts, cpu));
        }
        return frames;
    }

    private static double Ms(long a, long b) => b > a ? Stopwatch.GetElapsedTime(a, b).TotalMilliseconds : 0;

    /// <summary>Plays the level without drawing until its car has driven and stopped for good (or the result shows).</summary>
    private bool SkipToEnding()
    {
        benchSkipDraw = true;
        try
        {
            bool drove = false;
            double limit = Run.Clock.GameTime + BenchEndingLimit;
            while (Run.Clock.GameTime < limit)
            {
                Frame(FixedFrameSeconds);
                var c = Run.Instance<ModeController>();
                if (c is null) return false;
                if (c.EngineRunning) drove = true;
                else if (drove || c.complete_panel.ActiveSelf) return true;
            }
            Console.Error.WriteLine($"bench: no ending within {BenchEndingLimit:0} s of game time");
            return false;
        }
        finally { benchSkipDraw = false; }
    }

    /// <summary>What the frame about to run shows: a cut-scene, driving, the ending, a panel or the tip card.</summary>
    private string Phase(ref bool drove)
    {
        if (Run.Ads.InterstitialShowing) return "card";
        var c = Run.Instance<ModeController>();
        if (c is null) return "";
        if (c.complete_panel.ActiveSelf) return "result";
        if (c.loading_panel.ActiveSelf) return "loading";
        if (c.EngineRunning) { drove = true; return "driving"; }
        bool cutscene = c switch
        {
            gameplay g => g.cutscene_object.ActiveSelf || g.ending_cutscene_object.ActiveSelf,
            cardrifting d => d.cutsceneobject.ActiveSelf,
            _ => false,
        };
        return cutscene ? "cutscene" : drove ? "ending" : "opening";
    }

    private static void PrintFigures(string name, List<BenchFrame> frames)
    {
        var s = Spread.Of(frames.Select(f => f.Total));
        var bare = Spread.Of(frames.Where(f => f.Bare is not null).Select(f => f.Bare!.Value));
        Print($"{name}_frames", s.Count, "frames");
        Print($"{name}_frame_median", s.Median, "ms");
        Print($"{name}_frame_p95", s.P95, "ms");
        Print($"{name}_frame_p99", s.P99, "ms");
        Print($"{name}_frame_worst", s.Worst, "ms");
        Print($"{name}_fps", s.Mean > 0 ? 1000 / s.Mean : 0, "frames/s");
        Print($"{name}_bare_median", bare.Median, "ms");
        Print($"{name}_ratio_median", bare.Median > 0 ? s.Median / bare.Median : 0, "x");
        Print($"{name}_draw_calls", Spread.Of(frames.Select(f => (double)f.Calls)).Median, "calls");
        Print($"{name}_triangles", Spread.Of(frames.Select(f => (double)f.Triangles)).Median, "triangles");
        var parts = frames.Where(f => f.Parts is not null).Select(f => f.Parts!.Value).ToList();
        Print($"{name}_game_step", Spread.Of(frames.Select(f => f.Game)).Median, "ms");
        Print($"{name}_asking", Spread.Of(frames.Select(f => f.DrawCpu)).Median, "ms (the game's thread handing the frame to the renderer)");
        Print($"{name}_waiting_at_swap", Spread.Of(frames.Select(f => f.Swap)).Median, "ms");
        Print($"{name}_shadow_pass", Spread.Of(parts.Select(p => p.Shadow)).Median, "ms");
        Print($"{name}_world_draw", Spread.Of(parts.Select(p => p.World)).Median, "ms");
        Print($"{name}_interface", Spread.Of(parts.Select(p => p.Interface)).Median, "ms");
        Print($"{name}_swap", Spread.Of(parts.Select(p => p.Present)).Median, "ms");
        Print($"{name}_cpu", frames.Sum(f => f.Cpu) / frames.Count, "ms of processor time a frame");
    }

    /// <summary>One row a scene (and a phase of it): the whole frame, what it drew, and where the time went.</summary>
    private static string Table(List<(string Name, List<BenchFrame> Frames)> rows)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| scene | frames | median ms | p95 | p99 | worst | fps | calls | triangles | game | shadow | world | interface | swap | bare | ratio | cpu |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var (name, frames) in rows)
        {
            var s = Spread.Of(frames.Select(f => f.Total));
            var bare = Spread.Of(frames.Where(f => f.Bare is not null).Select(f => f.Bare!.Value));
            var parts = frames.Where(f => f.Parts is not null).Select(f => f.Parts!.Value).ToList();
            double M(IEnumerable<double> v) => Spread.Of(v).Median;
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {name} | {s.Count} | {s.Median:0.0} | {s.P95:0.0} | {s.P99:0.0} | {s.Worst:0.0} | {(s.Mean > 0 ? 1000 / s.Mean : 0):0} | {M(frames.Select(f => (double)f.Calls)):0} | {M(frames.Select(f => (double)f.Triangles)):0} | {M(frames.Select(f => f.Game)):0.0} | {M(parts.Select(p => p.Shadow)):0.0} | {M(parts.Select(p => p.World)):0.0} | {M(parts.Select(p => p.Interface)):0.0} | {M(parts.Select(p => p.Present)):0.0} | {bare.Median:0.0} | {(bare.Median > 0 ? s.Median / bare.Median : 0):0.00} | {frames.Sum(f => f.Cpu) / frames.Count:0.0} |"));
        }
        return sb.ToString();
    }

    private static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}"));
}
