using System.Numerics;
using Kerbside.Platform.Ads;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using Raylib_cs;

namespace Kerbside.Desktop.UI;

/// <summary>
/// How the game's own advertising looks: a slim banner strip (slot 0 at the bottom, and slot 1 at the
/// top when it draws one) with one of the game's tips, and the card: one calm line of a tip in the
/// slot that holds it, inside a wait's card.
/// </summary>
internal sealed class AdsView
{
    private readonly UiRenderer ui;
    private readonly ITextMetrics metrics;

    public AdsView(UiRenderer ui, ITextMetrics metrics) => (this.ui, this.metrics) = (ui, metrics);

    private UiBatch B => ui.Batch;

    public void Draw(AdService ads, string scene, double realNow)
    {
        for (int slot = 0; slot < 2; slot++)
            if (ads.StripShown(slot)) Banner(slot, ads.BannerMessage(slot, scene), ads.BannerBadge);
        if (CardShown(ads, scene) is { } place) Card(ads.CardMessage(scene)!, place, ads.BannerBadge);
    }

    /// <summary>Where the card stands when it is up with a message for this scene.</summary>
    private static (Vector2 Min, Vector2 Size)? CardShown(AdService ads, string scene) =>
        ads.InterstitialShowing && ads.CardMessage(scene) is not null ? ads.InterstitialPlace : null;

    /// <summary>
    /// Where what the ads draw this frame hides everything under it (canvas units): the banner strips.
    /// The world is not drawn there.
    /// </summary>
    public static void Occluders(AdService ads, string scene, List<Rectangle> into)
    {
        for (int slot = 0; slot < 2; slot++)
        {
            if (!ads.StripShown(slot)) continue;
            var (min, size) = AdService.BannerRect(slot);
            into.Add(new Rectangle(min.X, min.Y, size.X, size.Y));
        }
    }

    private void Banner(int slot, AdMessage? message, string word)
    {
        var (min, size) = AdService.BannerRect(slot);
        var r = new Rectangle(min.X, min.Y, size.X, size.Y);
        // Opaque, so that the world under a strip need not be drawn at all.
        B.Rect(r.X, r.Y, r.Width, r.Height, UiRenderer.P(29, 43, 54, 255), UiRenderer.P(20, 30, 38, 255));
        B.Rect(r.X, slot == 0 ? r.Y : r.Y + r.Height - 3, r.Width, 3, UiRenderer.P(255, 209, 102, 255));
        if (message is null) return;
        // One "Tip" badge as wide as its word, then the message.
        var badge = new Rectangle(TipLook.BannerBadgeLeft, r.Y + 12, TipLook.BannerBadgeWidth(metrics, word), r.Height - 24);
        B.RoundedRect(badge.X, badge.Y, badge.Width, badge.Height, UiBatch.RadiusOf(0.5f, badge.Width, badge.Height), UiRenderer.P(255, 209, 102, 255));
        ui.DrawText(word, badge, TipLook.BannerBadgeSize, Rgba.Hex("#1d2b36"), TextAlign.Center, true, false);
        float left = TipLook.BannerTextLeft(metrics, word);
        ui.DrawText(message.Text, new Rectangle(left, r.Y, r.Width - left - TipLook.BannerTextEnd, r.Height), TipLook.BannerTextSize, Rgba.Hex("#f4f1de"), TextAlign.Left, false, true);
    }

    // The card: a "Tip" badge and one line of the tip, in the slot's line of the wait's card.
    private void Card(AdMessage card, (Vector2 Min, Vector2 Size) place, string word)
    {
        var r = new Rectangle(place.Min.X, place.Min.Y, place.Size.X, place.Size.Y);
        var badge = new Rectangle(r.X, r.Y + (r.Height - TipLook.CardBadgeHeight) / 2, TipLook.CardBadgeWidth(metrics, word), TipLook.CardBadgeHeight);
        B.RoundedRect(badge.X, badge.Y, badge.Width, badge.Height, UiBatch.RadiusOf(0.5f, badge.Width, badge.Height), UiRenderer.P(255, 209, 102, 255));
        ui.DrawText(word, badge, TipLook.CardBadgeSize, Rgba.Hex("#1d2b36"), TextAlign.Center, true, false);
        float left = TipLook.CardTextLeft(metrics, word);
        ui.DrawText(card.Text, new Rectangle(r.X + left, r.Y, r.Width - left, r.Height), TipLook.CardTextSize, Rgba.Hex("#f4f1de"), TextAlign.Left, false, true);
    }
}
