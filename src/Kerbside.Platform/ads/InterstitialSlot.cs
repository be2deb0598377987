using Kerbside.Platform.UI;

namespace Kerbside.Platform.Ads;

/// <summary>
/// Where the advertising card may stand: inside a screen that already covers the game and counts
/// nothing, such as a loading overlay. The card shows only while a slot is shown, in its rectangle.
/// </summary>
public sealed class InterstitialSlot : Widget
{
    /// <summary>The rectangle of the first shown slot of the scene, if any.</summary>
    public static (System.Numerics.Vector2 Min, System.Numerics.Vector2 Size)? ShownIn(Engine.Scene? scene, List<InterstitialSlot> scratch)
    {
        if (scene is null) return null;
        scratch.Clear();
        scene.FindAll(scratch);
        foreach (var s in scratch)
            if (s.IsActiveAndEnabled) return s.Rect;
        return null;
    }
}
