using Kerbside.Platform.Tween;
using Kerbside.Platform.UI;

namespace Kerbside.Game.Garage;

/// <summary>What a stat bar's tween animates: the bar grows from empty to the fill it was given when the tween restarted.</summary>
public static class StatBar
{
    public static void Grow(TweenPlayer tween, ImageFill bar)
    {
        int seen = -1;
        float goal = 0f;
        tween.Apply = p =>
        {
            // Each restart begins from the fill the garage has just set.
            if (tween.RestartCount != seen)
            {
                seen = tween.RestartCount;
                goal = bar.FillAmount;
            }
            bar.FillAmount = goal * p;
        };
    }
}
