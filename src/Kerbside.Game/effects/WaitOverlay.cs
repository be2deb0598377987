using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Game.Effects;

/// <summary>
/// A cover over a fixed wait that says what is happening ("Pausing…", "Restarting…") and fills a small
/// bar over the wait's length, counted in game time from the moment the cover is shown.
/// </summary>
public sealed class WaitOverlay : Component
{
    public Label Caption { get; set; } = null!;
    public ImageFill Bar { get; set; } = null!;

    /// <summary>Seconds of game time the wait lasts.</summary>
    public float Seconds { get; set; } = 1f;

    private double shownAt;

    /// <summary>What the cover says for the wait now starting.</summary>
    public void Say(string caption) => Caption.Text = caption;

    /// <summary>How far through its wait the cover is, 0 to 1.</summary>
    public float Progress => Bar.FillAmount;

    protected override void OnShown()
    {
        shownAt = Clock.GameTime;
        Bar.FillAmount = 0;
    }

    protected override void OnUpdate() =>
        Bar.FillAmount = Seconds <= 0 ? 1 : (float)((Clock.GameTime - shownAt) / Seconds);
}
