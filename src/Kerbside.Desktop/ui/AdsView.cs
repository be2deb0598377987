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

    public void Draw(AdService ads, double realNow)
    {
        for (int slot = 0; slot < 2; slot++)
            if (ads.IsBannerShown(slot)) Banner(slot, ads.MessageIndex + slot);
        if (ads.InterstitialShowing) Card(ads, realNow);
    }

    private void Banner(int slot, int message)
    {
        float y = slot == 0 ? Widget.CanvasHeight - BannerHeight : 0;
        var r = new Rectangle(0, y, Widget.CanvasWidth, BannerHeight);
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, new Color(29, 43, 54, 240), new Color(20, 30, 38, 240));
        Raylib.DrawRectangle(0, (int)(slot == 0 ? y : y + BannerHeight - 3), (int)Widget.CanvasWidth, 3, new Color(255, 209, 102, 255));
        var badge = new Rectangle(24, y + 12, 54, BannerHeight - 24);
        Raylib.DrawRectangleRounded(badge, 0.5f, 12, new Color(255, 209, 102, 255));
        ui.DrawText("TIP", badge, 18, Rgba.Hex("#1d2b36"), TextAlign.Center, true, false);
        UiRenderer.DrawIcon(message % 2 == 0 ? IconKind.SteeringWheel : IconKind.Flag, new Vector2(108, y + BannerHeight / 2), 30, Rgba.Hex("#ffd166"), 0);
        ui.DrawText(AdMessages.BannerText(message), new Rectangle(136, y, Widget.CanvasWidth - 160, BannerHeight), 24, Rgba.Hex("#f4f1de"), TextAlign.Left, false, true);
    }

    private void Card(AdService ads, double realNow)
    {
        Raylib.DrawRectangle(-2000, -2000, 6000, 6000, new Color(10, 18, 26, 200));
        var (title, text) = AdMessages.CardText(ads.MessageIndex);
        var r = new Rectangle(290, 150, 700, 420);
        UiRenderer.SoftShadow(r, 0.12f, 16, 0.45f);
        Raylib.DrawRectangleRounded(r, 0.12f, 16, new Color(244, 241, 222, 255));
        var head = new Rectangle(r.X, r.Y, r.Width, 120);
        Raylib.DrawRectangleRounded(head, 0.35f, 16, new Color(42, 157, 143, 255));
        Raylib.DrawRectangle((int)r.X, (int)(r.Y + 60), (int)r.Width, 60, new Color(42, 157, 143, 255));
        UiRenderer.DrawIcon(IconKind.SteeringWheel, new Vector2(r.X + 70, r.Y + 60), 64, Rgba.White, (float)(realNow * 40 % 360));
        ui.DrawText(title, new Rectangle(r.X + 120, r.Y, r.Width - 150, 120), 40, Rgba.White, TextAlign.Left, true, true);
        ui.DrawText(text, new Rectangle(r.X + 60, r.Y + 150, r.Width - 120, 150), 30, Rgba.Hex("#264653"), TextAlign.Center, false, false);
        ui.DrawText("Click anywhere to continue", new Rectangle(r.X, r.Y + 320, r.Width, 40), 22, Rgba.Hex("#6b7b83"), TextAlign.Center, false, false);
        // What is left of its time, as a draining bar.
        double left = Math.Clamp(1 - (realNow - ads.InterstitialShownAt) / AdService.InterstitialSeconds, 0, 1);
        var bar = new Rectangle(r.X + 60, r.Y + r.Height - 40, r.Width - 120, 10);
        Raylib.DrawRectangleRounded(bar, 1, 8, new Color(0, 0, 0, 40));
        Raylib.DrawRectangleRounded(new Rectangle(bar.X, bar.Y, MathF.Max(10, bar.Width * (float)left), bar.Height), 1, 8, new Color(244, 162, 97, 255));
    }
}
