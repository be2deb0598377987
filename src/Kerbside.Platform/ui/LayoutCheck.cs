using System.Numerics;
using Kerbside.Platform.Ads;
using Kerbside.Platform.Engine;

namespace Kerbside.Platform.UI;

/// <summary>
/// Checks what a scene shows now as the window would draw it at a window scale, and names what is
/// wrong: a label's text wider or taller than its widget (wrapped as the renderer wraps it), a
/// button's icon and text wider than the button, text or an icon leaving the card or button it is on,
/// text running into other text or an icon, text under a card drawn over it or under the advertising
/// card's place, two widgets that take the pointer overlapping, or one of them (or any text) under a
/// banner strip that is shown. Only what is in view counts: what lies beneath the topmost cover (a
/// dimmed screen that takes the pointer) is out of sight and is checked in its own state.
/// </summary>
public static class LayoutCheck
{
    /// <summary>How far, in canvas units, a measure may pass a limit before it counts (rounding).</summary>
    public const float Slack = 0.5f;

    private readonly record struct Box(float X, float Y, float W, float H)
    {
        public float Right => X + W;
        public float Bottom => Y + H;
        public static Box Of((Vector2 Min, Vector2 Size) r) => new(r.Min.X, r.Min.Y, r.Size.X, r.Size.Y);
        public bool Overlaps(Box o) => MathF.Min(Right, o.Right) - MathF.Max(X, o.X) > Slack && MathF.Min(Bottom, o.Bottom) - MathF.Max(Y, o.Y) > Slack;
        public bool Inside(Box o) => X >= o.X - Slack && Y >= o.Y - Slack && Right <= o.Right + Slack && Bottom <= o.Bottom + Slack;
        public override string ToString() => FormattableString.Invariant($"({X:0},{Y:0} {W:0}x{H:0})");
    }

    /// <summary>Something drawn: a widget's text or its icon.</summary>
    private readonly record struct Ink(Widget Owner, Box Box, string What);

    public static List<string> Run(Scene scene, ITextMetrics metrics, float scale)
    {
        var problems = new List<string>();
        var shown = UiSystem.DrawOrder(scene);
        int from = 0;
        for (int i = 0; i < shown.Count; i++)
            if (IsCover(shown[i])) from = i;
        var view = shown.Skip(from).ToList();
        var drawn = new Dictionary<Widget, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < shown.Count; i++) drawn[shown[i]] = i;

        var inks = new List<Ink>();
        foreach (var w in view) Measure(w, metrics, scale, inks, problems);

        // Inside the card or button each thing is drawn on.
        foreach (var ink in inks)
        {
            var (surface, box) = SurfaceOf(ink.Owner, includeSelf: ink.What == "icon" && ink.Owner is Button);
            if (!ink.Box.Inside(box)) problems.Add($"{Name(ink.Owner)}: its {ink.What} {ink.Box} leaves {surface} {box}");
        }
        foreach (var w in view)
        {
            if (w is not (Panel or Button or ImageFill) || IsCover(w) || w.Fill != WidgetFill.None || !Visible(w)) continue;
            var (surface, box) = SurfaceOf(w, includeSelf: false);
            var own = Box.Of(w.Rect);
            if (!own.Inside(box)) problems.Add($"{Name(w)} {own} leaves {surface} {box}");
        }

        // Text and icons that run into each other, or lie under a card drawn later.
        for (int i = 0; i < inks.Count; i++)
            for (int j = i + 1; j < inks.Count; j++)
            {
                var (a, b) = (inks[i], inks[j]);
                if (ReferenceEquals(a.Owner, b.Owner) || (a.What == "icon" && b.What == "icon")) continue;
                if (a.Box.Overlaps(b.Box)) problems.Add($"{Name(a.Owner)}'s {a.What} {a.Box} runs into {Name(b.Owner)}'s {b.What} {b.Box}");
            }
        var slots = view.OfType<InterstitialSlot>().ToList();
        for (int i = 0; i < view.Count; i++)
        {
            if (!IsOpaqueSurface(view[i])) continue;
            var cover = Box.Of(view[i].Rect);
            foreach (var ink in inks)
                if (drawn[ink.Owner] < from + i && !IsWithin(ink.Owner, view[i]) && ink.Box.Overlaps(cover))
                    problems.Add($"{Name(ink.Owner)}'s {ink.What} {ink.Box} lies under {Name(view[i])} {cover}");
        }
        foreach (var slot in slots)
            foreach (var ink in inks)
                if (ink.Box.Overlaps(Box.Of(slot.Rect))) problems.Add($"{Name(ink.Owner)}'s {ink.What} {ink.Box} lies where the advertising card stands {Box.Of(slot.Rect)}");

        // What takes the pointer: apart, and clear of the banners.
        var pointer = view.Where(TakesPointer).ToList();
        for (int i = 0; i < pointer.Count; i++)
            for (int j = i + 1; j < pointer.Count; j++)
                if (Box.Of(pointer[i].Rect).Overlaps(Box.Of(pointer[j].Rect)))
                    problems.Add($"{Name(pointer[i])} {Box.Of(pointer[i].Rect)} overlaps {Name(pointer[j])} {Box.Of(pointer[j].Rect)}");
        var ads = scene.Run.Ads;
        for (int slot = 0; slot < 2; slot++)
        {
            if (!ads.StripShown(slot)) continue;
            var strip = Box.Of(AdService.BannerRect(slot));
            foreach (var w in pointer)
                if (Box.Of(w.Rect).Overlaps(strip)) problems.Add($"{Name(w)} {Box.Of(w.Rect)} lies under banner {slot}");
            foreach (var ink in inks)
                if (ink.Box.Overlaps(strip)) problems.Add($"{Name(ink.Owner)}'s {ink.What} {ink.Box} lies under banner {slot}");
        }
        return problems.Distinct().ToList();
    }

    // The text and icons a widget draws, with the problems of text that does not fit.
    private static void Measure(Widget w, ITextMetrics m, float scale, List<Ink> inks, List<string> problems)
    {
        var r = Box.Of(w.Rect);
        switch (w)
        {
            case Label l when !string.IsNullOrEmpty(l.Text) && l.Color.A > 0:
                inks.Add(new Ink(l, TextBox(l.Text, r, l.FontSize, TextLayout.IsBold(l), l.Align, m, scale, w, problems), "text"));
                break;
            case Icon ic when ic.Kind != IconKind.None:
                float side = MathF.Min(r.W, r.H);
                inks.Add(new Ink(ic, new Box(r.X + (r.W - side) / 2, r.Y + (r.H - side) / 2, side, side), "icon"));
                break;
            case Button b:
                bool text = !string.IsNullOrEmpty(b.Text);
                if (b.Icon != IconKind.None && text)
                {
                    float tw = m.LineWidth(b.Text, b.FontSize, true, scale);
                    var (centre, iconSide, textMin, _) = ButtonFace.IconAndText(new Vector2(r.X, r.Y), new Vector2(r.W, r.H), tw);
                    float need = iconSide + ButtonFace.IconGap + tw;
                    if (need > r.W - 2 * ButtonFace.Padding + Slack)
                        problems.Add(FormattableString.Invariant($"{Name(b)}: icon and \"{b.Text}\" need {need:0.#} of {r.W - 2 * ButtonFace.Padding:0.#} units"));
                    if (b.FontSize > r.H + Slack) problems.Add($"{Name(b)}: \"{b.Text}\" is taller than the button");
                    inks.Add(new Ink(b, new Box(centre.X - iconSide / 2, centre.Y - iconSide / 2, iconSide, iconSide), "icon"));
                    inks.Add(new Ink(b, new Box(textMin.X, r.Y + (r.H - b.FontSize) / 2, tw, b.FontSize), "text"));
                }
                else if (text)
                {
                    var inner = new Box(r.X + ButtonFace.Padding, r.Y, r.W - 2 * ButtonFace.Padding, r.H);
                    inks.Add(new Ink(b, TextBox(b.Text, inner, b.FontSize, true, TextAlign.Center, m, scale, w, problems), "text"));
                }
                else if (b.Icon != IconKind.None)
                {
                    float s = ButtonFace.IconSide(new Vector2(r.W, r.H), withText: false);
                    inks.Add(new Ink(b, new Box(r.X + (r.W - s) / 2, r.Y + (r.H - s) / 2, s, s), "icon"));
                }
                break;
        }
    }

    // Where wrapped text lands in its box; too wide or too tall is a problem.
    private static Box TextBox(string text, Box r, float size, bool bold, TextAlign align, ITextMetrics m, float scale, Widget w, List<string> problems)
    {
        var lines = TextLayout.Wrap(m, text, size, bold, scale, r.W);
        float wide = 0;
        foreach (var line in lines)
        {
            float lw = m.LineWidth(line, size, bold, scale);
            wide = MathF.Max(wide, lw);
            if (lw > r.W + Slack) problems.Add(FormattableString.Invariant($"{Name(w)}: \"{line}\" is {lw:0.#} wide in {r.W:0.#}"));
        }
        float high = TextLayout.BlockHeight(lines.Count, size);
        if (high > r.H + Slack) problems.Add(FormattableString.Invariant($"{Name(w)}: \"{Short(text)}\" takes {lines.Count} line(s), {high:0.#} high in {r.H:0.#}"));
        float x = align switch { TextAlign.Left => r.X, TextAlign.Right => r.Right - wide, _ => r.X + (r.W - wide) / 2 };
        return new Box(x, r.Y + (r.H - high) / 2, wide, high);
    }

    /// <summary>A dimmed screen that takes the pointer: what is drawn beneath it is out of sight and out of reach.</summary>
    private static bool IsCover(Widget w) =>
        w is Panel { BlocksPointer: true } p && p.Color.A >= 0.5f && p.Rect.Size.X >= 0.9f * Widget.CanvasWidth && p.Rect.Size.Y >= 0.75f * Widget.CanvasHeight;

    private static bool Visible(Widget w) => w switch
    {
        Panel p => p.Color.A > 0.05f,
        Button b => b.Color.A > 0.05f,
        _ => true,
    };

    // A card or button face that hides what lies under it.
    private static bool IsOpaqueSurface(Widget w) => !IsCover(w) && w.Fill == WidgetFill.None && w switch
    {
        Panel p => p.Color.A >= 0.5f,
        Button b => b.Color.A >= 0.5f,
        _ => false,
    };

    private static bool TakesPointer(Widget w) => w switch
    {
        Button b => b.Interactable,
        Slider => true,
        // A drag area over the whole screen is its backdrop (the garage's orbit), under everything else.
        DragArea d => d.Fill == WidgetFill.None && d.Rect.Size.X < 0.9f * Widget.CanvasWidth,
        _ => false,
    };

    // The nearest card or button a widget is drawn on (or the canvas).
    private static (string Name, Box Box) SurfaceOf(Widget w, bool includeSelf)
    {
        if (includeSelf) return (Name(w), Box.Of(w.Rect));
        for (var o = w.Owner.Parent; o is not null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is Widget pw && pw.IsActiveAndEnabled && pw is Button or Panel && Visible(pw)) return (Name(pw), Box.Of(pw.Rect));
        return ("the canvas", new Box(0, 0, Widget.CanvasWidth, Widget.CanvasHeight));
    }

    private static bool IsWithin(Widget w, Widget ancestor)
    {
        for (var o = w.Owner; o is not null; o = o.Parent)
            if (ReferenceEquals(o, ancestor.Owner)) return true;
        return false;
    }

    private static string Name(Widget w) => w.Owner.Parent is { } p ? $"'{p.Name}/{w.Owner.Name}'" : $"'{w.Owner.Name}'";

    private static string Short(string text) => (text.Length > 40 ? text[..40] + "…" : text).Replace('\n', ' ');
}
