using System.Numerics;
using Kerbside.Platform.Ads;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using Raylib_cs;

namespace Kerbside.Desktop.UI;

/// <summary>
/// How the game's own advertising looks: slim banner strips (slot 0 at the bottom, slot 1 at the top)
/// with one of the game's messages, and the card with a driving tip, drawn in the slot that holds it.
/// </summary>
internal sealed class AdsView
{
    private readonly UiRenderer ui;

    public AdsView(UiRenderer ui) => this.ui = ui;

    private UiBatch B => ui.Batch;

    public void Draw(AdService ads, string scene, double realNow)
    {
        for (int slot = 0; slot < 2; slot++)
            if (ads.IsBannerShown(slot)) Banner(slot, ads.BannerMessage(slot, scene), ads.BannerBadge);
        if (CardShown(ads, scene) is { } place) Card(ads.CardMessage(scene)!, place, realNow);
    }

    /// <summary>Where the card stands when it is up with a message for this scene.</summary>
    private static (Vector2 Min, Vector2 Size)? CardShown(AdService ads, string scene) =>
        ads.InterstitialShowing && ads.CardMessage(scene) is not null ? ads.InterstitialPlace : null;

    /// <summary>
    /// Where what the ads draw this frame hides everything under it (canvas units): the banner strips and
    /// the card's body inside its rounded, soft edge. The world is not drawn there.
    /// </summary>
    public static void Occluders(AdService ads, string scene, List<Rectangle> into)
    {
        for (int slot = 0; slot < 2; slot++)
        {
            if (!ads.IsBannerShown(slot)) continue;
            var (min, size) = AdService.BannerRect(slot);
            into.Add(new Rectangle(min.X, min.Y, size.X, size.Y));
        }
        if (CardShown(ads, scene) is { } place)
        {
            var r = new Rectangle(place.Min.X, place.Min.Y, place.Size.X, place.Size.Y);
            UiRenderer.OpaqueBody(r, UiBatch.RadiusOf(CardRoundness, r.Width, r.Height), into);
        }
    }

    private const float CardRoundness = 0.12f;

    private void Banner(int slot, AdMessage? message, string badgeWord)
    {
        var (min, size) = AdService.BannerRect(slot);
        var r = new Rectangle(min.X, min.Y, size.X, size.Y);
        // Opaque, so that the world under a strip need not be drawn at all.
        B.Rect(r.X, r.Y, r.Width, r.Height, UiRenderer.P(29, 43, 54, 255), UiRenderer.P(20, 30, 38, 255));
        B.Rect(r.X, slot == 0 ? r.Y : r.Y + r.Height - 3, r.Width, 3, UiRenderer.P(255, 209, 102, 255));
        if (message is null) return;
        // One "Tip" badge, then the message.
        // As wide as its word: about 11 units a capital at this size, "TIP" in 54.
        var badge = new Rectangle(24, r.Y + 12, MathF.Max(54, 22 + 11 * badgeWord.Length), r.Height - 24);
        B.RoundedRect(badge.X, badge.Y, badge.Width, badge.Height, UiBatch.RadiusOf(0.5f, badge.Width, badge.Height), UiRenderer.P(255, 209, 102, 255));
        ui.DrawText(badgeWord, badge, 18, Rgba.Hex("#1d2b36"), TextAlign.Center, true, false);
        ui.DrawText(message.Text, new Rectangle(badge.X + badge.Width + 18, r.Y, r.Width - badge.Width - 66, r.Height), 24, Rgba.Hex("#f4f1de"), TextAlign.Left, false, true);
    }

    private void Card(AdMessage card, (Vector2 Min, Vector2 Size) place, double realNow)
    {
        var r = new Rectangle(place.Min.X, place.Min.Y, place.Size.X, place.Size.Y);
        ui.CardLook(r, CardRoundness, 16, 0.45f, Rgba.Hex("#f4f1de"));
        float headH = MathF.Min(96, r.Height * 0.4f);
        B.RoundedRect(r.X, r.Y, r.Width, headH, UiBatch.RadiusOf(0.35f, r.Width, headH), UiRenderer.P(42, 157, 143, 255));
        // Square lower corners: the head runs into the card's body.
        B.Rect(r.X, r.Y + headH / 2, r.Width, headH / 2, UiRenderer.P(42, 157, 143, 255));
        ui.DrawIcon(IconKind.SteeringWheel, new Vector2(r.X + headH / 2 + 8, r.Y + headH / 2), headH * 0.55f, Rgba.White, (float)(realNow * 40 % 360));
        ui.DrawText(card.Title, new Rectangle(r.X + headH + 16, r.Y, r.Width - headH - 40, headH), 34, Rgba.White, TextAlign.Left, true, true);
        ui.DrawText(card.Text, new Rectangle(r.X + 40, r.Y + headH + 12, r.Width - 80, r.Height - headH - 24), 26, Rgba.Hex("#264653"), TextAlign.Center, false, false);
    }
}
