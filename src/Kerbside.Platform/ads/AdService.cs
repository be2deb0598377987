using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Platform.Ads;

/// <summary>One of the game's own messages for a banner or the card, and the scenes it suits (none listed: every scene).</summary>
public sealed record AdMessage(string Text, string Title = "", params string[] Scenes)
{
    public bool Suits(string scene) => Scenes.Length == 0 || Array.IndexOf(Scenes, scene) >= 0;
}

/// <summary>
/// The game's own advertising service: two banner strips (slot 0 along the bottom, slot 1 along the top)
/// that show the game's own messages, and a card between scenes. The card never stands over a running
/// game: it shows only inside an <see cref="InterstitialSlot"/> that is shown (a loading overlay), and goes
/// when the slot goes. Every call returns at once and is logged. The state lives for the whole run, across scenes.
/// </summary>
public sealed class AdService
{
    private readonly DiagnosticLog log;
    private readonly bool[] banners = new bool[2];
    private readonly List<string> calls = new();

    public AdService(DiagnosticLog log) => this.log = log;

    /// <summary>Height of a banner strip on the 1280 x 720 canvas.</summary>
    public const float BannerHeight = 56f;

    /// <summary>Seconds of real time the card stays up at most (less when its slot goes first, or the player closes it).</summary>
    public const double InterstitialSeconds = 4.0;

    /// <summary>The messages of the banners and of the card; the game sets them, each with the scenes it suits.</summary>
    public IReadOnlyList<AdMessage> BannerMessages { get; set; } = [];
    public IReadOnlyList<AdMessage> CardMessages { get; set; } = [];

    /// <summary>The word on the banner's badge, in the player's language.</summary>
    public string BannerBadge { get; set; } = "TIP";

    public bool IsBannerShown(int slot) => slot is 0 or 1 && banners[slot];

    /// <summary>
    /// Whether slot 1 draws a strip of its own along the top. Without it the slot is still shown and
    /// hidden as asked (and logged), but draws nothing and takes no room: the screens never move when
    /// it comes and goes, and the bottom strip is the only one.
    /// </summary>
    public bool TopStrip { get; set; } = true;

    /// <summary>True when a banner slot's strip is on the canvas now: shown, and drawn.</summary>
    public bool StripShown(int slot) => IsBannerShown(slot) && (slot == 0 || TopStrip);

    /// <summary>The strip of a banner slot on the canvas: slot 0 along the bottom, slot 1 along the top.</summary>
    public static (Vector2 Min, Vector2 Size) BannerRect(int slot) =>
        (new Vector2(0, slot == 0 ? Widget.CanvasHeight - BannerHeight : 0), new Vector2(Widget.CanvasWidth, BannerHeight));

    /// <summary>The canvas less the banner strips now shown: where screens lay themselves out.</summary>
    public (Vector2 Min, Vector2 Size) SafeArea
    {
        get
        {
            float top = StripShown(1) ? BannerHeight : 0, bottom = StripShown(0) ? BannerHeight : 0;
            return (new Vector2(0, top), new Vector2(Widget.CanvasWidth, Widget.CanvasHeight - top - bottom));
        }
    }

    /// <summary>True while the card is up.</summary>
    public bool InterstitialShowing { get; private set; }
    public double InterstitialShownAt { get; private set; }
    public int InterstitialCount { get; private set; }

    /// <summary>Where the card stands: the rectangle of the slot that holds it, while it shows.</summary>
    public (Vector2 Min, Vector2 Size)? InterstitialPlace { get; private set; }

    /// <summary>Which message the banners show; advanced whenever a banner comes up, so that messages rotate.</summary>
    public int MessageIndex { get; private set; }

    /// <summary>The calls made so far this run, as "show 0", "hide 1", "interstitial".</summary>
    public IReadOnlyList<string> Calls => calls;

    /// <summary>The message a banner slot shows in a scene: the two slots show different ones where two suit.</summary>
    public AdMessage? BannerMessage(int slot, string scene) => Pick(BannerMessages, MessageIndex + slot, scene);

    /// <summary>The card's message in a scene: the next one at each request.</summary>
    public AdMessage? CardMessage(string scene) => Pick(CardMessages, InterstitialCount, scene);

    private static AdMessage? Pick(IReadOnlyList<AdMessage> all, int index, string scene)
    {
        // Counted, then walked, rather than listed: the banners ask every frame.
        int suited = 0;
        for (int i = 0; i < all.Count; i++) if (all[i].Suits(scene)) suited++;
        // A scene no message names (a development scene) may show any.
        bool any = suited == 0;
        int count = any ? all.Count : suited;
        if (count == 0) return null;
        int want = ((index % count) + count) % count;
        for (int i = 0; i < all.Count; i++)
        {
            if (!any && !all[i].Suits(scene)) continue;
            if (want-- == 0) return all[i];
        }
        return null;
    }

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
    /// Asks for the card. It comes up at the host's next tick if a slot is shown then, and stays until
    /// closed, until its slot goes, or for <see cref="InterstitialSeconds"/> of real time; with no slot
    /// shown it is not shown at all. Without a time given, its time starts at that tick.
    /// </summary>
    public void RequestInterstitial(double? realTimeNow = null)
    {
        InterstitialShowing = true;
        InterstitialShownAt = realTimeNow ?? double.NaN;
        InterstitialPlace = null;
        InterstitialCount++;
        Record("interstitial");
    }

    public void CloseInterstitial()
    {
        InterstitialShowing = false;
        InterstitialPlace = null;
    }

    /// <summary>The host calls it every frame with the shown slot's rectangle, if one is shown: the card follows it, or goes.</summary>
    public void Tick(double realTimeNow, (Vector2 Min, Vector2 Size)? slot)
    {
        if (!InterstitialShowing) return;
        if (slot is null) { CloseInterstitial(); return; }
        InterstitialPlace = slot;
        if (double.IsNaN(InterstitialShownAt)) InterstitialShownAt = realTimeNow;
        else if (realTimeNow - InterstitialShownAt >= InterstitialSeconds) CloseInterstitial();
    }

    public void ClearCalls() => calls.Clear();

    private void Record(string call)
    {
        calls.Add(call);
        if (calls.Count > 1000) calls.RemoveRange(0, 500);
        log.Info($"ads: {call}");
    }
}
