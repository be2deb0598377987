/*
 * Checks the clips that SoundBank synthesises, working on the raw float samples that Make returns.
 * One test runs over each name in the bank; others look at the length and harmony of the tunes,
 * the seam of the looping clips and the bytes of the WAV encoding. DominantLow serves the tune
 * test by finding the strongest bass note at a given moment.
 */
using Kerbside.Desktop.Audio;

namespace Kerbside.Tests.Presentation;

public class SoundBankTests
{
    /// <summary>
    /// Built from the bank's own list, so a clip added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Clips() => new(SoundBank.Names);

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_audible_and_never_clips(string name)
    {
        var s = SoundBank.Make(name);
        Assert.NotEmpty(s);
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        Assert.True(rms > 0.03, $"{name} is nearly silent (rms {rms:0.000})");
    }

    [Theory]
    [InlineData("menu_music")]
    [InlineData("drive_music")]
    public void Tunes_last_20_to_40_seconds_and_change_chord_through_the_loop(string name)
    {
        var s = SoundBank.Make(name);
        double seconds = (double)s.Length / SoundBank.Rate;
        Assert.InRange(seconds, 20, 40);
        // Loudness in each second: music all the way, not one note and silence.
        var perSecond = Enumerable.Range(0, (int)seconds).Select(i => s.Skip(i * SoundBank.Rate).Take(SoundBank.Rate).Average(v => Math.Abs(v))).ToList();
        Assert.All(perSecond, a => Assert.True(a > 0.02));
        // Its bass changes: the strongest low note of the first bars differs from later ones.
        Assert.True(DominantLow(s, 0.2) != DominantLow(s, seconds / 2 - 2.0) || DominantLow(s, 0.2) != DominantLow(s, seconds / 4), $"{name} does not move through a chord progression");
    }

    /// <summary>The strongest of the bass notes (A1..A3 semitones) over a quarter second at a time.</summary>
    private static int DominantLow(float[] s, double at)
    {
        // The quarter second from the given time must lie inside the clip, or the sample reads
        // below run past the end of the array.
        int start = (int)(at * SoundBank.Rate), n = SoundBank.Rate / 4;
        int best = 0; double bestPower = -1;
        for (int semi = -36; semi <= -12; semi++)
        {
            double f = SoundBank.Note(semi), re = 0, im = 0;
            for (int i = 0; i < n; i++)
            {
                double ph = 2 * Math.PI * f * i / SoundBank.Rate;
                // Correlates the samples with a cosine and a sine of the note's frequency; the sum
                // of the two squares is its strength whatever its phase.
                re += s[start + i] * Math.Cos(ph); im += s[start + i] * Math.Sin(ph);
            }
            double p = re * re + im * im;
            // The remainder drops the octave: -36, -24 and -12 all give 0, while -25 and -13 give
            // -1. A bass that only leaps an octave therefore does not count as a new chord.
            if (p > bestPower) { bestPower = p; best = semi % 12; }
        }
        return best;
    }

    [Theory]
    [InlineData("engine")]
    [InlineData("menu_music")]
    [InlineData("drive_music")]
    [InlineData("squeal")]
    public void Loops_join_end_to_start_without_a_click(string name)
    {
        Assert.True(SoundBank.Loops(name));
        var s = SoundBank.Make(name);
        // The step across the seam is no bigger than the clip's ordinary steps.
        double seam = Math.Abs(s[0] - s[^1]);
        // Sorts the steps between neighbouring samples and takes the one 99 hundredths of the way
        // up, so a few sharp jumps cannot raise the limit.
        double typical = Enumerable.Range(1, s.Length - 1).Select(i => Math.Abs(s[i] - s[i - 1])).OrderBy(v => v).ElementAt((int)(s.Length * 0.99));
        Assert.True(seam <= typical, $"{name}: seam step {seam:0.000} over the 99th percentile step {typical:0.000}");
    }

    [Fact]
    public void A_wav_holds_the_samples_as_16_bit_mono()
    {
        var wav = SoundBank.Wav([0f, 0.5f, -1f, 1f]);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(SoundBank.Rate, BitConverter.ToInt32(wav, 24));
        Assert.Equal(8, BitConverter.ToInt32(wav, 40));
        // Samples start after the 44-byte header. Full scale is 32767 both ways, so -1 becomes
        // -32767, and 0.5 gives 16383.5, rounded to 16384.
        Assert.Equal([0, 16384, -32767, 32767], Enumerable.Range(0, 4).Select(i => (int)BitConverter.ToInt16(wav, 44 + i * 2)));
    }
}
