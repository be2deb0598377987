using System.Diagnostics;

namespace Kerbside.WindowTests;

/// <summary>
/// Runs the built game in a real window as a program of its own and hands back its screenshot.
/// A later scene gets its screenshot test in a few lines:
/// <code>
/// [WindowFact] public void Garage_shows_the_car()
/// {
///     var pic = game.Screenshot("mainmenu", frames: 60);
///     Assert.True(pic.Contrast(new(0.3f, 0.3f, 0.7f, 0.7f)) > 10, pic.Path);
/// }
/// </code>
/// </summary>
public sealed class GameWindow(WindowEnvironment env)
{
    /// <summary>Where the pictures of a run are kept (the test output folder, so that a failure can be looked at).</summary>
    /// <summary>Wall-clock milliseconds after which a game that has not quit is taken to hang.</summary>
    private const int HangLimitMs = 360_000;

    public static string ShotFolder { get; } = Path.Combine(AppContext.BaseDirectory, "screenshots");

    public Picture Screenshot(string scene, int frames = 45, params string[] extra)
    {
        Directory.CreateDirectory(ShotFolder);
        var png = Path.Combine(ShotFolder, $"{scene}-{frames}.png");
        if (File.Exists(png)) File.Delete(png);
        var (code, output) = Run(["--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png, .. extra]);
        Assert.True(code == 0, $"the game exited with {code}:\n{output}");
        Assert.True(File.Exists(png), $"no screenshot at {png}:\n{output}");
        return new Picture(Png.Load(png), png);
    }

    /// <summary>
    /// Runs the game with these arguments (and a store of its own, holding <paramref name="store"/>'s
    /// whole-number keys when given); its exit code and what it wrote. <paramref name="prepare"/> gets
    /// the run's own folder (where prefs.json lives) before the game starts; "{dir}" in an environment
    /// value stands for it. <paramref name="gameFolder"/> runs a copy of the game from elsewhere.
    /// </summary>
    public (int Code, string Output) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null,
        IReadOnlyDictionary<string, int>? store = null, Action<string>? prepare = null, string? gameFolder = null)
    {
        var dll = Path.Combine(gameFolder ?? AppContext.BaseDirectory, "Kerbside.Desktop.dll");
        var temp = Path.Combine(Path.GetTempPath(), "kerbside-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        try
        {
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true,
                WorkingDirectory = temp,
            };
            if (store is not null)
                File.WriteAllText(Path.Combine(temp, "prefs.json"), System.Text.Json.JsonSerializer.Serialize(new { @int = store, @float = new Dictionary<string, float>() }));
            prepare?.Invoke(temp);
            psi.ArgumentList.Add(dll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("--prefs"); psi.ArgumentList.Add(Path.Combine(temp, "prefs.json"));
            psi.Environment["DISPLAY"] = env.Display;
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            psi.Environment["XDG_STATE_HOME"] = temp;
            psi.Environment["XDG_DATA_HOME"] = temp;
            foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v.Replace("{dir}", temp, StringComparison.Ordinal);
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var outp = p.StandardOutput.ReadToEndAsync();
            // Only a hang guard: a scripted run takes its script's length in game time, which a busy
            // machine's software renderer can stretch several times over in wall time.
            if (!p.WaitForExit(HangLimitMs)) { p.Kill(entireProcessTree: true); return (-1, $"the game did not finish within {HangLimitMs / 1000} s"); }
            return (p.ExitCode, outp.Result + err.Result);
        }
        finally
        {
            try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
        }
    }
}
