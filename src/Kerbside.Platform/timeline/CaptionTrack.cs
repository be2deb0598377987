namespace Kerbside.Platform.Timeline;

/// <summary>A caption of a timeline: its text shows from <see cref="Start"/> until just before <see cref="End"/>, seconds.</summary>
public readonly record struct Caption(float Start, float End, string Text);

/// <summary>The captions of a timeline, each fading in at the start of its window and out at its end.</summary>
public sealed class CaptionTrack
{
    private readonly List<Caption> captions = new();

    public IReadOnlyList<Caption> Captions => captions;

    public void Add(Caption caption) => captions.Add(caption);

    /// <summary>Gives caption <paramref name="index"/> new words, keeping its window (a line that depends on how the run went).</summary>
    public void SetText(int index, string text) => captions[index] = captions[index] with { Text = text };

    /// <summary>
    /// The caption showing at <paramref name="time"/> (of overlapping ones, the one added last) and its
    /// opacity, 0 to 1; each fade takes <paramref name="fadeSeconds"/>, or half the window if that is shorter.
    /// </summary>
    public (Caption? Caption, float Alpha) At(float time, float fadeSeconds)
    {
        for (int i = captions.Count - 1; i >= 0; i--)
        {
            var c = captions[i];
            if (time < c.Start || time >= c.End) continue;
            float fade = Math.Min(fadeSeconds, (c.End - c.Start) / 2f);
            if (fade <= 0f) return (c, 1f);
            float alpha = Math.Min((time - c.Start) / fade, (c.End - time) / fade);
            return (c, Math.Clamp(alpha, 0f, 1f));
        }
        return (null, 0f);
    }
}
