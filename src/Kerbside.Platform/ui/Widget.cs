using System.Numerics;
using Kerbside.Platform.Engine;

namespace Kerbside.Platform.UI;

/// <summary>
/// A user-interface element on the 1280 x 720 design canvas. Its rectangle is placed by an anchor on
/// the parent widget's rectangle (or the canvas), a pivot on itself, an offset and a size, all in canvas
/// units. Widgets show and hide with their scene objects.
/// </summary>
public abstract class Widget : Component
{
    public const float CanvasWidth = 1280f;
    public const float CanvasHeight = 720f;

    /// <summary>Point of the parent rectangle the widget hangs from, (0,0) top left to (1,1) bottom right.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>Point of the widget's own rectangle that sits on the anchor.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = new(100, 40);

    /// <summary>Drawing order among siblings; higher draws later (on top).</summary>
    public int Layer { get; set; }

    /// <summary>Keyboard and pad focus goes here when its panel comes up (the first such widget shown, when several are).</summary>
    public bool FocusFirst { get; set; }

    /// <summary>
    /// Whether the widget takes its own place (<see cref="WidgetFill.None"/>), its parent's whole rectangle,
    /// or the canvas less the banner strips now shown: a screen laid out around the banners.
    /// </summary>
    public WidgetFill Fill { get; set; }

    /// <summary>The widget's rectangle on the canvas: x, y of the top-left corner, then width and height.</summary>
    public (Vector2 Min, Vector2 Size) Rect
    {
        get
        {
            switch (Fill)
            {
                case WidgetFill.Parent: return ParentRect();
                case WidgetFill.AroundBanners: return Run.Ads.SafeArea;
            }
            var (pmin, psize) = ParentRect();
            var anchorPoint = pmin + psize * Anchor;
            var min = anchorPoint + Offset - Size * Pivot;
            return (min, Size);
        }
    }

    public bool Contains(Vector2 canvasPoint)
    {
        var (min, size) = Rect;
        return canvasPoint.X >= min.X && canvasPoint.Y >= min.Y && canvasPoint.X < min.X + size.X && canvasPoint.Y < min.Y + size.Y;
    }

    public Vector2 Center
    {
        get { var (min, size) = Rect; return min + size / 2; }
    }

    private (Vector2, Vector2) ParentRect()
    {
        for (var p = Owner.Parent; p is not null; p = p.Parent)
        {
            var w = p.GetComponent<Widget>();
            if (w is not null) return w.Rect;
        }
        return (Vector2.Zero, new Vector2(CanvasWidth, CanvasHeight));
    }
}

public enum TextAlign { Left, Center, Right }

/// <summary>How a widget's rectangle is found: placed by itself, or filling its parent or the room the banners leave.</summary>
public enum WidgetFill { None, Parent, AroundBanners }

/// <summary>Regular or bold type; <see cref="Auto"/> sets titles (40 units and more) in bold.</summary>
public enum FontWeight { Auto, Regular, Bold }

/// <summary>A text label: its text and colour are what the game sets.</summary>
public sealed class Label : Widget
{
    public string Text { get; set; } = "";
    public Rgba Color { get; set; } = Rgba.White;
    public float FontSize { get; set; } = 28;
    public TextAlign Align { get; set; } = TextAlign.Center;

    public FontWeight Weight { get; set; } = FontWeight.Auto;

    /// <summary>A soft drop shadow under light text, so that it reads over the world.</summary>
    public bool Shadow { get; set; } = true;
}

/// <summary>A filled rectangle behind other widgets.</summary>
public sealed class Panel : Widget
{
    public Rgba Color { get; set; } = new(0, 0, 0, 0.6f);

    /// <summary>Corner rounding, 0 (square) to 1 (fully round ends).</summary>
    public float Roundness { get; set; } = 0.2f;

    /// <summary>Clicks on the panel stop here and do not reach what lies beneath.</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>A menu or dialog: keyboard and pad focus move among its buttons, Esc presses its back button.</summary>
    public bool Modal { get; set; }

    /// <summary>How far the panel seems to float: 0 flat, 1 a soft shadow below (full-screen panels cast none).</summary>
    public float Elevation { get; set; } = 1f;

    /// <summary>Brightness difference from top to bottom, 0 (flat) to 1; a little light from above.</summary>
    public float Gradient { get; set; } = 0.12f;
}
