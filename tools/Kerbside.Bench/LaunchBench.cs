using System.Diagnostics;
using Kerbside.Game;
using Kerbside.Game.Driving;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Soak;

namespace Kerbside.Bench;

/// <summary>
/// The launch as a player meets it, in two parts. In a real window: from starting the built program to
/// its first frame on the screen, and to the main menu, both when the player waits out the splash and
/// when a key skips it, each the median of a few launches timed from outside (it needs a display, an X
/// server in DISPLAY, and says so when there is none). Then every level of the three modes as a
/// headless launch plays it: a new host and store, the scene built from its content, the autopilot
/// driving from the level's start (its opening cut-scene included) to the level's end, where a headless
/// autopilot run prints its result and stops, all on the wall clock. The real-time factor is game seconds over wall seconds of all of that; the code is warmed
/// first by one level of each mode, as a launch's first frames would.
/// </summary>
public static class LaunchBench
{
    private const int Launches = 3;

    /// <summary>Game seconds a level may take before the bench gives up on it.</summary>
    private const double Limit = 900;

    [Bench("launch", order: 10)]
    public static IEnumerable<Figure> Launch() => Window().Concat(Levels());

    private static IEnumerable<Figure> Window()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("launch: no display (set DISPLAY, e.g. to an Xvfb); the window launch is not measured");
            yield break;
        }
        var dll = GameDll();
        if (dll is null)
        {
            Console.Error.WriteLine("launch: the built game (Kerbside.Desktop.dll) was not found; build the solution first");
            yield break;
        }
        var idle = Enumerable.Range(0, Launches).Select(_ => Time(dll, skip: false)).ToList();
        var skipped = Enumerable.Range(0, Launches).Select(_ => Time(dll, skip: true)).ToList();
        yield return new Figure("launch_first_frame_median", Median(idle.Concat(skipped).Select(t => t.FirstFrame)), "ms");
        yield return new Figure("launch_menu_waiting_median", Median(idle.Select(t => t.Menu)), "ms");
        yield return new Figure("launch_menu_key_median", Median(skipped.Select(t => t.Menu)), "ms");
    }

    private static IEnumerable<Figure> Levels()
    {
        var levels = SoakRun.Levels().ToList();
        // Warm-up: the first level of each mode, unmeasured.
        foreach (var scene in levels.Select(l => l.Scene).Distinct())
        {
            var first = levels.First(l => l.Scene == scene);
            Play(first.Scene, first.Family, first.Level, 600);
        }
        double totalGame = 0, totalWall = 0, slowest = double.MaxValue;
        foreach (var (scene, family, level) in levels)
        {
            var (game, wall, build, done) = Play(scene, family, level, (int)(Limit * 60));
            totalGame += game;
            totalWall += wall;
            double speed = game / wall;
            slowest = Math.Min(slowest, speed);
            string name = $"launch_{scene}_{level + 1}";
            yield return new($"{name}_game_seconds", game, done ? "s" : "s (not completed)");
            yield return new($"{name}_speed", speed, "x real time");
            yield return new($"{name}_start_ms", build * 1000, "ms (new host and the scene built, of the wall time)");
        }
        yield return new("launch_all_levels_speed", totalGame / totalWall, "x real time");
        yield return new("launch_slowest_level_speed", slowest, "x real time");
    }

    private static double Median(IEnumerable<double> xs)
    {
        var s = xs.Where(double.IsFinite).OrderBy(x => x).ToList();
        return s.Count == 0 ? double.NaN : s[s.Count / 2];
    }

    /// <summary>One launch: milliseconds from starting the process to the first frame and to the menu scene.</summary>
    private static (double FirstFrame, double Menu) Time(string dll, bool skip)
    {
        var temp = Path.Combine(Path.GetTempPath(), "kerbside-launch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        try
        {
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = temp,
            };
            psi.ArgumentList.Add(dll);
            psi.ArgumentList.Add("--prefs"); psi.ArgumentList.Add(Path.Combine(temp, "prefs.json"));
            if (skip)
            {
                // A key on the third frame, as a player who presses at once.
                var script = Path.Combine(temp, "skip.txt");
                File.WriteAllLines(script, ["0.05 press Enter", "60 quit"]);
                psi.ArgumentList.Add("--script"); psi.ArgumentList.Add(script);
            }
            psi.Environment["XDG_STATE_HOME"] = temp;
            psi.Environment["XDG_DATA_HOME"] = temp;
            double first = double.NaN, menu = double.NaN;
            var clock = Stopwatch.StartNew();
            using var p = new Process { StartInfo = psi };
            using var done = new ManualResetEventSlim();
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                double now = clock.Elapsed.TotalMilliseconds;
                if (e.Data.Contains("launch: first frame", StringComparison.Ordinal) && double.IsNaN(first)) first = now;
                if (e.Data.Contains("launch: scene mainmenu", StringComparison.Ordinal) && double.IsNaN(menu)) { menu = now; done.Set(); }
            };
            p.OutputDataReceived += (_, _) => { };
            p.Start();
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            done.Wait(TimeSpan.FromSeconds(60));
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(10_000);
            return (first, menu);
        }
        finally
        {
            try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The built game beside the bench's own build: the same configuration, in the solution's tree.</summary>
    private static string? GameDll()
    {
        var baseDir = AppContext.BaseDirectory;
        string config = baseDir.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}") ? "Debug" : "Release";
        for (var d = new DirectoryInfo(baseDir); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kerbside.slnx")))
            {
                var dll = Path.Combine(d.FullName, "src", "Kerbside.Desktop", "bin", config, "net10.0", "Kerbside.Desktop.dll");
                return File.Exists(dll) ? dll : null;
            }
        return null;
    }

    /// <summary>
    /// Plays one level from a new host to its end, as a headless autopilot run does (or
    /// <paramref name="maxFrames"/>): game seconds, wall seconds, the wall seconds of them until the
    /// scene was built, completed.
    /// </summary>
    private static (double Game, double Wall, double Start, bool Done) Play(string scene, LevelFamily family, int level, int maxFrames)
    {
        var sw = Stopwatch.StartNew();
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(family.UnlockKey, level);
        prefs.SetInt(family.CurrentLevelKey, level);
        prefs.SetInt(PlayerSettings.ControlsSeenKey(scene), 1);
        using var host = new HeadlessHost(new KerbsideGame(), prefs);
        host.Run.Get<AutopilotRequest>().Enabled = true;
        host.Start(scene);
        double start = sw.Elapsed.TotalSeconds;
        bool ended = false, completed = false;
        host.Run.Tape.Recorded += r => { ended = true; completed = r.Result.Completed; };
        bool done = host.RunUntil(() => ended, maxFrames) && completed;
        return (host.Run.Clock.GameTime, sw.Elapsed.TotalSeconds, start, done);
    }
}
