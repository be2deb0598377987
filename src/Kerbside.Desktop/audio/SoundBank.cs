namespace Kerbside.Desktop.Audio;

/// <summary>
/// Every sound of the game, synthesised when it starts: short cues, the looping engine note and two
/// looping tunes built on chord progressions. Pure sample work (no device), so it is tested headless.
/// </summary>
internal static partial class SoundBank
{
    /// <summary>Samples per second of every clip (mono).</summary>
    public const int Rate = 22050;

    /// <summary>The clip names the game plays, as scene objects name them.</summary>
    public static readonly string[] Names =
    [
        "click", "chime", "praise", "penalty", "crash", "horn", "indicator_tick", "engine", "beep",
        "checkpoint", "ending", "pole", "menu_music", "drive_music", "squeal", "impact",
    ];

    /// <summary>Clips made to loop end to end without a seam.</summary>
    public static bool Loops(string name) => name is "engine" or "menu_music" or "drive_music" or "squeal";

    public static float[] Make(string name) => name switch
    {
        "click" => Click(),
        "chime" => Chime(),
        "praise" => Praise(),
        "penalty" => Penalty(),
        "crash" => Crash(),
        "horn" => Horn(),
        "indicator_tick" => Tick(),
        "engine" => Engine(),
        "beep" => Beep(),
        "checkpoint" => Checkpoint(),
        "ending" => Fanfare(),
        "pole" => Clank(),
        "menu_music" => MenuMusic(),
        "drive_music" => DriveMusic(),
        "squeal" => Squeal(),
        "impact" => Impact(),
        _ => throw new ArgumentException($"no clip named '{name}'"),
    };

    private static float[] Buffer(double seconds) => new float[(int)(seconds * Rate)];

    public static double Note(int semitonesFromA4) => 440.0 * Math.Pow(2, semitonesFromA4 / 12.0);

    private static double Env(double t, double attack, double decay) =>
        t < 0 ? 0 : t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>Adds a note into a buffer (wrapping round its end when <paramref name="wrap"/>, for loops).</summary>
    private static void Add(float[] buf, double start, double length, Func<double, double> wave, double gain, bool wrap = false)
    {
        int s0 = (int)(start * Rate), n = (int)(length * Rate);
        for (int i = 0; i < n; i++)
        {
            int at = s0 + i;
            if (wrap) at %= buf.Length;
            else if (at >= buf.Length) break;
            buf[at] += (float)(wave((double)i / Rate) * gain);
        }
    }

    private static double Sine(double f, double t) => Math.Sin(2 * Math.PI * f * t);
    private static double Tri(double f, double t) { double p = f * t % 1; return 4 * Math.Abs(p - 0.5) - 1; }

    /// <summary>A band-limited-ish saw: the first harmonics only, so it stays soft.</summary>
    private static double Saw(double f, double t, int harmonics = 6)
    {
        double s = 0;
        for (int k = 1; k <= harmonics; k++) s += Math.Sin(2 * Math.PI * f * k * t) / k;
        return s * 0.55;
    }

    private static double Square(double f, double t, int harmonics = 5)
    {
        double s = 0;
        for (int k = 1; k <= harmonics * 2; k += 2) s += Math.Sin(2 * Math.PI * f * k * t) / k;
        return s * 0.8;
    }

    private static readonly Random noiseSource = new(1234);
    private static double Noise() => noiseSource.NextDouble() * 2 - 1;

    /// <summary>Scales a clip to a peak of <paramref name="peak"/> and fades its last few milliseconds (one-shots).</summary>
    private static float[] Finish(float[] b, double peak = 0.8, bool fadeOut = true)
    {
        float max = 0;
        foreach (var v in b) max = Math.Max(max, Math.Abs(v));
        if (max > 0) for (int i = 0; i < b.Length; i++) b[i] = (float)(b[i] / max * peak);
        if (fadeOut)
        {
            int n = Math.Min(b.Length, Rate / 100);
            for (int i = 0; i < n; i++) b[b.Length - 1 - i] *= (float)i / n;
        }
        return b;
    }

    private static float[] Click()
    {
        var b = Buffer(0.05);
        Add(b, 0, 0.05, t => Sine(2200, t) * Env(t, 0.001, 0.008) + Noise() * Env(t, 0.0005, 0.003) * 0.5, 1);
        return Finish(b, 0.6);
    }

    private static float[] Chime()
    {
        var b = Buffer(0.9);
        Add(b, 0, 0.9, t => (Sine(Note(19), t) + 0.3 * Sine(Note(19) * 2.01, t)) * Env(t, 0.004, 0.25), 1);
        Add(b, 0.12, 0.78, t => (Sine(Note(26), t) + 0.3 * Sine(Note(26) * 2.01, t)) * Env(t, 0.004, 0.3), 1);
        return Finish(b, 0.7);
    }

    private static float[] Praise()
    {
        var b = Buffer(1.0);
        int[] notes = [3, 7, 10, 15];
        for (int i = 0; i < notes.Length; i++)
        {
            double f = Note(notes[i]), len = i == 3 ? 0.55 : 0.16;
            Add(b, i * 0.11, len, t => (Square(f, t, 3) * 0.5 + Sine(f, t)) * Env(t, 0.005, i == 3 ? 0.22 : 0.08), 1);
        }
        return Finish(b, 0.75);
    }

    private static float[] Penalty()
    {
        var b = Buffer(0.65);
        Add(b, 0, 0.65, t => (Saw(Note(-26), t, 8) + Saw(Note(-26) * 1.02, t, 8)) * (0.75 + 0.25 * Sine(18, t)) * Math.Min(1, (0.65 - t) * 20) * Math.Min(1, t * 200), 1);
        return Finish(b, 0.7);
    }

    private static float[] Crash()
    {
        var b = Buffer(0.7);
        double lp = 0;
        Add(b, 0, 0.7, t =>
        {
            lp += (Noise() - lp) * 0.08;
            double thump = Math.Sin(2 * Math.PI * (70 * t - 40 * t * t)) * Env(t, 0.002, 0.12);
            return thump * 1.2 + lp * 3 * Env(t, 0.001, 0.09);
        }, 1);
        return Finish(b, 0.9);
    }

    private static float[] Horn()
    {
        var b = Buffer(0.7);
        Add(b, 0, 0.7, t => (Square(Note(-4), t, 4) + Square(Note(0), t, 4)) * Math.Min(1, t * 60) * Math.Min(1, (0.7 - t) * 25), 1);
        return Finish(b, 0.7);
    }

    private static float[] Tick()
    {
        var b = Buffer(0.06);
        Add(b, 0, 0.06, t => Sine(1500, t) * Env(t, 0.0005, 0.004) + Sine(420, t) * Env(t, 0.001, 0.012) * 0.6, 1);
        return Finish(b, 0.5);
    }

    /// <summary>One second of a low engine note; every partial has whole cycles in it, so it loops cleanly.</summary>
    private static float[] Engine()
    {
        var b = new float[Rate];
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / Rate;
            double s = Saw(55, t, 10) + 0.5 * Sine(110, t) + 0.25 * Sine(27, t);
            s *= 0.8 + 0.2 * Sine(11, t); // the firing pulse
            b[i] = (float)s;
        }
        return Finish(b, 0.6, fadeOut: false);
    }

    private static float[] Beep()
    {
        var b = Buffer(0.13);
        Add(b, 0, 0.13, t => Sine(1046.5, t) * Math.Min(1, t * 300) * Math.Min(1, (0.13 - t) * 150), 1);
        return Finish(b, 0.55);
    }

    private static float[] Checkpoint()
    {
        var b = Buffer(0.6);
        Add(b, 0, 0.6, t => (Tri(Note(10), t) * 0.6 + Sine(Note(10), t)) * Env(t, 0.003, 0.12), 1);
        Add(b, 0.09, 0.51, t => (Tri(Note(17), t) * 0.6 + Sine(Note(17), t)) * Env(t, 0.003, 0.2), 1);
        return Finish(b, 0.75);
    }

    private static float[] Fanfare()
    {
        var b = Buffer(2.6);
        (int Note, double At, double Len)[] line = [(3, 0, 0.14), (3, 0.15, 0.14), (3, 0.3, 0.14), (10, 0.45, 0.5), (8, 0.95, 0.14), (10, 1.1, 0.14), (15, 1.25, 1.3)];
        foreach (var (n, at, len) in line)
        {
            double f = Note(n);
            Add(b, at, len + 0.05, t => Saw(f, t, 7) * Math.Min(1, t * 80) * Math.Exp(-t / (len * 1.5)) * (1 + 0.05 * Sine(5.5, t)), 0.8);
            Add(b, at, len + 0.05, t => Saw(f / 2, t, 5) * Math.Min(1, t * 80) * Math.Exp(-t / (len * 1.5)), 0.35);
        }
        // A held chord under the last note.
        foreach (var n in new[] { -9, -5, -2 })
            Add(b, 1.25, 1.3, t => Saw(Note(n), t, 4) * Math.Min(1, t * 20) * Math.Exp(-t / 0.9), 0.3);
        return Finish(b, 0.8);
    }

    /// <summary>
    /// A tyre's squeal, looping: a reedy note near 1.1 kHz that wavers, over hiss. The note's partials and
    /// its waver have whole cycles in the loop, so it joins without a click.
    /// </summary>
    private static float[] Squeal()
    {
        var b = new float[Rate];
        double lp = 0, phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / Rate;
            double f = 1100 + 35 * Sine(6, t) + 18 * Sine(13, t);
            phase += f / Rate;
            double note = Math.Sin(2 * Math.PI * phase) + 0.35 * Math.Sin(4 * Math.PI * phase) + 0.15 * Math.Sin(6 * Math.PI * phase);
            lp += (Noise() - lp) * 0.35;
            b[i] = (float)(note * (0.75 + 0.25 * Sine(4, t)) + lp * 0.9);
        }
        // The frequency's waver adds a drift of phase; the last few milliseconds fade into the first.
        int n = Rate / 50;
        for (int i = 0; i < n; i++)
        {
            float w = (float)i / n;
            b[b.Length - n + i] = b[b.Length - n + i] * (1 - w) + b[i] * w;
        }
        return Finish(b, 0.55, fadeOut: false);
    }

    /// <summary>A short knock of the body on something hard: a low thump and a crunch that dies at once.</summary>
    private static float[] Impact()
    {
        var b = Buffer(0.35);
        double lp = 0;
        Add(b, 0, 0.35, t =>
        {
            lp += (Noise() - lp) * 0.25;
            double thump = Math.Sin(2 * Math.PI * (95 * t - 60 * t * t)) * Env(t, 0.001, 0.06);
            return thump * 1.3 + lp * 2.2 * Env(t, 0.0005, 0.035);
        }, 1);
        return Finish(b, 0.85);
    }

    private static float[] Clank()
    {
        var b = Buffer(0.9);
        double[] partials = [523, 1247, 2093, 3220];
        Add(b, 0, 0.9, t =>
        {
            double s = 0;
            for (int k = 0; k < partials.Length; k++) s += Sine(partials[k], t) * Math.Exp(-t / (0.35 / (k + 1))) / (k + 1);
            return s + Noise() * Env(t, 0.0005, 0.004);
        }, 1);
        return Finish(b, 0.75);
    }
}
