using System.Globalization;
using Kerbside.Desktop.Automation;
using Kerbside.Game;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Replays;

namespace Kerbside.Desktop;

public static class Program
{
    /// <summary>Exit codes: 0 a run that ended as asked, 1 a problem the run could not get past, 2 a mistake on the command line.</summary>
    public const int Ok = 0, Failed = 1, UsageError = 2;

    public static int Main(string[] args)
    {
        var options = Options.Parse(args, out var error);
        if (options is null) return Usage(error!);
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return Ok;
        }
        if (options.CheckContent) return CheckContent();

        var log = new DiagnosticLog();
        // Every line reaches the terminal from the first one on: the store's own findings come before
        // any window or host exists. Headless runs print on standard output, window runs on standard error.
        var terminal = options.Headless ? Console.Out : Console.Error;
        log.AddSink(line => terminal.WriteLine(line.ToString()));
        var logFile = OpenLogFile(log);
        try
        {
            if (StorePaths.HomeNote() is { } note) log.Warning(note);
            if (StorePaths.RelativeXdgNote("XDG_STATE_HOME") is { } stateNote) log.Warning(stateNote);
            if (options.PrefsPath is null && StorePaths.RelativeXdgNote("XDG_DATA_HOME") is { } dataNote) log.Warning(dataNote);
            string prefsPath;
            try { prefsPath = options.PrefsPath ?? StorePaths.DefaultPrefsPath(); }
            catch (StorePathException e)
            {
                log.Error($"no folder for saved progress: {e.Message}.");
                return Failed;
            }
            using var prefs = PreferenceStore.Open(prefsPath, log);
            var game = new KerbsideGame { SystemLanguages = SystemLanguages.Preferred() };
            return options.Headless ? RunHeadless(game, prefs, log, options) : DesktopHost.RunWindow(game, prefs, log, options);
        }
        finally
        {
            logFile?.Dispose();
        }
    }

    private static int Usage(string error)
    {
        Console.Error.WriteLine($"Kerbside: {error}");
        Console.Error.WriteLine(Options.Usage);
        return UsageError;
    }

    private static int RunHeadless(KerbsideGame game, PreferenceStore prefs, DiagnosticLog log, Options options)
    {
        if (options.ReplayPath is { } replayPath) return Replays.CheckHeadless(game, replayPath, log, Console.Out, Console.Error);
        InputScript? script = null;
        if (options.ScriptPath is not null)
        {
            try { script = InputScript.Load(options.ScriptPath); }
            catch (FormatException e)
            {
                // The file given is the mistake, not the command line: one line, without the usage.
                Console.Error.WriteLine($"Kerbside: {e.Message}");
                return UsageError;
            }
        }
        using var host = new HeadlessHost(game, prefs, log);
        // Every run of a level that ends prints the line its replay reproduces, and its result.
        RunResult? ended = null;
        host.Run.Tape.Recorded += replay =>
        {
            Console.WriteLine(replay.Line);
            Console.WriteLine(Replay.ResultLine(replay.Scene, replay.Level, replay.Result));
            ended ??= replay.Result;
        };
        host.Run.Scenes.Loaded += scene =>
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scene: {scene.Name} at {host.Run.Clock.GameTime:0.00} s"));
        bool scriptQuit = false, shotsNoted = false;
        if (script is not null)
        {
            host.InputSource = input =>
            {
                var (shots, quit) = script.Apply(host.Run.Clock.RealTime + host.FrameTime, input);
                scriptQuit |= quit;
                if (shots.Count > 0 && !shotsNoted)
                {
                    shotsNoted = true;
                    log.Info("script: screenshot lines are skipped in a headless run (there is no picture to save)");
                }
            };
        }
        int started = StartScene(host, options);
        if (started != Ok) return started;

        // A run lasts --seconds, or --frames, or (a script without either) until the script's last action;
        // with none of them, ten seconds. The autopilot's run ends with its level (completed or failed),
        // within --seconds when given, else within an hour of game time.
        bool toLevelEnd = options.Autopilot && script is null;
        double? seconds = options.Seconds ?? (toLevelEnd && options.Frames is null ? AutopilotHour : options.Frames is null && script is null ? 10 : null);
        long frames = 0;
        while (!host.Run.App.QuitRequested && !scriptQuit)
        {
            if (toLevelEnd && ended is not null) break;
            if (seconds is { } s && host.Run.Clock.GameTime >= s - 1e-9) break;
            if (options.Frames is { } n && frames >= n) break;
            if (seconds is null && options.Frames is null && script!.Finished) break;
            host.Frame();
            frames++;
            if (host.Run.Scenes.BuildFailures > 0) return Failed;
        }
        if (toLevelEnd && ended is { } result) return result.Completed ? Ok : Failed;
        if (toLevelEnd && options.Seconds is null && options.Frames is null)
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Kerbside: the autopilot's level had not ended after {AutopilotHour:0} s of game time"));
            return Failed;
        }
        return Ok;
    }

    /// <summary>Game seconds a headless autopilot run may take before it is given up: an hour, far past any level's end.</summary>
    private const double AutopilotHour = 3600;

    /// <summary>
    /// Loads the first scene; an unknown name is a usage error, and a scene that cannot be built (a
    /// content problem) a failure. A level is written to the mode's current-level key as the level page
    /// would, after the store was opened and repaired, so that it holds for this run. Returns the exit
    /// code to end with, or <see cref="Ok"/> when the scene runs.
    /// </summary>
    internal static int StartScene(HostBase host, Options options)
    {
        if (options.ReplayPath is { } replayPath) return StartReplay(host, replayPath);
        var name = options.Scene;
        if (name is not null && !host.Run.Scenes.Has(name))
            return Usage($"unknown scene '{Options.Shown(name)}'; scenes: {string.Join(", ", host.Run.Scenes.BuildOrder.Skip(2))}, showcase, testtrack");
        if (options.Level is { } level)
        {
            if (Options.LevelError(name!, level) is { } levelError) return Usage(levelError);
            var family = name == Game.Scenes.SceneNames.CarDrifting ? Game.Progress.LevelFamily.Drift : Game.Progress.LevelFamily.Drive;
            host.Run.Prefs.SetInt(family.CurrentLevelKey, level);
        }
        if (options.Autopilot)
        {
            var request = host.Run.Get<Game.Driving.AutopilotRequest>();
            request.Enabled = true;
            request.Keyboard = options.AutopilotKeyboard;
        }
        try
        {
            host.Start(name);
            return Ok;
        }
        catch (Exception e)
        {
            host.Run.Log.Error($"the scene could not be started: {e.Message}");
            return Failed;
        }
    }

    /// <summary>A replay file in the window: watched over the main menu, which it leaves the player in.</summary>
    private static int StartReplay(HostBase host, string path)
    {
        if (Replays.Open(path, Console.Error) is not { } replay) return UsageError;
        try
        {
            host.Start(Game.Scenes.SceneNames.MainMenu);
            using (host.Run.Enter()) Game.Replays.ReplayTheatre.Open(host.Scene, replay, check: true);
            return Ok;
        }
        catch (Exception e)
        {
            host.Run.Log.Error($"the replay could not be started: {e.Message}");
            return Failed;
        }
    }

    /// <summary>Builds every scene and level from the content files; prints each problem on a line of its own.</summary>
    private static int CheckContent()
    {
        var problems = Game.Content.ContentCheck.Run(out int built);
        foreach (var p in problems) Console.Error.WriteLine(p);
        Console.WriteLine(problems.Count == 0 ? $"content: ok ({built} scenes and levels built)" : $"content: {problems.Count} problem(s)");
        return problems.Count == 0 ? Ok : Failed;
    }

    /// <summary>
    /// The run's log, held exclusively while the game runs: a second game at the same time writes
    /// kerbside.2.log (and so on) instead of emptying the first one's. Emptied only once it is held.
    /// </summary>
    private static FileStream OpenOwnLog(string dir)
    {
        for (int n = 1; ; n++)
        {
            var path = Path.Combine(dir, n == 1 ? "kerbside.log" : $"kerbside.{n}.log");
            try
            {
                var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None);
                fs.SetLength(0);
                return fs;
            }
            catch (IOException) when (n < 9 && File.Exists(path)) { }
        }
    }

    private static StreamWriter? OpenLogFile(DiagnosticLog log)
    {
        try
        {
            var dir = StorePaths.StateFolder();
            Directory.CreateDirectory(dir);
            var writer = new StreamWriter(OpenOwnLog(dir)) { AutoFlush = true };
            writer.WriteLine($"Kerbside log, started {DateTime.Now:yyyy-MM-dd HH:mm:ss}");
            log.AddSink(line =>
            {
                lock (writer) writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{line.GameTime,8:0.00}] {line}"));
            });
            return writer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or StorePathException)
        {
            Console.Error.WriteLine($"Kerbside: no log file ({e.Message}); logging to the terminal only");
            return null;
        }
    }
}
