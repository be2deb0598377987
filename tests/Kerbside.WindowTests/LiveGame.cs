using System.Diagnostics;
using System.Text;

namespace Kerbside.WindowTests;

/// <summary>
/// The built game running in a window as a person plays it: keys and clicks go to its window through
/// the X server (xdotool), not through the game's input scripts. It has a store and a state folder of
/// its own (F12 pictures land there); its log is collected as it runs. Ended by its process id.
/// </summary>
public sealed class LiveGame : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder log = new();
    private readonly string display;

    public string Folder { get; }
    public string Window { get; }

    /// <summary>Where F12 saves its pictures.</summary>
    public string ShotFolder => Path.Combine(Folder, "kerbside");

    public LiveGame(WindowEnvironment env, IReadOnlyDictionary<string, int> store, params string[] args)
        : this(env, store, pages: null, args) { }

    /// <summary>A game whose build settings hold <paramref name="pages"/> as its outside pages' addresses (a copy of the content is made for it).</summary>
    public LiveGame(WindowEnvironment env, IReadOnlyDictionary<string, int> store, IReadOnlyDictionary<string, string>? pages, params string[] args)
    {
        display = env.Display;
        Folder = Path.Combine(Path.GetTempPath(), "kerbside-live-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, "prefs.json"),
            System.Text.Json.JsonSerializer.Serialize(new { @int = store, @float = new Dictionary<string, float>() }));
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = Folder,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kerbside.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--prefs"); psi.ArgumentList.Add(Path.Combine(Folder, "prefs.json"));
        psi.Environment["DISPLAY"] = display;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["XDG_STATE_HOME"] = Folder;
        psi.Environment["XDG_DATA_HOME"] = Folder;
        // Outside pages are not opened for real: no browser is reachable from here.
        psi.Environment["PATH"] = Folder;
        if (pages is not null) psi.Environment["KERBSIDE_CONTENT"] = ContentWith(pages);
        process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (log) log.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (log) log.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Window = FindWindow();
    }

    public string Log { get { lock (log) return log.ToString(); } }

    private string ContentWith(IReadOnlyDictionary<string, string> pages)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "content");
        var to = Path.Combine(Folder, "content");
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        File.WriteAllText(Path.Combine(to, "build-settings.json"),
            System.Text.Json.JsonSerializer.Serialize(new { OutsidePages = pages }));
        return to;
    }

    public int Count(string text) => Log.Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal));

    private string FindWindow()
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(60))
        {
            if (process.HasExited) throw new InvalidOperationException($"the game ended at once:\n{Log}");
            var (code, output) = Xdotool("search", "--sync", "--onlyvisible", "--pid", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
            if (code == 0 && id is not null)
            {
                // The first frames are drawn once the log says the scene is in.
                while (sw.Elapsed < TimeSpan.FromSeconds(60) && !Log.Contains("ads: show 0", StringComparison.Ordinal)) Thread.Sleep(100);
                Xdotool("windowactivate", "--sync", id);
                Xdotool("windowfocus", "--sync", id);
                return id;
            }
            Thread.Sleep(200);
        }
        throw new InvalidOperationException($"no window of the game after 60 s:\n{Log}");
    }

    public (int Code, string Output) Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30_000)) { p.Kill(); return (-1, "xdotool hung"); }
        return (p.ExitCode, output);
    }

    public void KeyDown(string key) => Xdotool("keydown", "--window", Window, key);
    public void KeyUp(string key) => Xdotool("keyup", "--window", Window, key);

    /// <summary>A press and its release a few milliseconds later, shorter than any frame.</summary>
    public void Tap(string key, int holdMs = 5)
    {
        KeyDown(key);
        Thread.Sleep(holdMs);
        KeyUp(key);
    }

    /// <summary>Pointer to a canvas point (the window is 1280 x 720, the canvas's own size).</summary>
    public void MoveTo(int x, int y) => Xdotool("mousemove", "--window", Window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Clicks(int count, int gapMs) =>
        Xdotool("click", "--repeat", count.ToString(System.Globalization.CultureInfo.InvariantCulture), "--delay", gapMs.ToString(System.Globalization.CultureInfo.InvariantCulture), "1");

    /// <summary>A picture of the window now, taken by the game itself on F12.</summary>
    public Picture Shot(string name)
    {
        var before = Directory.Exists(ShotFolder) ? Directory.GetFiles(ShotFolder, "*.png").ToHashSet() : [];
        Tap("F12", 40);
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(15))
        {
            var made = Directory.Exists(ShotFolder) ? Directory.GetFiles(ShotFolder, "*.png").Where(f => !before.Contains(f)).ToList() : [];
            if (made.Count > 0)
            {
                Thread.Sleep(300); // written whole
                Directory.CreateDirectory(GameWindow.ShotFolder);
                var keep = Path.Combine(GameWindow.ShotFolder, name + ".png");
                File.Copy(made[0], keep, overwrite: true);
                return new Picture(Png.Load(keep), keep);
            }
            Thread.Sleep(100);
        }
        throw new InvalidOperationException($"F12 saved no picture:\n{Log}");
    }

    public void Dispose()
    {
        try { if (!process.HasExited) { process.Kill(); process.WaitForExit(10_000); } }
        catch (InvalidOperationException) { }
        process.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
