using Kerbside.Platform.Engine;

namespace Kerbside.Platform.Ads;

/// <summary>
/// The game's own advertising service: two banner slots (0 at the bottom, 1 at the top) that show the
/// game's own messages, and a full-screen card between scenes. Every call returns at once and is logged.
/// The state lives for the whole run, across scenes.
/// </summary>
public sealed class AdService
{
    private readonly DiagnosticLog log;
    private readonly bool[] banners = new bool[2];
    private readonly List<string> calls = new();

    public AdService(DiagnosticLog log) => this.log = log;

    /// <summary>Height of a banner strip on the 1280 x 720 canvas: slot 0 along the bottom, slot 1 along the top. Screens keep their controls clear of it.</summary>
    public const float BannerHeight = 56f;

    /// <summary>Seconds the card stays up unless the player closes it first.</summary>
    public const double InterstitialSeconds = 4.0;

    public bool IsBannerShown(int slot) => slot is 0 or 1 && banners[slot];

    /// <summary>True while the full-screen card is up.</summary>
    public bool InterstitialShowing { get; private set; }
    public double InterstitialShownAt { get; private set; }
    public int InterstitialCount { get; private set; }

    /// <summary>Which tip the banners and the card show; advanced on every request so that tips rotate.</summary>
    public int MessageIndex { get; private set; }

    /// <summary>The calls made so far this run, as "show 0", "hide 1", "interstitial".</summary>
    public IReadOnlyList<string> Calls => calls;

    public void ShowBanner(int slot) => SetBanner(slot, true);
    public void HideBanner(int slot) => SetBanner(slot, false);

    private void SetBanner(int slot, bool shown)
    {
        if (slot is not (0 or 1))
        {
            log.Warning($"ads: there is no banner slot {slot}");
            return;
        }
        if (shown && !banners[slot]) MessageIndex++;
        banners[slot] = shown;
        Record($"{(shown ? "show" : "hide")} {slot}");
    }

    /// <summary>
    /// Asks for the full-screen card; it shows until closed or for <see cref="InterstitialSeconds"/> of real
    /// time. Without a time given, its time starts at the host's next tick.
    /// </summary>
    public void RequestInterstitial(double? realTimeNow = null)
    {
        InterstitialShowing = true;
        InterstitialShownAt = realTimeNow ?? double.NaN;
        InterstitialCount++;
        MessageIndex++;
        Record("interstitial");
    }

    public void CloseInterstitial() => InterstitialShowing = false;

    /// <summary>Closes the card once its time is up; the host calls it every frame.</summary>
    public void Tick(double realTimeNow)
    {
        if (!InterstitialShowing) return;
        if (double.IsNaN(InterstitialShownAt)) InterstitialShownAt = realTimeNow;
        else if (realTimeNow - InterstitialShownAt >= InterstitialSeconds) InterstitialShowing = false;
    }

    public void ClearCalls() => calls.Clear();

    private void Record(string call)
    {
        calls.Add(call);
        if (calls.Count > 1000) calls.RemoveRange(0, 500);
        log.Info($"ads: {call}");
    }
}
