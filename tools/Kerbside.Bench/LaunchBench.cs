using System.Diagnostics;

namespace Kerbside.Bench;

/// <summary>
/// The launch as a player meets it, in a real window: from starting the program to its first frame on
/// the screen, and to the main menu, both when the player waits out the splash and when a key skips it.
/// Each is the median of a few launches of the built game, timed from outside; it needs a display (an
/// X server in DISPLAY) and says so when there is none.
/// </summary>
public static class LaunchBench
{
    private const int Launches = 3;

    [Bench("launch", order: 10)]
    public static IEnumerable<Figure> Launch()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("launch: no display (set DISPLAY, e.g. to an Xvfb); not measured");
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
}
