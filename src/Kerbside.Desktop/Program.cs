using System.Globalization;
using Kerbside.Game;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;

namespace Kerbside.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = Options.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Kerbside: {error}");
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }

        var log = new DiagnosticLog();
        var logFile = OpenLogFile(log);
        try
        {
            var prefsPath = options.PrefsPath ?? StorePaths.DefaultPrefsPath();
            var prefs = PreferenceStore.Open(prefsPath, log);
            var game = new KerbsideGame();
            if (options.CheckContent) return CheckContent();
            return options.Headless ? RunHeadless(game, prefs, log, options) : DesktopHost.RunWindow(game, prefs, log, options);
        }
        finally
        {
            logFile?.Dispose();
        }
    }

    private static int RunHeadless(KerbsideGame game, PreferenceStore prefs, DiagnosticLog log, Options options)
    {
        log.AddSink(line => Console.WriteLine(line.ToString()));
        if (options.ReplayPath is { } replayPath) return Replays.CheckHeadless(game, replayPath, log, Console.Out, Console.Error);
        using var host = new HeadlessHost(game, prefs, log);
        // Every run of a level that ends prints the line its replay reproduces.
        host.Run.Tape.Recorded += replay => Console.WriteLine(replay.Line);
        host.Run.Scenes.Loaded += scene =>
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scene: {scene.Name} at {host.Run.Clock.GameTime:0.00} s"));
        if (!StartScene(host, options)) return 2;
        double seconds = options.Seconds ?? 10;
        while (host.Run.Clock.GameTime < seconds - 1e-9 && !host.Run.App.QuitRequested) host.Frame();
        return 0;
    }

    /// <summary>
    /// Loads the first scene; an unknown name or a level out of range is a usage error. A level is
    /// written to the mode's current-level key as the level page would, after the store was opened and
    /// repaired, so that it holds for this run.
    /// </summary>
    internal static bool StartScene(HostBase host, Options options)
    {
        if (options.ReplayPath is { } replayPath) return StartReplay(host, replayPath);
        var name = options.Scene;
        if (name is not null && !host.Run.Scenes.Has(name))
        {
            Console.Error.WriteLine($"Kerbside: unknown scene '{name}'; scenes: {string.Join(", ", host.Run.Scenes.BuildOrder.Skip(2))}");
            return false;
        }
        if (options.Level is { } level)
        {
            var family = name switch
            {
                Game.Scenes.SceneNames.Gameplay or Game.Scenes.SceneNames.CarParking => Game.Progress.LevelFamily.Drive,
                Game.Scenes.SceneNames.CarDrifting => Game.Progress.LevelFamily.Drift,
                _ => null,
            };
            if (family is null || level > family.LastLevel)
            {
                Console.Error.WriteLine(family is null
                    ? "Kerbside: --level needs --scene gameplay, carparking or cardrifting"
                    : $"Kerbside: {name} has levels 0 to {family.LastLevel}");
                return false;
            }
            host.Run.Prefs.SetInt(family.CurrentLevelKey, level);
        }
        if (options.Autopilot) host.Run.Get<Game.Driving.AutopilotRequest>().Enabled = true;
        try
        {
            host.Start(name);
            return true;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Kerbside: the scene could not be started: {e.Message}");
            return false;
        }
    }

    /// <summary>A replay file in the window: watched over the main menu, which it leaves the player in.</summary>
    private static bool StartReplay(HostBase host, string path)
    {
        if (Replays.Open(path, Console.Error) is not { } replay) return false;
        try
        {
            host.Start(Game.Scenes.SceneNames.MainMenu);
            using (host.Run.Enter()) Game.Replays.ReplayTheatre.Open(host.Scene, replay, check: true);
            return true;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Kerbside: the replay could not be started: {e.Message}");
            return false;
        }
    }

    /// <summary>Builds every scene and level from the content files; prints each problem on a line of its own.</summary>
    private static int CheckContent()
    {
        var problems = Game.Content.ContentCheck.Run(out int built);
        foreach (var p in problems) Console.Error.WriteLine(p);
        Console.WriteLine(problems.Count == 0 ? $"content: ok ({built} scenes and levels built)" : $"content: {problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }

    private static StreamWriter? OpenLogFile(DiagnosticLog log)
    {
        try
        {
            var dir = StorePaths.StateFolder();
            Directory.CreateDirectory(dir);
            var writer = new StreamWriter(Path.Combine(dir, "kerbside.log"), append: false) { AutoFlush = true };
            writer.WriteLine($"Kerbside log, started {DateTime.Now:yyyy-MM-dd HH:mm:ss}");
            log.AddSink(line =>
            {
                lock (writer) writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{line.GameTime,8:0.00}] {line}"));
            });
            return writer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Kerbside: no log file ({e.Message}); logging to the terminal only");
            return null;
        }
    }
}
