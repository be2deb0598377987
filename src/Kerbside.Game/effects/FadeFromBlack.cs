using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Game.Effects;

/// <summary>
/// The black panel: the scene opens from black, fading to clear over the first moments of the
/// cut-scene; the end of the cut-scene hides the panel for good.
/// </summary>
public sealed class FadeFromBlack : Component
{
    /// <summary>Seconds of game time the fade from black takes.</summary>
    public const float FadeSeconds = 1.2f;

    private float t;

    protected override void OnShown()
    {
        t = 0f;
        Apply();
    }

    protected override void OnUpdate()
    {
        t += Clock.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (GetComponent<Panel>() is { } p) p.Color = Rgba.Black.WithAlpha(1f - MathUtil.Clamp01(t / FadeSeconds));
    }
}
