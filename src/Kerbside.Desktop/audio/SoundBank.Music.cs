namespace Kerbside.Desktop.Audio;

internal static partial class SoundBank
{
    /// <summary>A chord as semitones from A4 (root first).</summary>
    private readonly record struct Chord(int Root, int Third, int Fifth);

    // C major, A minor, F major, G major, a little below middle C.
    private static readonly Chord C = new(-9, -5, -2), Am = new(-12, -9, -5), F = new(-16, -12, -9), G = new(-14, -10, -7), Em = new(-17, -14, -10);

    /// <summary>The menu tune: 120 beats a minute, 16 bars (32 s), C–Am–F–G, pads, a plucked bass, a bell melody, soft drums.</summary>
    private static float[] MenuMusic()
    {
        const double beat = 0.5;
        Chord[] prog = [C, C, Am, Am, F, F, G, G, C, C, Am, Am, F, G, C, C];
        var b = new float[(int)(prog.Length * 4 * beat * Rate)];
        for (int bar = 0; bar < prog.Length; bar++)
        {
            var ch = prog[bar];
            double t0 = bar * 4 * beat;
            foreach (var n in new[] { ch.Root, ch.Third, ch.Fifth })
            {
                double f = Note(n + 12);
                Add(b, t0, 4 * beat + 0.4, t => (Sine(f, t) + 0.25 * Tri(f * 2, t)) * Math.Min(1, t / 0.25) * Math.Min(1, (4 * beat + 0.4 - t) / 0.4), 0.07, wrap: true);
            }
            for (int q = 0; q < 4; q++)
            {
                double fb = Note(ch.Root - 12 + (q == 2 ? 7 : 0));
                Add(b, t0 + q * beat, beat, t => (Tri(fb, t) + 0.4 * Sine(fb * 2, t)) * Env(t, 0.005, 0.18), 0.22, wrap: true);
                // A gentle kick on 1 and 3, a shaker on the off-beats.
                if (q % 2 == 0) Add(b, t0 + q * beat, 0.25, t => Math.Sin(2 * Math.PI * (90 * t - 100 * t * t)) * Env(t, 0.002, 0.07), 0.35, wrap: true);
                Add(b, t0 + q * beat + beat / 2, 0.06, t => Noise() * Env(t, 0.002, 0.015), 0.05, wrap: true);
            }
            // Melody: a bell line on the chord tones, different in the second half.
            int[] pattern = bar < 8 ? [0, 2, 1, 2] : [2, 1, 0, 1];
            int[] tones = [ch.Root + 24, ch.Third + 24, ch.Fifth + 24];
            for (int q = 0; q < 4; q++)
            {
                if ((bar + q) % 4 == 3) continue;
                double f = Note(tones[pattern[q]]);
                Add(b, t0 + q * beat, 0.9, t => (Sine(f, t) + 0.2 * Sine(f * 3, t)) * Env(t, 0.004, 0.3), 0.09, wrap: true);
            }
        }
        return Finish(b, 0.55, fadeOut: false);
    }

    /// <summary>The driving tune: 132 beats a minute, 16 bars (about 29 s), Am–F–C–G, eighth-note bass, hats and a lead riff.</summary>
    private static float[] DriveMusic()
    {
        const double beat = 60.0 / 132;
        Chord[] prog = [Am, Am, F, F, C, C, G, G, Am, F, C, G, Am, F, Em, G];
        var b = new float[(int)(prog.Length * 4 * beat * Rate)];
        for (int bar = 0; bar < prog.Length; bar++)
        {
            var ch = prog[bar];
            double t0 = bar * 4 * beat;
            for (int e = 0; e < 8; e++)
            {
                double fb = Note(ch.Root - 12 + (e % 4 == 3 ? 12 : 0));
                Add(b, t0 + e * beat / 2, beat / 2, t => Saw(fb, t, 6) * Env(t, 0.004, 0.12), 0.16, wrap: true);
                Add(b, t0 + e * beat / 2, 0.05, t => Noise() * Env(t, 0.001, 0.01), e % 2 == 1 ? 0.07 : 0.035, wrap: true);
            }
            for (int q = 0; q < 4; q++)
            {
                if (q % 2 == 0) Add(b, t0 + q * beat, 0.3, t => Math.Sin(2 * Math.PI * (100 * t - 120 * t * t)) * Env(t, 0.002, 0.09), 0.45, wrap: true);
                else Add(b, t0 + q * beat, 0.18, t => (Noise() * 0.8 + Sine(190, t) * 0.4) * Env(t, 0.002, 0.05), 0.16, wrap: true);
            }
            foreach (var n in new[] { ch.Root, ch.Third, ch.Fifth })
            {
                double f = Note(n + 12);
                Add(b, t0, 4 * beat, t => Saw(f, t, 3) * Math.Min(1, t / 0.05) * Math.Exp(-t / 1.2), 0.045, wrap: true);
            }
            // A lead riff every other bar: up the chord and back.
            if (bar % 2 == 1 || bar >= 8)
            {
                int[] riff = [ch.Root + 24, ch.Third + 24, ch.Fifth + 24, ch.Third + 24, ch.Fifth + 24, ch.Root + 36];
                for (int i = 0; i < riff.Length; i++)
                {
                    double f = Note(riff[i]);
                    Add(b, t0 + i * beat / 2 + beat, beat * 0.6, t => (Square(f, t, 3) * 0.6 + Sine(f, t)) * Env(t, 0.003, 0.12), 0.075, wrap: true);
                }
            }
        }
        return Finish(b, 0.55, fadeOut: false);
    }

    /// <summary>A clip as a 16-bit mono WAV file in memory.</summary>
    public static byte[] Wav(float[] samples)
    {
        using var ms = new MemoryStream(44 + samples.Length * 2);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767));
        w.Flush();
        return ms.ToArray();
    }
}
