namespace Kerbside.Platform.App;

/// <summary>
/// A short line the window shows for a moment over whatever scene is loaded, in a corner that keeps
/// clear of the HUD ("Screenshot saved: …"). It lives for the run, across scenes; times are real seconds.
/// </summary>
public sealed class ScreenNotice
{
    /// <summary>Seconds a notice stays by default.</summary>
    public const double DefaultSeconds = 2.0;

    public string Text { get; private set; } = "";
    public double Until { get; private set; } = double.NegativeInfinity;

    public void Show(string text, double realNow, double seconds = DefaultSeconds)
    {
        Text = text;
        Until = realNow + seconds;
    }

    /// <summary>The line to show at a real time, or nothing once its time is up.</summary>
    public string? At(double realNow) => realNow < Until ? Text : null;
}
