/*
 * Turns the command line into an Options object, or into a one-line error for the caller to show.
 * Parse walks the arguments once from left to right and stops at the first mistake; the result is
 * null exactly when error is set. A repeated option keeps its last value, and --help does not end
 * the walk, so a mistake after it is still reported.
 */
using System.Globalization;

namespace Kerbside.Desktop;

/// <summary>The command line of the game.</summary>
public sealed class Options
{
    public string? PrefsPath { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means no limit was given, which differs from 0.
    /// </summary>
    public double? Seconds { get; private set; }
    public string? Scene { get; private set; }
    public bool Help { get; private set; }

    public const string Usage =
        """
        usage: Kerbside.Desktop [options]
          --prefs PATH     use the preference store at PATH (default: the saved-data folder)
          --headless       run without a window, audio or devices, printing scene loads and log lines
          --seconds S      stop after S seconds of game time (with --headless, or in the window)
          --scene NAME     start at the named scene instead of the boot scene (development)
          --help           show this text
        """;

    /// <summary>Parses the arguments; on a mistake returns nothing and a one-line message.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves i past the value it takes. An argument that starts with two dashes is left as
            // the next option, so "--scene --headless" fails for want of a name, while "-5" is
            // taken as a value.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--headless": o.Headless = true; break;
                case "--prefs":
                    o.PrefsPath = Value();
                    if (string.IsNullOrWhiteSpace(o.PrefsPath)) { error = "--prefs needs a file path"; return null; }
                    break;
                case "--scene":
                    o.Scene = Value();
                    if (string.IsNullOrWhiteSpace(o.Scene)) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--seconds":
                    var s = Value();
                    // Written as !(sec >= 0) so that NaN, for which sec < 0 is false too, is
                    // refused along with negatives; the invariant culture reads 2.5 the same on
                    // every system.
                    if (s is null || !double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) || !(sec >= 0) || double.IsInfinity(sec))
                    { error = "--seconds needs a number of seconds, 0 or more"; return null; }
                    o.Seconds = sec;
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        return o;
    }
}
