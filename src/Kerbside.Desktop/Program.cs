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
        using var host = new HeadlessHost(game, prefs, log);
        host.Run.Scenes.Loaded += scene =>
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scene: {scene.Name} at {host.Run.Clock.GameTime:0.00} s"));
        if (!StartScene(host, options.Scene)) return 2;
        double seconds = options.Seconds ?? 10;
        while (host.Run.Clock.GameTime < seconds - 1e-9 && !host.Run.App.QuitRequested) host.Frame();
        return 0;
    }

    /// <summary>Loads the first scene; an unknown name is a usage error.</summary>
    internal static bool StartScene(HostBase host, string? name)
    {
        if (name is not null && !host.Run.Scenes.Has(name))
        {
            Console.Error.WriteLine($"Kerbside: unknown scene '{name}'; scenes: {string.Join(", ", host.Run.Scenes.BuildOrder.Skip(2))}");
            return false;
        }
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
