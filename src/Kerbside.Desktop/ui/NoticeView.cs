using Kerbside.Platform.Ads;
using Kerbside.Platform.App;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using Raylib_cs;

namespace Kerbside.Desktop.UI;

/// <summary>Draws the run's screen notice: a dark pill low in the middle, above the bottom banner's strip.</summary>
internal sealed class NoticeView(UiRenderer ui)
{
    /// <summary>Height of the pill, and its gap above the bottom strip, canvas units.</summary>
    public const float Height = 44f, Above = 14f;

    public void Draw(ScreenNotice notice, double realNow, Func<string, float> width)
    {
        if (notice.At(realNow) is not { } text) return;
        const float size = 22;
        float w = MathF.Min(Widget.CanvasWidth - 80, width(text) + 48);
        float y = Widget.CanvasHeight - AdService.BannerHeight - Above - Height;
        var r = new Rectangle((Widget.CanvasWidth - w) / 2, y, w, Height);
        ui.CardLook(r, 1f, 6, 0.3f, Rgba.Hex("#0d1b2a").WithAlpha(235 / 255f));
        ui.DrawText(text, r, size, Rgba.Hex("#f1faee"), TextAlign.Center, false, false);
    }
}
