using System.Numerics;
using Kerbside.Game.Effects;
using Kerbside.Platform.Ads;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Game.Scenes.Kit;

/// <summary>
/// The look of the game's screens (menu, HUD, panels) and the rules that keep its layout tidy: one palette, one button height, one gap,
/// and rows, columns and grids that centre what they place. Sizes and offsets are canvas units
/// (1280 x 720).
/// </summary>
internal static class UiKit
{
    public static readonly Rgba Clear = Rgba.Clear;
    public static readonly Rgba Card = Rgba.Hex("#12263acc");
    /// <summary>
    /// The card of a screen over a level (pause, result, lesson report): opaque, of the colour the
    /// translucent card shows over the dimmed world, so that the world need not be drawn under it.
    /// </summary>
    public static readonly Rgba ScreenCard = Rgba.Hex("#142638");
    public static readonly Rgba Dim = new(0.03f, 0.07f, 0.11f, 0.72f);
    public static readonly Rgba Night = Rgba.Hex("#0d1b2a");
    public static readonly Rgba Primary = Rgba.Hex("#2a9d8f");
    public static readonly Rgba Secondary = Rgba.Hex("#3d5a80");
    public static readonly Rgba Accent = Rgba.Hex("#f4a261");
    public static readonly Rgba Danger = Rgba.Hex("#e76f51");
    public static readonly Rgba Gold = Rgba.Hex("#ffd166");
    public static readonly Rgba Paper = Rgba.Hex("#f1faee");

    /// <summary>Height of a menu button; large enough for a finger.</summary>
    public const float ButtonHeight = 76f;

    /// <summary>Width of a wide menu button.</summary>
    public const float WideButton = 340f;

    /// <summary>Side of a square icon button.</summary>
    public const float IconButton = 76f;

    /// <summary>Space between neighbouring widgets.</summary>
    public const float Gap = 18f;

    /// <summary>Space between a screen's edge and what sits along it.</summary>
    public const float Margin = 28f;

    public const float TitleSize = 56f;
    public const float HeadingSize = 38f;
    public const float BodySize = 28f;

    /// <summary>
    /// A panel filling its parent (the room the banners leave, for the game's screens): a menu screen
    /// (modal, so keys and pad move among its buttons) or a cover.
    /// </summary>
    public static Panel Screen(Scene s, string name, SceneObject parent, Rgba color, bool blocksPointer, int layer = 0)
    {
        var p = s.CreateObject(name, parent).AddComponent<Panel>();
        p.Fill = WidgetFill.Parent;
        p.Size = new(Widget.CanvasWidth, Widget.CanvasHeight);
        p.Color = color;
        p.Roundness = 0;
        p.Modal = true;
        p.BlocksPointer = blocksPointer;
        p.Layer = layer;
        return p;
    }

    /// <summary>A rounded card hung from <paramref name="anchor"/> of its parent (its pivot the same point of itself).</summary>
    public static Panel CardAt(Scene s, string name, SceneObject parent, Vector2 anchor, Vector2 offset, Vector2 size, Rgba? color = null)
    {
        var p = s.CreateObject(name, parent).AddComponent<Panel>();
        p.Anchor = anchor;
        p.Pivot = anchor;
        p.Offset = offset;
        p.Size = size;
        p.Color = color ?? Card;
        p.Roundness = 0.12f;
        return p;
    }

    public static Label Text(Scene s, string name, SceneObject parent, string text, float fontSize, Vector2 size, Vector2 offset = default, Rgba? color = null, TextAlign align = TextAlign.Center)
    {
        var l = s.CreateObject(name, parent).AddComponent<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Size = size;
        l.Offset = offset;
        l.Color = color ?? Paper;
        l.Align = align;
        return l;
    }

    /// <summary>A button that runs <paramref name="actions"/> in order when pressed.</summary>
    public static Button Button(Scene s, string name, SceneObject parent, string text, IconKind icon, Vector2 size, Rgba color, params Action[] actions)
    {
        var b = s.CreateObject(name, parent).AddComponent<Button>();
        b.Text = text;
        b.Icon = icon;
        b.Size = size;
        b.Color = color;
        b.FontSize = size.Y >= ButtonHeight ? BodySize + 2 : BodySize;
        foreach (var a in actions) b.Clicked += a;
        return b;
    }

    /// <summary>
    /// A tall button with its icon above its caption (mode cards, scheme choices): the two stack in the
    /// middle, <paramref name="lift"/> units above it, leaving the corners free for a marker.
    /// </summary>
    public static Button Tile(Scene s, string name, SceneObject parent, string text, IconKind icon, Vector2 size, Rgba color, float iconSide,
        float fontSize, float lift, params Action[] actions)
    {
        var b = Button(s, name, parent, "", IconKind.None, size, color, actions);
        float textHigh = MathF.Ceiling(fontSize * 1.25f);
        float top = (size.Y - (iconSide + 8 + textHigh)) / 2 - lift;
        Icon(s, "tile icon", b.Owner, icon, iconSide, new(0.5f, 0), new(0, top), Paper);
        var caption = Text(s, "tile text", b.Owner, text, fontSize, new(size.X - 2 * ButtonFace.Padding, textHigh), new(0, top + iconSide + 8));
        caption.Anchor = caption.Pivot = new(0.5f, 0);
        caption.Weight = FontWeight.Bold;
        return b;
    }

    public static Icon Icon(Scene s, string name, SceneObject parent, IconKind kind, float side, Vector2 anchor, Vector2 offset, Rgba? color = null)
    {
        var i = s.CreateObject(name, parent).AddComponent<Icon>();
        i.Kind = kind;
        i.Size = new(side, side);
        i.Anchor = anchor;
        i.Pivot = anchor;
        i.Offset = offset;
        i.Color = color ?? Paper;
        return i;
    }

    /// <summary>
    /// Makes an object a clear parent that fills the canvas less the banner strips now shown, so that
    /// the screens under it lay themselves out around the banners; <paramref name="layer"/> puts them on a layer.
    /// </summary>
    public static Panel AroundBanners(SceneObject o, int layer = 0)
    {
        var p = o.AddComponent<Panel>();
        p.Fill = WidgetFill.AroundBanners;
        p.Color = Clear;
        p.Elevation = 0;
        p.Layer = layer;
        return p;
    }

    /// <summary>The back button of a screen, top left: Esc and the pad's B press it.</summary>
    public static Button BackButton(Scene s, SceneObject screen, string name, params Action[] actions) =>
        BackButton(s, screen, name, Margin, actions);

    /// <summary>The back button, <paramref name="top"/> units below the screen's top edge.</summary>
    public static Button BackButton(Scene s, SceneObject screen, string name, float top, params Action[] actions)
    {
        var b = Button(s, name, screen, "", IconKind.Back, new(IconButton, IconButton), Secondary, actions);
        b.IsBack = true;
        b.Anchor = b.Pivot = new(0, 0);
        b.Offset = new(Margin, top);
        return b;
    }

    /// <summary>A screen's title, top centre.</summary>
    public static Label Title(Scene s, SceneObject screen, string text, float top = Margin)
    {
        // Wide enough for a long language's title, clear of the back button and the coin badge.
        var l = Text(s, "title", screen, text, HeadingSize + 6, new(800, IconButton), new(0, top), Gold);
        l.Anchor = l.Pivot = new(0.5f, 0);
        return l;
    }

    /// <summary>The coin balance, top right of a screen; returns the label that shows the number.</summary>
    public static Label CoinBadge(Scene s, SceneObject screen, string name)
    {
        var badge = CardAt(s, name, screen, new(1, 0), new(-Margin, Margin), new(220, IconButton), Night);
        badge.Roundness = 1f;
        Icon(s, "coin", badge.Owner, IconKind.Coin, 48, new(0, 0.5f), new(16, 0), Gold);
        var l = Text(s, "coins", badge.Owner, "0", HeadingSize, new(140, 56), new(-18, 0), Gold, TextAlign.Right);
        l.Anchor = l.Pivot = new(1, 0.5f);
        return l;
    }

    /// <summary>Size of the advertising card's place inside a wait's card: one line under the wait's bar.</summary>
    public static readonly Vector2 CardSlot = new(580, 34);

    /// <summary>Height of a wait's card, and of it with the line for a tip under its bar.</summary>
    public const float WaitHeadHeight = 160f, WaitHeadWithTip = 204f;

    /// <summary>
    /// A cover over a fixed wait of <paramref name="seconds"/>: dimmed, taking the pointer, with a card
    /// in the middle that has an icon, what is happening and a bar filling over the wait; with
    /// <paramref name="cardSlot"/> the card has a line under its bar where the advertising card (one line
    /// of a tip) may stand while the cover is up. Hidden until shown.
    /// </summary>
    public static WaitOverlay Wait(Scene s, string name, SceneObject parent, Rgba dim, IconKind icon, string caption, float seconds,
        bool cardSlot, int layer = 0)
    {
        var screen = Screen(s, name, parent, dim, blocksPointer: true, layer: layer).Owner;
        // A dark card behind what the wait says, so that nothing of the game shows through the words.
        var head = s.CreateObject("wait head", screen).AddComponent<Panel>();
        head.Color = Night.WithAlpha(0.92f);
        head.Roundness = 0.3f;
        head.Size = new(640, cardSlot ? WaitHeadWithTip : WaitHeadHeight);
        head.Anchor = head.Pivot = new(0.5f, 0.5f);
        Icon(s, "icon", head.Owner, icon, 48, new(0.5f, 0), new(0, 14), Gold);
        var text = Text(s, "wait text", head.Owner, caption, HeadingSize, new(600, 56), new(0, 66));
        text.Anchor = text.Pivot = new(0.5f, 0);
        var bar = s.CreateObject("wait bar", head.Owner).AddComponent<ImageFill>();
        bar.Anchor = bar.Pivot = new(0.5f, 0);
        bar.Offset = new(0, 132);
        bar.Size = new(320, 12);
        bar.Color = Gold;
        bar.FillAmount = 0;
        if (cardSlot)
        {
            var slot = s.CreateObject("card slot", head.Owner).AddComponent<InterstitialSlot>();
            slot.Anchor = slot.Pivot = new(0.5f, 0);
            slot.Offset = new(0, 156);
            slot.Size = CardSlot;
        }
        var wait = screen.AddComponent<WaitOverlay>();
        wait.Caption = text;
        wait.Bar = bar;
        wait.Seconds = seconds;
        screen.SetActive(false);
        return wait;
    }

    /// <summary>Places widgets side by side, centred on the parent at <paramref name="y"/> (from the parent's middle).</summary>
    public static void Row(IReadOnlyList<Widget> items, float gap, float y = 0f)
    {
        float total = -gap;
        foreach (var w in items) total += w.Size.X + gap;
        float x = -total / 2;
        foreach (var w in items)
        {
            w.Anchor = new(0.5f, 0.5f);
            w.Pivot = new(0f, 0.5f);
            w.Offset = new(x, y);
            x += w.Size.X + gap;
        }
    }

    /// <summary>Stacks widgets top to bottom from <paramref name="top"/> (below the parent's top edge), centred at <paramref name="x"/>.</summary>
    public static void Column(IReadOnlyList<Widget> items, float gap, float top, float x = 0f)
    {
        float y = top;
        foreach (var w in items)
        {
            w.Anchor = new(0.5f, 0f);
            w.Pivot = new(0.5f, 0f);
            w.Offset = new(x, y);
            y += w.Size.Y + gap;
        }
    }

    /// <summary>Rows of <paramref name="columns"/> widgets of one size, each row centred, the block centred on the parent at <paramref name="y"/>.</summary>
    public static void Grid(IReadOnlyList<Widget> items, int columns, float gap, float y = 0f)
    {
        if (items.Count == 0) return;
        int rows = (items.Count + columns - 1) / columns;
        float cell = items[0].Size.Y;
        float top = y - (rows * cell + (rows - 1) * gap) / 2 + cell / 2;
        for (int r = 0; r < rows; r++)
        {
            var row = items.Skip(r * columns).Take(columns).ToList();
            Row(row, gap, top + r * (cell + gap));
        }
    }
}
