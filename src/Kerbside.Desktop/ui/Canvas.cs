using System.Numerics;
using Kerbside.Platform.UI;

namespace Kerbside.Desktop.UI;

/// <summary>The 1280 x 720 design canvas fitted into the window, keeping its aspect (bars outside it).</summary>
internal readonly record struct Canvas(float Scale, Vector2 Offset)
{
    public static Canvas Fit(float windowWidth, float windowHeight)
    {
        float scale = MathF.Min(windowWidth / Widget.CanvasWidth, windowHeight / Widget.CanvasHeight);
        if (!(scale > 0)) scale = 1;
        var offset = new Vector2((windowWidth - Widget.CanvasWidth * scale) / 2, (windowHeight - Widget.CanvasHeight * scale) / 2);
        return new Canvas(scale, offset);
    }

    /// <summary>
    /// The window sizes every panel is checked at, each with its scale of the design canvas: the design
    /// size, and the smallest window the game allows.
    /// </summary>
    public static IReadOnlyList<(string Name, float Scale)> CheckedSizes { get; } =
    [
        ("1280x720", 1f),
        ($"{DesktopHost.MinWindowWidth}x{DesktopHost.MinWindowHeight}", Fit(DesktopHost.MinWindowWidth, DesktopHost.MinWindowHeight).Scale),
    ];

    public Vector2 ToCanvas(Vector2 window) => (window - Offset) / Scale;
    public Vector2 ToWindow(Vector2 canvas) => canvas * Scale + Offset;
}
