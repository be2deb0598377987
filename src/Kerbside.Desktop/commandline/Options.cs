using System.Globalization;

namespace Kerbside.Desktop;

/// <summary>The command line of the game.</summary>
public sealed class Options
{
    public string? PrefsPath { get; private set; }
    public bool Headless { get; private set; }
    public double? Seconds { get; private set; }
    public string? Scene { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Where to save the picture of the last frame before quitting.</summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>Frames to run before quitting (and taking the screenshot, if asked).</summary>
    public int? Frames { get; private set; }

    /// <summary>A file of timed pointer and key actions to play into the game.</summary>
    public string? ScriptPath { get; private set; }

    /// <summary>Vertical sync; on unless <c>--no-vsync</c>.</summary>
    public bool VSync { get; private set; } = true;

    /// <summary>Shows the frame-time overlay.</summary>
    public bool ShowFrameTime { get; private set; }

    /// <summary>Measures the frame time of every scene and of a bare drawing loop, then quits.</summary>
    public bool Bench { get; private set; }

    /// <summary>With <see cref="Bench"/>: every level of every mode, not only the heaviest of each (<c>--bench all</c>).</summary>
    public bool BenchAll { get; private set; }

    /// <summary>
    /// With <see cref="Bench"/>: record every frame's draws and replay them bare and pass by pass, on the
    /// fixed clock (<c>--bench record</c>); without it the bench times frames as they are played.
    /// </summary>
    public bool BenchRecord { get; private set; }

    /// <summary>The level to start, 0-based, with <c>--scene gameplay</c>, <c>carparking</c> or <c>cardrifting</c>.</summary>
    public int? Level { get; private set; }

    /// <summary>The autopilot drives the levels; what its runs earn is paid and recorded as the player's would be.</summary>
    public bool Autopilot { get; private set; }

    /// <summary>With <see cref="Autopilot"/>: it drives with a keyboard's keys only (<c>--autopilot keyboard</c>).</summary>
    public bool AutopilotKeyboard { get; private set; }

    /// <summary>A replay file to play (in the window, or headless to check that it reproduces its run).</summary>
    public string? ReplayPath { get; private set; }

    /// <summary>A headless run prints the marks of each run of a level it plays or checks, a line each.</summary>
    public bool Marks { get; private set; }

    /// <summary>Checks every content file by building every scene and level, then quits.</summary>
    public bool CheckContent { get; private set; }

    /// <summary>
    /// Lays out every panel of every scene in a language and reports what does not fit, then quits
    /// (<c>--check-layout [CODE]</c>); the code, when given, is in <see cref="CheckLayoutCode"/>.
    /// </summary>
    public bool CheckLayout { get; private set; }

    /// <summary>With <see cref="CheckLayout"/>: the language's code ("de"); none: every shipped language.</summary>
    public string? CheckLayoutCode { get; private set; }

    /// <summary>Longest run <c>--seconds</c> asks for: a day of game time.</summary>
    public const double MaxSeconds = 24 * 3600;

    /// <summary>Most frames <c>--frames</c> asks for: a day of frames at 60 a second.</summary>
    public const int MaxFrames = 24 * 3600 * 60;

    /// <summary>Longest path an option takes, characters: longer than any path the system opens.</summary>
    public const int MaxPathChars = 4096;

    /// <summary>True when the run is driven by a fixed clock of 1/60 s a frame (screenshots, scripts, frame counts).</summary>
    public bool FixedClock => ScreenshotPath is not null || ScriptPath is not null || Frames is not null;

    public const string Usage =
        """
        usage: Kerbside.Desktop [options]
          --prefs PATH       use the preference store at PATH (default: the saved-data folder)
          --headless         run without a window, audio or devices, printing scene loads and log lines
          --seconds S        stop after S seconds of game time, up to 86400 (headless: default 10;
                             with --autopilot the run ends at the level's end)
          --scene NAME       start at the named scene instead of the boot scene (development)
          --screenshot PATH  save the last frame as a PNG at PATH, then quit (with --frames, default 60)
          --frames N         run N frames of 1/60 s, then quit (window or headless)
          --script FILE      play the timed clicks, keys and drags of FILE (see docs/scripts.md);
                             headless, its screenshot lines are skipped
          --no-vsync         draw as fast as possible instead of at the display's rate
          --fps              show the frame-time overlay
          --bench [all] [record]  play every scene (the heaviest level of each mode, or all levels) and
                             report its frame times at the swap, then quit; record: replay each
                             frame's draws bare and pass by pass as well, on a fixed clock
          --level N          with --scene gameplay, carparking or cardrifting: play level N (0-based)
          --autopilot [keyboard]  the autopilot drives the level (it pays and records as you would);
                             keyboard: with keys only, as a player at the keyboard; headless, the
                             run ends at the level's end, exit 0 completed, 1 failed
          --replay FILE      play the run kept in a replay file (.kbr); with --headless, check it plays back the same
          --marks            with --headless: after each run (or the replay checked), print its marks,
                             "mark: m:ss.s kind words", a line each
          --check-content    build every scene and level from the content files, check each level's world,
                             report problems, quit
          --check-layout [CODE]  lay out every panel of every scene in the language CODE (en, de,
                             es ...; default: every one shipped) at 1280x720 and at the smallest
                             window, report what does not fit, quit
          --help             show this text
        """;

    /// <summary>Parses the arguments; on a mistake returns nothing and a one-line message.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new Options();
        error = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // The last of two values would silently win: say so instead.
            if (a.StartsWith('-') && !seen.Add(a == "-h" ? "--help" : a)) { error = $"{Shown(a)} is given twice"; return null; }
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            // A path no system opens is said as such, not printed whole (it may be megabytes).
            string? tooLong = null;
            string? PathValue()
            {
                var v = Value();
                if (v is { Length: > MaxPathChars }) { tooLong = $"{a} takes a path of at most {MaxPathChars} characters; the one given has {v.Length}"; return null; }
                return v;
            }
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--headless": o.Headless = true; break;
                case "--no-vsync": o.VSync = false; break;
                case "--fps": o.ShowFrameTime = true; break;
                case "--bench":
                    if (!DesktopHost.HasBenches) { error = "--bench is in builds from the source, not in this download"; return null; }
                    o.Bench = true;
                    while (i + 1 < args.Count && args[i + 1] is "all" or "record")
                    {
                        if (args[++i] == "all") o.BenchAll = true;
                        else o.BenchRecord = true;
                    }
                    break;
                case "--autopilot":
                    o.Autopilot = true;
                    if (i + 1 < args.Count && args[i + 1] == "keyboard") { o.AutopilotKeyboard = true; i++; }
                    break;
                case "--check-content": o.CheckContent = true; break;
                case "--check-layout":
                    o.CheckLayout = true;
                    o.CheckLayoutCode = Value();
                    if (o.CheckLayoutCode is { } code && !Game.Lang.Languages.IsCode(code))
                    { error = $"--check-layout takes a language's code, two or three small letters (de, es), not '{Shown(code)}'"; return null; }
                    break;
                case "--marks": o.Marks = true; break;
                case "--level":
                    var l = Value();
                    if (l is null || !int.TryParse(l, NumberStyles.None, CultureInfo.InvariantCulture, out var level))
                    { error = "--level needs a level number, 0 or more"; return null; }
                    o.Level = level;
                    break;
                case "--prefs":
                    o.PrefsPath = PathValue();
                    if (tooLong is not null) { error = tooLong; return null; }
                    if (string.IsNullOrWhiteSpace(o.PrefsPath)) { error = "--prefs needs a file path"; return null; }
                    break;
                case "--scene":
                    o.Scene = Value();
                    if (string.IsNullOrWhiteSpace(o.Scene)) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--screenshot":
                    o.ScreenshotPath = PathValue();
                    if (tooLong is not null) { error = tooLong; return null; }
                    if (string.IsNullOrWhiteSpace(o.ScreenshotPath)) { error = "--screenshot needs a file path"; return null; }
                    if (!o.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = "--screenshot saves a PNG: give a path ending in .png"; return null; }
                    break;
                case "--replay":
                    o.ReplayPath = PathValue();
                    if (tooLong is not null) { error = tooLong; return null; }
                    if (string.IsNullOrWhiteSpace(o.ReplayPath)) { error = "--replay needs a replay file"; return null; }
                    break;
                case "--script":
                    o.ScriptPath = PathValue();
                    if (tooLong is not null) { error = tooLong; return null; }
                    if (string.IsNullOrWhiteSpace(o.ScriptPath)) { error = "--script needs a file path"; return null; }
                    break;
                case "--frames":
                    var f = Value();
                    if (f is null || !int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames is < 1 or > MaxFrames)
                    { error = $"--frames needs a whole number of frames, 1 to {MaxFrames}"; return null; }
                    o.Frames = frames;
                    break;
                case "--seconds":
                    var s = Value();
                    if (s is null || !double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) || !(sec >= 0) || sec > MaxSeconds)
                    { error = $"--seconds needs a number of seconds, 0 to {MaxSeconds} (a day)"; return null; }
                    o.Seconds = sec;
                    break;
                default:
                    error = $"unknown option '{Shown(a)}'";
                    return null;
            }
        }
        if (o.ScreenshotPath is not null && o.Frames is null) o.Frames = 60;
        if (o.Level is not null && o.Scene is null) { error = "--level needs --scene gameplay, carparking or cardrifting"; return null; }
        if (o.Level is { } lv && LevelError(o.Scene!, lv) is { } levelError) { error = levelError; return null; }
        if (o.Headless && (o.ScreenshotPath is not null || o.Bench)) { error = "--screenshot and --bench need the window: drop --headless"; return null; }
        if (o.Marks && !o.Headless) { error = "--marks prints the marks of a headless run: add --headless"; return null; }
        if (o.ReplayPath is not null && (o.Scene is not null || o.Autopilot || o.Bench))
        { error = "--replay plays the level it holds: drop --scene, --level, --autopilot and --bench"; return null; }
        return o;
    }

    /// <summary>An argument as a message shows it: at most 60 characters.</summary>
    internal static string Shown(string s) => s.Length > 60 ? s[..60] + "…" : s;

    /// <summary>Why a level cannot be played in a scene, or nothing when it can.</summary>
    internal static string? LevelError(string scene, int level)
    {
        var family = scene switch
        {
            Game.Scenes.SceneNames.Gameplay or Game.Scenes.SceneNames.CarParking => Game.Progress.LevelFamily.Drive,
            Game.Scenes.SceneNames.CarDrifting => Game.Progress.LevelFamily.Drift,
            _ => null,
        };
        if (family is null) return "--level needs --scene gameplay, carparking or cardrifting";
        return level > family.LastLevel ? $"{scene} has levels 0 to {family.LastLevel}" : null;
    }
}
