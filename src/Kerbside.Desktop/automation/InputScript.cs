using System.Globalization;
using System.Numerics;
using Kerbside.Platform.Engine;

namespace Kerbside.Desktop.Automation;

/// <summary>
/// A list of timed pointer clicks, key presses and drags played into the game (tests and demos).
/// One action a line, <c>TIME ACTION ARGS</c>, time in seconds since the start; <c>#</c> starts a comment.
/// Pointer coordinates are in canvas units (1280 x 720, y down). The format is in docs/scripts.md.
/// </summary>
public sealed class InputScript
{
    private enum Kind { PointerDown, PointerUp, KeyDown, KeyUp, Drag, Screenshot, Quit }

    private readonly record struct Step(double Time, Kind Kind, Vector2 A, Vector2 B, double Seconds, Key Key, string? Path);

    /// <summary>Seconds a click or a key press is held: one frame at 60 frames a second.</summary>
    public const double TapSeconds = 1.0 / 60.0;

    private readonly List<Step> steps;
    private int next;
    private (Step Step, double End)? drag;
    private Vector2 pointer = new(640, 360);
    private bool pointerDown;
    private readonly HashSet<Key> held = new();


    private InputScript(List<Step> steps) => this.steps = steps;

    public bool Finished => next >= steps.Count && drag is null;

    /// <summary>Reads a script; a mistake gives one line naming the line number and what was expected.</summary>
    public static InputScript Parse(string text, string source = "script")
    {
        var steps = new List<Step>();
        var lines = text.Split('\n');
        for (int li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            string where = $"{source} line {li + 1}";
            if (!double.TryParse(w[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0 || double.IsInfinity(t))
                throw new FormatException($"{where}: a line starts with a time in seconds, 0 or more (got '{w[0]}')");
            if (w.Length < 2) throw new FormatException($"{where}: an action follows the time (click, press, hold, release, drag, screenshot, quit)");
            float F(int i)
            {
                if (i >= w.Length || !float.TryParse(w[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                    throw new FormatException($"{where}: '{w[1]}' needs a number as argument {i - 1}");
                return v;
            }
            Key K()
            {
                if (w.Length < 3 || !Enum.TryParse<Key>(w[2], ignoreCase: true, out var k) || k == Key.None || !Enum.IsDefined(k))
                    throw new FormatException($"{where}: '{w[1]}' needs a key name such as Enter, Escape, Left, A, D1, F5 (got '{(w.Length < 3 ? "" : w[2])}')");
                return k;
            }
            void Args(int n)
            {
                if (w.Length != n + 2) throw new FormatException($"{where}: '{w[1]}' takes {n} argument{(n == 1 ? "" : "s")}");
            }
            switch (w[1].ToLowerInvariant())
            {
                case "click":
                    Args(2);
                    steps.Add(new Step(t, Kind.PointerDown, new(F(2), F(3)), default, 0, Key.None, null));
                    steps.Add(new Step(t + TapSeconds, Kind.PointerUp, new(F(2), F(3)), default, 0, Key.None, null));
                    break;
                case "press":
                    Args(1);
                    steps.Add(new Step(t, Kind.KeyDown, default, default, 0, K(), null));
                    steps.Add(new Step(t + TapSeconds, Kind.KeyUp, default, default, 0, K(), null));
                    break;
                case "hold": Args(1); steps.Add(new Step(t, Kind.KeyDown, default, default, 0, K(), null)); break;
                case "release": Args(1); steps.Add(new Step(t, Kind.KeyUp, default, default, 0, K(), null)); break;
                case "drag":
                    Args(5);
                    float secs = F(6);
                    if (secs <= 0) throw new FormatException($"{where}: a drag lasts more than 0 seconds");
                    steps.Add(new Step(t, Kind.Drag, new(F(2), F(3)), new(F(4), F(5)), secs, Key.None, null));
                    break;
                case "screenshot":
                    Args(1);
                    if (!w[2].EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new FormatException($"{where}: screenshots are PNG files (a path ending in .png)");
                    steps.Add(new Step(t, Kind.Screenshot, default, default, 0, Key.None, w[2]));
                    break;
                case "quit": Args(0); steps.Add(new Step(t, Kind.Quit, default, default, 0, Key.None, null)); break;
                default:
                    throw new FormatException($"{where}: unknown action '{w[1]}' (click, press, hold, release, drag, screenshot, quit)");
            }
        }
        // Stable by time: actions at one time keep their order in the file.
        var ordered = steps.Select((s, i) => (s, i)).OrderBy(x => x.s.Time).ThenBy(x => x.i).Select(x => x.s).ToList();
        return new InputScript(ordered);
    }

    /// <summary>Largest script file read, bytes: hours of timed actions.</summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>
    /// Reads a script file: only a regular file (a FIFO or a device is refused before it is opened), and
    /// never more than <see cref="MaxFileBytes"/> of it. A problem is a <see cref="FormatException"/> of one line.
    /// </summary>
    public static InputScript Load(string path)
    {
        string text;
        try { text = System.Text.Encoding.UTF8.GetString(Platform.Prefs.StoreFiles.ReadRegular(path, MaxFileBytes)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"the script {Platform.Prefs.StoreFiles.ShowPath(path)} cannot be used: {(e is FileNotFoundException ? "there is no such file" : Platform.Prefs.StoreFiles.Brief(e.Message))}");
        }
        return Parse(text, Path.GetFileName(path));
    }

    /// <summary>
    /// Plays what has fallen due by <paramref name="now"/> into the input state: the pointer is the
    /// script's, keys are pressed and released. Returns the screenshots asked for and whether to quit.
    /// </summary>
    public (List<string> Screenshots, bool Quit) Apply(double now, InputState input)
    {
        var shots = new List<string>();
        bool quit = false;
        const double eps = 1e-9;
        while (next < steps.Count && steps[next].Time <= now + eps)
        {
            var s = steps[next++];
            switch (s.Kind)
            {
                case Kind.PointerDown: pointer = s.A; pointerDown = true; break;
                case Kind.PointerUp: pointer = s.A; pointerDown = false; break;
                case Kind.KeyDown: held.Add(s.Key); break;
                case Kind.KeyUp: held.Remove(s.Key); input.SetKey(s.Key, false); break;
                case Kind.Drag: drag = (s, s.Time + s.Seconds); pointer = s.A; pointerDown = true; break;
                case Kind.Screenshot: shots.Add(s.Path!); break;
                case Kind.Quit: quit = true; break;
            }
            if (s.Kind == Kind.Drag) break; // the drag's first frame presses at its start point
        }
        if (drag is { } d && pointerDown && !(d.Step.Time > now))
        {
            double f = Math.Clamp((now - d.Step.Time) / d.Step.Seconds, 0, 1);
            pointer = Vector2.Lerp(d.Step.A, d.Step.B, (float)f);
            if (now >= d.End + eps) { pointerDown = false; drag = null; pointer = d.Step.B; }
        }
        input.SetPointer(pointer, pointerDown);
        // Held keys are pressed again every frame: the devices are read afresh each frame too.
        foreach (var k in held) input.SetKey(k, true);
        return (shots, quit);
    }
}
