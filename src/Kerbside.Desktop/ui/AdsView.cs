using System.Numerics;
using Kerbside.Platform.Ads;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using Raylib_cs;

namespace Kerbside.Desktop.UI;

/// <summary>
/// How the game's own advertising looks: slim banner strips (slot 0 at the bottom, slot 1 at the top)
/// with one of the game's messages, and the full-screen card with a driving tip.
/// </summary>
internal sealed class AdsView
{
    /// <summary>Height of a banner strip in canvas units.</summary>
    public const float BannerHeight = Platform.Ads.AdService.BannerHeight;

    private readonly UiRenderer ui;

    public AdsView(UiRenderer ui) => this.ui = ui;

    private UiBatch B => ui.Batch;

    public void Draw(AdService ads, double realNow)
    {
        for (int slot = 0; slot < 2; slot++)
            if (ads.IsBannerShown(slot)) Banner(slot, ads.MessageIndex + slot);
        if (ads.InterstitialShowing) Card(ads, realNow);
    }

    private void Banner(int slot, int message)
    {
        float y = slot == 0 ? Widget.CanvasHeight - BannerHeight : 0;
        B.Rect(0, y, Widget.CanvasWidth, BannerHeight, UiRenderer.P(29, 43, 54, 240), UiRenderer.P(20, 30, 38, 240));
        B.Rect(0, slot == 0 ? y : y + BannerHeight - 3, Widget.CanvasWidth, 3, UiRenderer.P(255, 209, 102, 255));
        var badge = new Rectangle(24, y + 12, 54, BannerHeight - 24);
        B.RoundedRect(badge.X, badge.Y, badge.Width, badge.Height, UiBatch.RadiusOf(0.5f, badge.Width, badge.Height), UiRenderer.P(255, 209, 102, 255));
        ui.DrawText("TIP", badge, 18, Rgba.Hex("#1d2b36"), TextAlign.Center, true, false);
        ui.DrawIcon(message % 2 == 0 ? IconKind.SteeringWheel : IconKind.Flag, new Vector2(108, y + BannerHeight / 2), 30, Rgba.Hex("#ffd166"), 0);
        ui.DrawText(AdMessages.BannerText(message), new Rectangle(136, y, Widget.CanvasWidth - 160, BannerHeight), 24, Rgba.Hex("#f4f1de"), TextAlign.Left, false, true);
    }

    private void Card(AdService ads, double realNow)
    {
        var (title, text) = AdMessages.CardText(ads.MessageIndex);
        var r = new Rectangle(290, 150, 700, 420);
        // The dimming goes round the card's solid middle, which covers it anyway: a fifth of the screen
        // that would be blended twice for nothing.
        float inset = UiBatch.RadiusOf(0.12f, r.Width, r.Height) + 1;
        B.RectAround(new Rectangle(-2000, -2000, 6000, 6000),
            new Rectangle(r.X + inset, r.Y + inset, r.Width - 2 * inset, r.Height - 2 * inset), UiRenderer.P(10, 18, 26, 200));
        ui.CardLook(r, 0.12f, 16, 0.45f, Rgba.Hex("#f4f1de"));
        var head = new Rectangle(r.X, r.Y, r.Width, 120);
        B.RoundedRect(head.X, head.Y, head.Width, head.Height, UiBatch.RadiusOf(0.35f, head.Width, head.Height), UiRenderer.P(42, 157, 143, 255));
        B.Rect(r.X, r.Y + 60, r.Width, 60, UiRenderer.P(42, 157, 143, 255));
        ui.DrawIcon(IconKind.SteeringWheel, new Vector2(r.X + 70, r.Y + 60), 64, Rgba.White, (float)(realNow * 40 % 360));
        ui.DrawText(title, new Rectangle(r.X + 120, r.Y, r.Width - 150, 120), 40, Rgba.White, TextAlign.Left, true, true);
        ui.DrawText(text, new Rectangle(r.X + 60, r.Y + 150, r.Width - 120, 150), 30, Rgba.Hex("#264653"), TextAlign.Center, false, false);
        ui.DrawText("Click anywhere to continue", new Rectangle(r.X, r.Y + 320, r.Width, 40), 22, Rgba.Hex("#6b7b83"), TextAlign.Center, false, false);
        // What is left of its time, as a draining bar.
        double left = Math.Clamp(1 - (realNow - ads.InterstitialShownAt) / AdService.InterstitialSeconds, 0, 1);
        var bar = new Rectangle(r.X + 60, r.Y + r.Height - 40, r.Width - 120, 10);
        B.RoundedRect(bar.X, bar.Y, bar.Width, bar.Height, 5, UiRenderer.P(0, 0, 0, 40));
        B.RoundedRect(bar.X, bar.Y, MathF.Max(10, bar.Width * (float)left), bar.Height, 5, UiRenderer.P(244, 162, 97, 255));
    }
}
