using Kerbside.Platform.UI;

namespace Kerbside.Platform.Ads;

/// <summary>
/// Where a tip stands in the banner strip and on the wait's card: a badge as wide as its word (in the
/// player's language, never narrower than "TIP" has it), then the tip's one line. The renderer draws by
/// these measures and the layout check holds every tip to them.
/// </summary>
public static class TipLook
{
    /// <summary>Text sizes of the banner's tip and its badge, canvas units.</summary>
    public const float BannerTextSize = 24f, BannerBadgeSize = 18f;

    /// <summary>The banner's badge: its left edge, its narrowest width, the gap after it; and the room the tip leaves at the strip's end.</summary>
    public const float BannerBadgeLeft = 24f, BannerBadgeMin = 54f, BannerGap = 18f, BannerTextEnd = 24f;

    /// <summary>Text sizes of the card's line and its badge; the badge's narrowest width and height, and the gap after it.</summary>
    public const float CardTextSize = 20f, CardBadgeSize = 15f, CardBadgeMin = 46f, CardBadgeHeight = 26f, CardGap = 12f;

    /// <summary>Room kept each side of the badge's word, as a share of its size.</summary>
    private const float BadgePadding = 0.5f;

    /// <summary>How wide a badge of <paramref name="word"/> is, set bold at <paramref name="size"/>.</summary>
    public static float BadgeWidth(ITextMetrics m, string word, float size, float narrowest) =>
        MathF.Max(narrowest, MathF.Ceiling(m.LineWidth(word, size, true, 1f) + 2 * BadgePadding * size));

    public static float BannerBadgeWidth(ITextMetrics m, string word) => BadgeWidth(m, word, BannerBadgeSize, BannerBadgeMin);

    public static float CardBadgeWidth(ITextMetrics m, string word) => BadgeWidth(m, word, CardBadgeSize, CardBadgeMin);

    /// <summary>Where the banner's tip starts, and how wide it may run.</summary>
    public static float BannerTextLeft(ITextMetrics m, string word) => BannerBadgeLeft + BannerBadgeWidth(m, word) + BannerGap;

    public static float BannerTextWidth(ITextMetrics m, string word) => Widget.CanvasWidth - BannerTextLeft(m, word) - BannerTextEnd;

    /// <summary>Where the card's line starts from the card's left edge, and how wide it may run in a card <paramref name="cardWidth"/> wide.</summary>
    public static float CardTextLeft(ITextMetrics m, string word) => CardBadgeWidth(m, word) + CardGap;

    public static float CardTextWidth(ITextMetrics m, string word, float cardWidth) => cardWidth - CardTextLeft(m, word);

    /// <summary>
    /// Every tip that runs wider than its one line at <paramref name="scale"/> (the window's scale of the
    /// canvas), each named by where it stands and its text.
    /// </summary>
    public static IEnumerable<string> TooWide(ITextMetrics m, AdService ads, float cardWidth, float scale)
    {
        string word = ads.BannerBadge;
        float banner = BannerTextWidth(m, word), card = CardTextWidth(m, word, cardWidth);
        foreach (var t in ads.BannerMessages)
            if (m.LineWidth(t.Text, BannerTextSize, false, scale) is var w && w > banner + LayoutCheck.Slack)
                yield return FormattableString.Invariant($"the banner's tip \"{t.Text}\" is {w:0} wide, its strip has {banner:0}");
        foreach (var t in ads.CardMessages)
            if (m.LineWidth(t.Text, CardTextSize, false, scale) is var w && w > card + LayoutCheck.Slack)
                yield return FormattableString.Invariant($"the card's tip \"{t.Text}\" is {w:0} wide, its line has {card:0}");
    }
}
