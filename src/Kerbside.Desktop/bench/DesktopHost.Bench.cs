using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kerbside.Desktop.Render;
using Kerbside.Game.Driving;
using Kerbside.Game.Levels;
using Kerbside.Game.Menus;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Replays;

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

    /// <summary>
    /// One measured frame. <paramref name="Total"/> is what the player waits for it: from the swap before
    /// it to its own (the first frame of a scene from its start). The parts: the game's step, the drawing
    /// asked for (wall and the game thread's own processor time), the wait at the swap; what it drew;
    /// with recording, its bare replay and the replay's passes.
    /// </summary>
    private readonly record struct BenchFrame(string Phase, double Total, double Game, double DrawCpu, double Swap, int Calls, long Triangles,
        double? Bare, ReplayTimes? Parts, double AskCpu, double ThreadCpu);

    /// <summary>What a scene's whole play cost besides its frames: processor time, garbage, memory.</summary>
    private readonly record struct BenchTotals(double Seconds, double ProcessCpuMs, double ThreadCpuMs, long Allocated, long ThreadAllocated,
        int Gen0, int Gen1, int Gen2, double PeakMb, double ResidentMb);

    // Set by the bench while it measures: the frame's draws are recorded, its times stamped.
    private FrameRecording? benchRecording;
    private bool benchSkipDraw;
    private long drawStarted, drawSubmitted;
    private double drawCpuStarted, drawCpu;

    /// <summary>
    /// Plays every scene as a player sees it and times every whole frame at the swap: the splash, the
    /// menu, the garage and a level page with their usual motion, and the levels driven by the autopilot
    /// from their start, cut-scenes included, then from their ending to the result panel. Frames run on
    /// the wall clock, as in play; with <c>record</c> they run on the fixed clock of 1/60 s instead and
    /// each frame's own draws are replayed at once, bare (the floor for what its pixels cost) and, every
    /// other frame, pass by pass with the driver waited for in between (where the time went). Prints
    /// "name: value unit" lines and a table.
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
        bool record = options.BenchRecord;
        string how = record ? "fixed clock, every frame's draws recorded and replayed" : "wall clock, timed at the swap";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window: {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}, renderer: {Raylib_cs.Rlgl.GetVersion()}, threads: {Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "default"}, quality: {Run.Get<Kerbside.Platform.App.DisplaySettings>().Quality}, {seconds:0} s a scene, {how}"));
        using var sampler = Environment.GetEnvironmentVariable("KERBSIDE_BENCH_ALLOCS") == "1" ? new AllocationSampler() : null;
        WarmUp();
        sampler?.Take(0);
        var rows = new List<(string Name, List<BenchFrame> Frames)>();
        var totals = new List<(string Name, BenchTotals Totals)>();
        foreach (var item in plan)
        {
            List<BenchFrame> frames;
            BenchTotals sum;
            try { frames = Play(item, seconds, record, sampler, out sum); }
            catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or ArgumentException)
            {
                Console.Error.WriteLine($"bench: {item.Name} could not be played: {e.Message}");
                continue;
            }
            if (frames.Count == 0) { Console.Error.WriteLine($"bench: {item.Name}: no frames (it never reached this part)"); continue; }
            rows.Add((item.Name, frames));
            totals.Add((item.Name, sum));
            PrintFigures(item.Name, frames, record);
            PrintTotals(item.Name, frames, sum);
            if (sampler is not null)
                foreach (var (type, bytes) in sampler.Take(12)) Console.WriteLine($"{item.Name}_allocates: {bytes / Math.Max(1, frames.Count - 1)} bytes a frame of {type}");
            foreach (var phase in frames.Select(f => f.Phase).Distinct())
            {
                var part = frames.Where(f => f.Phase == phase).ToList();
                if (phase.Length == 0 || part.Count < BenchPhaseFrames || part.Count == frames.Count) continue;
                rows.Add(($"{item.Name}_{phase}", part));
                PrintFigures($"{item.Name}_{phase}", part, record);
            }
        }
        Console.WriteLine();
        Console.WriteLine(Table(rows, record));
        Console.WriteLine(TotalsTable(totals, rows));
        if (record && (options.Scene is null || options.Scene == Game.Scenes.SceneNames.CarDrifting)) RunTyreBench();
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

    private List<BenchFrame> Play(BenchItem item, double seconds, bool record, AllocationSampler? sampler, out BenchTotals totals)
    {
        totals = default;
        Begin(item);
        var scene = Run.Scenes.Active;
        if (item.Start == BenchStart.Ending && !SkipToEnding()) return [];
        var rec = record ? new FrameRecording() : null;
        int rebuilds = renderer.World.Rebuilds;
        using var process = Process.GetCurrentProcess();
        var frames = new List<BenchFrame>((int)(seconds * 150) + 1);
        // An ending begins after the car has driven.
        bool drove = item.Start == BenchStart.Ending;
        int n = (int)Math.Round(seconds / FixedFrameSeconds);
        Resident.ResetPeak();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long allocated = GC.GetTotalAllocatedBytes(), threadAllocated = GC.GetAllocatedBytesForCurrentThread();
        var processCpu = process.TotalProcessorTime;
        double threadCpu = ThreadClock.Milliseconds();
        long begun = Stopwatch.GetTimestamp(), lastSwap = 0;
        double clockFrom = wall.Elapsed.TotalSeconds;
        for (int i = 0; record ? i < n : Stopwatch.GetElapsedTime(begun).TotalSeconds < seconds; i++)
        {
            if (rec is not null) { rec.Clear(); renderer.Recording = rec; benchRecording = rec; }
            string phase = Phase(ref drove);
            double dt = FixedFrameSeconds;
            if (!record)
            {
                // The frame's length as play takes it (RunLoop): the wall clock in whole ticks, the rest carried over.
                double now = wall.Elapsed.TotalSeconds, elapsed = now - clockFrom;
                dt = RunTape.WholeTicks(Math.Min(elapsed, 0.25));
                clockFrom = elapsed > 0.25 ? now : clockFrom + dt;
            }
            double cpu0 = ThreadClock.Milliseconds();
            long t0 = Stopwatch.GetTimestamp();
            Frame(dt);
            long t1 = Stopwatch.GetTimestamp();
            double cpu = ThreadClock.Milliseconds() - cpu0;
            renderer.Recording = null;
            benchRecording = null;
            // A scene that moves on by itself (the splash to the menu) ends its item.
            if (!ReferenceEquals(Run.Scenes.Active, scene)) break;
            double? bare = null;
            ReplayTimes? parts = null;
            if (rec is not null)
            {
                var r = renderer.Replay(rec, fenced: i % 2 == 1);
                if (i % 2 == 1) parts = r; else bare = r.Total;
            }
            // Swap to swap: what the player waits for a frame (the first from its own start).
            double total = Ms(record || lastSwap == 0 ? t0 : lastSwap, t1);
            lastSwap = t1;
            if (i == 0)
            {
                // Garbage and collections are counted from the end of the first frame: what play makes.
                gen0 = GC.CollectionCount(0); gen1 = GC.CollectionCount(1); gen2 = GC.CollectionCount(2);
                allocated = GC.GetTotalAllocatedBytes(); threadAllocated = GC.GetAllocatedBytesForCurrentThread();
                sampler?.Take(0);
            }
            if (cpu > 15 && Environment.GetEnvironmentVariable("KERBSIDE_BENCH_HITCHES") == "1")
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"hitch: {item.Name} frame {i} at {Stopwatch.GetElapsedTime(begun).TotalSeconds:0.00} s ({phase}): {total:0.0} ms, thread {cpu:0.0} ms, game {Ms(t0, drawStarted):0.0}, asking {drawCpu:0.0}"));
            int calls = rec?.DrawCalls ?? renderer.DrawCalls + ui.Batch.Runs.Count;
            long triangles = rec?.Triangles ?? renderer.Triangles + ui.Batch.TriangleCount;
            frames.Add(new BenchFrame(phase, total, Ms(t0, drawStarted), Ms(drawStarted, drawSubmitted), Ms(drawSubmitted, t1),
                calls, triangles, bare, parts, drawCpu, cpu));
        }
        Print($"{item.Name}_still_merged_at_load", lastPrepareMs, "ms (the load's, not a frame's)");
        Print($"{item.Name}_still_merges_in_play", renderer.World.Rebuilds - rebuilds, "merges");
        var (residentNow, peak) = Resident.Megabytes();
        process.Refresh();
        totals = new BenchTotals(Stopwatch.GetElapsedTime(begun).TotalSeconds,
            (process.TotalProcessorTime - processCpu).TotalMilliseconds, ThreadClock.Milliseconds() - threadCpu,
            GC.GetTotalAllocatedBytes() - allocated, GC.GetAllocatedBytesForCurrentThread() - threadAllocated,
            GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2, peak, residentNow);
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

    /// <summary>Frames longer than this (two frames at 60 Hz) are hitches a player sees.</summary>
    private const double HitchMs = 33;

    private static void PrintFigures(string name, List<BenchFrame> frames, bool record)
    {
        var s = Spread.Of(frames.Select(f => f.Total));
        var after = Spread.Of(frames.Skip(1).Select(f => f.Total));
        Print($"{name}_frames", s.Count, "frames");
        Print($"{name}_frame_median", s.Median, "ms");
        Print($"{name}_frame_p95", s.P95, "ms");
        Print($"{name}_frame_p99", s.P99, "ms");
        Print($"{name}_frame_worst", s.Worst, "ms");
        Print($"{name}_first_frame", frames[0].Total, "ms");
        Print($"{name}_worst_after_first", after.Worst, "ms");
        Print($"{name}_hitches", frames.Skip(1).Count(f => f.Total > HitchMs), $"frames over {HitchMs:0} ms after the first");
        // A frame the game's own thread worked on for long is a hitch of the game's making, whatever the machine's load.
        Print($"{name}_thread_cpu_worst_after_first", frames.Skip(1).Select(f => f.ThreadCpu).DefaultIfEmpty().Max(), "ms");
        Print($"{name}_fps", s.Mean > 0 ? 1000 / s.Mean : 0, "frames/s");
        Print($"{name}_draw_calls", Spread.Of(frames.Select(f => (double)f.Calls)).Median, "calls");
        Print($"{name}_triangles", Spread.Of(frames.Select(f => (double)f.Triangles)).Median, "triangles");
        Print($"{name}_game_step", Spread.Of(frames.Select(f => f.Game)).Median, "ms");
        Print($"{name}_asking", Spread.Of(frames.Select(f => f.DrawCpu)).Median, "ms (the game's thread handing the frame to the renderer)");
        Print($"{name}_asking_cpu", Spread.Of(frames.Select(f => f.AskCpu)).Median, "ms of the game thread's processor time handing the frame over");
        Print($"{name}_thread_cpu", Spread.Of(frames.Select(f => f.ThreadCpu)).Median, "ms of the game thread's processor time a frame");
        Print($"{name}_waiting_at_swap", Spread.Of(frames.Select(f => f.Swap)).Median, "ms");
        if (!record) return;
        var bare = Spread.Of(frames.Where(f => f.Bare is not null).Select(f => f.Bare!.Value));
        var parts = frames.Where(f => f.Parts is not null).Select(f => f.Parts!.Value).ToList();
        Print($"{name}_bare_median", bare.Median, "ms");
        Print($"{name}_ratio_median", bare.Median > 0 ? s.Median / bare.Median : 0, "x");
        Print($"{name}_shadow_pass", Spread.Of(parts.Select(p => p.Shadow)).Median, "ms");
        Print($"{name}_world_draw", Spread.Of(parts.Select(p => p.World)).Median, "ms");
        Print($"{name}_interface", Spread.Of(parts.Select(p => p.Interface)).Median, "ms");
        Print($"{name}_swap", Spread.Of(parts.Select(p => p.Present)).Median, "ms");
    }

    private static void PrintTotals(string name, List<BenchFrame> frames, BenchTotals t)
    {
        int n = Math.Max(1, frames.Count), played = Math.Max(1, frames.Count - 1);
        Print($"{name}_workers_cpu", (t.ProcessCpuMs - t.ThreadCpuMs) / n, "ms of processor time a frame on the other threads (the renderer's workers)");
        Print($"{name}_gen0_collections", t.Gen0, $"in {t.Seconds:0} s after the first frame");
        Print($"{name}_gen1_collections", t.Gen1, $"in {t.Seconds:0} s after the first frame");
        Print($"{name}_gen2_collections", t.Gen2, $"in {t.Seconds:0} s after the first frame");
        Print($"{name}_allocated", (double)t.Allocated / played, "bytes a frame after the first (every thread)");
        Print($"{name}_allocated_game_thread", (double)t.ThreadAllocated / played, "bytes a frame after the first");
        Print($"{name}_peak_resident", t.PeakMb, "MB");
        var gc = GC.GetGCMemoryInfo();
        var (inUse, free) = NativeHeap.Megabytes();
        Print($"{name}_managed_heap", gc.HeapSizeBytes / 1048576.0, $"MB ({gc.TotalCommittedBytes / 1048576.0:0} MB committed)");
        Print($"{name}_native_heap", inUse, $"MB in use ({free:0} MB held free)");
        Print($"{name}_resident", t.ResidentMb, "MB at the end");
    }

    /// <summary>One row a scene (and a phase of it): the whole frame, what it drew, and where the time went.</summary>
    private static string Table(List<(string Name, List<BenchFrame> Frames)> rows, bool record)
    {
        var sb = new StringBuilder();
        sb.Append("| scene | frames | median ms | p95 | p99 | worst | first | worst after | over 33 | worst cpu after | fps | calls | triangles | game | asking | asking cpu | swap wait |");
        sb.AppendLine(record ? " shadow | world | interface | swap | bare | ratio |" : "");
        sb.Append("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        sb.AppendLine(record ? "---|---|---|---|---|---|" : "");
        foreach (var (name, frames) in rows)
        {
            var s = Spread.Of(frames.Select(f => f.Total));
            var after = Spread.Of(frames.Skip(1).Select(f => f.Total));
            double M(IEnumerable<double> v) => Spread.Of(v).Median;
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"| {name} | {s.Count} | {s.Median:0.0} | {s.P95:0.0} | {s.P99:0.0} | {s.Worst:0.0} | {frames[0].Total:0.0} | {after.Worst:0.0} | {frames.Skip(1).Count(f => f.Total > HitchMs)} | {frames.Skip(1).Select(f => f.ThreadCpu).DefaultIfEmpty().Max():0.0} | {(s.Mean > 0 ? 1000 / s.Mean : 0):0} | {M(frames.Select(f => (double)f.Calls)):0} | {M(frames.Select(f => (double)f.Triangles)):0} | {M(frames.Select(f => f.Game)):0.0} | {M(frames.Select(f => f.DrawCpu)):0.0} | {M(frames.Select(f => f.AskCpu)):0.00} | {M(frames.Select(f => f.Swap)):0.0} |"));
            if (record)
            {
                var bare = Spread.Of(frames.Where(f => f.Bare is not null).Select(f => f.Bare!.Value));
                var parts = frames.Where(f => f.Parts is not null).Select(f => f.Parts!.Value).ToList();
                sb.Append(string.Create(CultureInfo.InvariantCulture,
                    $" {M(parts.Select(p => p.Shadow)):0.0} | {M(parts.Select(p => p.World)):0.0} | {M(parts.Select(p => p.Interface)):0.0} | {M(parts.Select(p => p.Present)):0.0} | {bare.Median:0.0} | {(bare.Median > 0 ? s.Median / bare.Median : 0):0.00} |"));
            }
            sb.AppendLine();
        }
        return sb.ToString();
    }

    /// <summary>One row a scene: processor time beside the game's thread, garbage collections and memory.</summary>
    private static string TotalsTable(List<(string Name, BenchTotals Totals)> totals, List<(string Name, List<BenchFrame> Frames)> rows)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| scene | seconds | game thread cpu ms a frame | workers cpu ms a frame | bytes a frame after the first | gen0 | gen1 | gen2 | peak MB | resident MB |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var (name, t) in totals)
        {
            int n = Math.Max(1, rows.First(r => r.Name == name).Frames.Count);
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {name} | {t.Seconds:0.0} | {t.ThreadCpuMs / n:0.00} | {(t.ProcessCpuMs - t.ThreadCpuMs) / n:0.0} | {(double)t.Allocated / Math.Max(1, n - 1):0} | {t.Gen0} | {t.Gen1} | {t.Gen2} | {t.PeakMb:0} | {t.ResidentMb:0} |"));
        }
        return sb.ToString();
    }

    private static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}"));
}
