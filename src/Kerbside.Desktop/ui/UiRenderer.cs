using System.Numerics;
using Kerbside.Desktop.Render;
using Kerbside.Platform.Ads;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using Raylib_cs;

namespace Kerbside.Desktop.UI;

/// <summary>
/// Draws the widgets in the UiSystem's order on the design canvas: rounded panels with soft shadows,
/// labels in DejaVu, buttons with hover, pressed, focused and disabled looks, sliders, fill bars,
/// drag areas when styled, and vector icons. Panels and buttons are baked looks (one textured strip
/// each, shadow and all); the rest is flat triangles and glyph quads, collected in one batch for the
/// frame. Nothing is drawn for what cannot be seen (a clear panel, transparent text).
/// </summary>
internal sealed partial class UiRenderer : IDisposable
{
    private readonly Fonts fonts;
    private readonly UiAtlas atlas = new();
    private readonly PanelLooks looks;
    private readonly UiBatch batch = new();
    private Canvas canvas;

    public UiRenderer(Fonts fonts)
    {
        this.fonts = fonts;
        looks = new PanelLooks(atlas);
        batch.WhiteTexture = atlas.Texture.Id;
        batch.WhiteUv = UiAtlas.WhiteUv;
    }

    /// <summary>The frame's interface as drawn (the bench counts and replays it).</summary>
    public UiBatch Batch => batch;

    /// <summary>Looks baked since the start: a steady frame bakes none.</summary>
    public int Bakes => looks.Bakes;

    public static Color C(Rgba c, float alpha = 1f) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)(Math.Clamp(c.A * alpha, 0, 1) * 255));

    public static uint P(Rgba c, float alpha = 1f) => UiBatch.Pack(C(c, alpha));
    public static uint P(byte r, byte g, byte b, int a) => UiBatch.Pack(new Color(r, g, b, (byte)Math.Clamp(a, 0, 255)));

    public static Rgba Shade(Rgba c, float f) => f >= 0
        ? new Rgba(c.R + (1 - c.R) * f, c.G + (1 - c.G) * f, c.B + (1 - c.B) * f, c.A)
        : new Rgba(c.R * (1 + f), c.G * (1 + f), c.B * (1 + f), c.A);

    public static float Luminance(Rgba c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    /// <summary>Enters canvas units: everything drawn until <see cref="End"/> is in 1280 x 720 coordinates.</summary>
    public void Begin(Canvas c)
    {
        canvas = c;
        batch.Clear();
    }

    /// <summary>Draws what was collected since <see cref="Begin"/>; what lay under a folded dimming layer takes it in.</summary>
    public void End(in ScreenCover cover = default, CoverShader? coverShader = null)
    {
        batch.Close();
        Submit(canvas, batch.Vertices, batch.Runs, batch.RunsUnderCover, cover, coverShader);
    }

    /// <summary>Draws interface triangles on the canvas (also the bench's replay of a frame's interface).</summary>
    public static void Submit(Canvas c, ReadOnlySpan<UiVertex> vertices, IReadOnlyList<UiRun> runs, int under = 0, in ScreenCover cover = default, CoverShader? coverShader = null)
    {
        Raylib.BeginMode2D(new Camera2D(c.Offset, Vector2.Zero, 0, c.Scale));
        UiBatch.Submit(vertices, runs, under, cover, coverShader);
        Raylib.EndMode2D();
    }

    /// <summary>
    /// The first screen layer of the frame that can be folded into what is drawn under it: a panel of
    /// one colour, square-cornered, over the whole room between the banners (a pause, result or wait
    /// screen's dimming). Returns it and its colour and place in the window's pixels; null when there is none.
    /// </summary>
    public static Panel? FindCover(IReadOnlyList<Widget> ordered, Scene scene, Canvas canvas, int windowHeight, out ScreenCover cover)
    {
        cover = default;
        for (int i = 0; i < ordered.Count; i++)
        {
            if (ordered[i] is not Panel p || !p.IsActiveAndEnabled || !ReferenceEquals(p.Scene, scene)) continue;
            var (min, size) = p.Rect;
            var r = new Rectangle(min.X, min.Y, size.X, size.Y);
            if (!ScreenColors(p, r, out var top, out var bottom) || !IsScreen(r)) continue;
            var a = canvas.ToWindow(min);
            var b = canvas.ToWindow(min + size);
            cover = ScreenCover.Over(C(top), C(bottom), a.X, a.Y, b.X, b.Y, windowHeight);
            return p;
        }
        return null;
    }

    /// <summary>Smallest opaque panel (canvas units squared) worth hiding the world under: a button's worth saves less than it costs.</summary>
    public const float MinOccluderArea = 40_000f;

    /// <summary>
    /// Where the frame's opaque panels hide the world (canvas units): the body of each shown panel of
    /// one opaque colour, big enough to matter (a result card, the controls card). Whatever is drawn over
    /// them belongs to the interface, which is drawn after the world, so their order does not matter.
    /// </summary>
    public static void FindOccluders(IReadOnlyList<Widget> ordered, Scene scene, List<Rectangle> into)
    {
        for (int i = 0; i < ordered.Count; i++)
        {
            if (ordered[i] is not Panel p || p.Color.A < 1f || !p.IsActiveAndEnabled || !ReferenceEquals(p.Scene, scene)) continue;
            var (min, size) = p.Rect;
            if (size.X * size.Y < MinOccluderArea) continue;
            OpaqueBody(new Rectangle(min.X, min.Y, size.X, size.Y), UiBatch.RadiusOf(p.Roundness, size.X, size.Y), into);
        }
    }

    /// <summary>
    /// The part of a rounded rectangle of one opaque colour that is wholly opaque: clear of the corners'
    /// curve and of the edges' anti-aliased pixel, whole pixels either side (two rectangles in a cross).
    /// </summary>
    public static void OpaqueBody(Rectangle r, float radius, List<Rectangle> into)
    {
        const float edge = 3;
        float inset = MathF.Max(radius, edge);
        if (r.Width > 2 * inset && r.Height > 2 * edge) into.Add(new Rectangle(r.X + inset, r.Y + edge, r.Width - 2 * inset, r.Height - 2 * edge));
        if (radius > edge && r.Width > 2 * edge && r.Height > 2 * inset) into.Add(new Rectangle(r.X + edge, r.Y + inset, r.Width - 2 * edge, r.Height - 2 * inset));
    }

    /// <param name="cover">A screen layer folded into what is drawn under it (<see cref="FindCover"/>): not drawn itself.</param>
    public void Draw(IReadOnlyList<Widget> ordered, Scene scene, Widget? focus, Widget? cover = null)
    {
        for (int i = 0; i < ordered.Count; i++)
        {
            var w = ordered[i];
            if (!w.IsActiveAndEnabled || !ReferenceEquals(w.Scene, scene)) continue;
            if (ReferenceEquals(w, cover)) { batch.MarkCover(); continue; }
            var (min, size) = w.Rect;
            var r = new Rectangle(min.X, min.Y, size.X, size.Y);
            switch (w)
            {
                case Panel p: DrawPanel(p, r); break;
                case Label l: DrawText(l.Text, r, l.FontSize, l.Color, l.Align, TextLayout.IsBold(l), l.Shadow); break;
                case Button b: DrawButton(b, r, ReferenceEquals(focus, b)); break;
                case Slider s: DrawSlider(s, r, ReferenceEquals(focus, s)); break;
                case ImageFill f: DrawFill(f, r); break;
                case DragArea d when d.Color.A > 0:
                    batch.RoundedRect(r.X, r.Y, r.Width, r.Height, UiBatch.RadiusOf(d.Roundness, r.Width, r.Height), P(d.Color));
                    break;
                case Icon ic:
                {
                    var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                    float side = MathF.Min(r.Width, r.Height);
                    // The halo: the icon drawn dark a little off its place all round, then the icon over it.
                    if (ic.Halo.A > 0)
                        for (int k = 0; k < 8; k++)
                        {
                            float a = k * MathF.PI / 4, o = MathF.Max(2f, side * 0.012f);
                            DrawIcon(ic.Kind, c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, side, ic.Halo, ic.Rotation);
                        }
                    DrawIcon(ic.Kind, c, side, ic.Color, ic.Rotation);
                    break;
                }
            }
        }
    }

    /// <summary>A canvas length or position on whole pixels of the window, so that baked looks land texel for pixel.</summary>
    private float SnapX(float x) => (MathF.Round(x * canvas.Scale + canvas.Offset.X) - canvas.Offset.X) / canvas.Scale;
    private float SnapY(float y) => (MathF.Round(y * canvas.Scale + canvas.Offset.Y) - canvas.Offset.Y) / canvas.Scale;
    private float SnapLength(float v) => MathF.Round(v * canvas.Scale) / canvas.Scale;

    /// <summary>Draws a look over a rectangle placed on whole pixels.</summary>
    private void DrawLook(Rectangle r, LookLayer l0, LookLayer l1 = default, LookLayer l2 = default, LookLayer l3 = default, LookLayer l4 = default)
    {
        float h = SnapLength(r.Height), w = SnapLength(r.Width);
        if (w <= 0 || h <= 0) return;
        looks.Draw(batch, new PanelLook(h, canvas.Scale, l0, l1, l2, l3, l4, 0), SnapX(r.X), SnapY(r.Y), w);
    }

    /// <summary>A soft shadow under a rectangle <paramref name="depth"/> units above the page: one blurred layer.</summary>
    private static LookLayer ShadowLayer(float radius, float depth, float alpha) =>
        new(0, depth * 0.6f, depth, radius + depth * 0.2f, new Rgba(0, 0, 0, alpha), Blur: depth * 0.8f);

    /// <summary>A card of one colour with a soft shadow <paramref name="depth"/> units deep (the tip card, the notice pill).</summary>
    public void CardLook(Rectangle r, float roundness, float depth, float shadowAlpha, Rgba color)
    {
        float radius = UiBatch.RadiusOf(roundness, r.Width, r.Height);
        DrawLook(r, ShadowLayer(radius, depth, shadowAlpha * 0.8f), new LookLayer(0, 0, 0, radius, color));
    }

    /// <summary>A layer over the whole room between the banners (or the whole canvas).</summary>
    private static bool IsScreen(Rectangle r) => r.Width >= Widget.CanvasWidth - 1 && r.Height >= Widget.CanvasHeight - 2 * AdService.BannerHeight - 1;

    private static bool HasShadow(Panel p, Rectangle r) =>
        p.Elevation > 0 && !(r.Width >= Widget.CanvasWidth - 1 && r.Height >= Widget.CanvasHeight - 1) && p.Color.A > 0.3f;

    /// <summary>
    /// The top and bottom colours of a square-cornered panel as drawn; false for a clear or rounded one.
    /// A screen layer in the room between the banners has its shadow folded in: it lies evenly under all
    /// of it (its edges are under the banners or off the window), so it is the same pixels as the shadow
    /// blended first, without a second blend over most of the window.
    /// </summary>
    private static bool ScreenColors(Panel p, Rectangle r, out Rgba top, out Rgba bottom)
    {
        top = bottom = default;
        if (p.Color.A < 0.5f / 255 || p.Roundness > 0.001f) return false;
        float a = p.Color.A;
        top = Shade(p.Color, p.Gradient * 0.5f); bottom = Shade(p.Color, -p.Gradient * 0.5f);
        if (HasShadow(p, r) && IsScreen(r))
        {
            float s = 0.24f * a, folded = 1 - (1 - s) * (1 - a);
            top = Fold(top, a, folded); bottom = Fold(bottom, a, folded);
        }
        return true;
    }

    private void DrawPanel(Panel p, Rectangle r)
    {
        // A clear panel (a screen's layer, a hit area) has nothing to show: draw none of its pixels.
        if (p.Color.A < 0.5f / 255) return;
        bool shadow = HasShadow(p, r);
        float a = p.Color.A;
        if (ScreenColors(p, r, out var top, out var bottom))
        {
            if (shadow && !IsScreen(r)) DrawLook(r, ShadowLayer(0, 10 * p.Elevation, 0.24f * a));
            batch.Rect(r.X, r.Y, r.Width, r.Height, P(top), P(bottom));
            return;
        }
        float radius = UiBatch.RadiusOf(p.Roundness, r.Width, r.Height);
        var body = new LookLayer(0, 0, 0, radius, p.Color);
        var edge = new LookLayer(0, 0, 0, radius, new Rgba(1, 1, 1, 30f / 255 * a), Outline: 1.5f);
        LookLayer band = default;
        if (p.Gradient > 0)
        {
            // Light from above: a faint lighter band over the upper part.
            float bandH = r.Height * 0.45f;
            float bandRadius = UiBatch.RadiusOf(p.Roundness * r.Height / Math.Max(1, bandH) * 0.5f, r.Width - 4, bandH);
            band = new LookLayer(2, 2, 2 + bandH - r.Height, bandRadius, new Rgba(1, 1, 1, 40 * p.Gradient * a / 255));
        }
        DrawLook(r, shadow ? ShadowLayer(radius, 10 * p.Elevation, 0.24f * a) : default, body, band, edge);
    }

    /// <summary>A colour of opacity <paramref name="a"/> over black shadow, as one colour of opacity <paramref name="folded"/>.</summary>
    private static Rgba Fold(Rgba c, float a, float folded) => new(c.R * a / folded, c.G * a / folded, c.B * a / folded, folded);

    /// <summary>Text laid into a rectangle: aligned, centred vertically, wrapped at words when too wide.</summary>
    public void DrawText(string text, Rectangle r, float size, Rgba color, TextAlign align, bool bold, bool shadow)
    {
        if (string.IsNullOrEmpty(text) || size <= 0 || color.A <= 0) return;
        var face = fonts.Face(bold, size * canvas.Scale);
        float spacing = size * TextLayout.LetterSpacing;
        var lines = TextLayout.Wrap(fonts, text, size, bold, canvas.Scale, r.Width, wrapped);
        float lineH = size * TextLayout.LineSpacing;
        float total = TextLayout.BlockHeight(lines.Count, size);
        float y = r.Y + (r.Height - total) / 2;
        bool drawShadow = shadow && Luminance(color) > 0.55f;
        uint ink = P(color), shade = P(0, 0, 0, (int)(90 * color.A));
        foreach (var line in lines)
        {
            var m = face.Measure(line, size, spacing);
            float x = align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - m.X,
                _ => r.X + (r.Width - m.X) / 2,
            };
            if (drawShadow)
            {
                float o = MathF.Max(1.5f, size * 0.05f);
                face.Draw(batch, line, x, y + o, size, spacing, shade);
            }
            face.Draw(batch, line, x, y, size, spacing, ink);
            y += lineH;
        }
    }

    private readonly List<string> wrapped = new();

    private void DrawButton(Button b, Rectangle r, bool focused)
    {
        float round = MathF.Min(0.5f, 18f / Math.Max(1, MathF.Min(r.Width, r.Height)));
        bool enabled = b.Interactable;
        var face = enabled ? b.Color : Rgba.Hex("#8d99ae").WithAlpha(0.6f * b.Color.A);
        if (enabled && b.IsHeld) face = Shade(face, -0.15f);
        else if (enabled && b.IsHovered) face = Shade(face, 0.12f);
        float press = enabled && b.IsHeld ? 3f : 0f;
        if (face.A > 0.05f)
        {
            float radius = UiBatch.RadiusOf(round, r.Width, r.Height);
            float bandH = r.Height * 0.45f;
            DrawLook(r,
                ShadowLayer(radius, 6, 0.18f * face.A),
                // The button's side: a darker slab under its face, so that it reads as something to press.
                new LookLayer(0, 4, 4, radius, Shade(face, -0.35f)),
                new LookLayer(0, press, press, radius, face),
                new LookLayer(3, press + 2, press + 2 + bandH - r.Height, UiBatch.RadiusOf(round, r.Width - 6, bandH), new Rgba(1, 1, 1, 34f / 255 * face.A)),
                b.Edged ? new LookLayer(0, press, press, radius, new Rgba(1, 1, 1, 0.55f), Outline: 2f) : default);
        }
        if (focused)
        {
            float ringW = r.Width + 10, ringH = r.Height + 14;
            float ringRadius = UiBatch.RadiusOf(MathF.Min(0.5f, 22f / Math.Max(1, MathF.Min(ringW, ringH))), ringW, ringH);
            DrawLook(r, new LookLayer(-5, press - 5, press + 9, ringRadius, Rgba.Hex("#ffd166"), Outline: 4f));
        }
        var textColor = enabled ? b.TextColor : b.TextColor.WithAlpha(b.TextColor.A * 0.6f);
        var inner = new Rectangle(r.X + ButtonFace.Padding, r.Y + press, r.Width - 2 * ButtonFace.Padding, r.Height);
        if (b.Icon != IconKind.None)
        {
            var size = new Vector2(r.Width, r.Height);
            if (string.IsNullOrEmpty(b.Text))
            {
                DrawIcon(b.Icon, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2 + press), ButtonFace.IconSide(size, withText: false), textColor, 0);
                return;
            }
            // Icon first, then the text in what is left.
            float tw = fonts.LineWidth(b.Text, b.FontSize, true, canvas.Scale);
            var (iconAt, side, textMin, textSize) = ButtonFace.IconAndText(new Vector2(r.X, r.Y), size, tw);
            DrawIcon(b.Icon, iconAt + new Vector2(0, press), side, textColor, 0);
            inner = new Rectangle(textMin.X, textMin.Y + press, textSize.X, textSize.Y);
            DrawText(b.Text, inner, b.FontSize, textColor, TextAlign.Left, true, true);
            return;
        }
        DrawText(b.Text, inner, b.FontSize, textColor, TextAlign.Center, true, true);
    }

    private void DrawSlider(Slider s, Rectangle r, bool focused)
    {
        float t = s.Max > s.Min ? (s.Value - s.Min) / (s.Max - s.Min) : 0;
        float trackH = MathF.Max(6, r.Height * 0.28f);
        var track = new Rectangle(r.X, r.Y + (r.Height - trackH) / 2, r.Width, trackH);
        batch.RoundedRect(track.X, track.Y, track.Width, trackH, trackH / 2, P(0, 0, 0, 90));
        if (t > 0) batch.RoundedRect(track.X, track.Y, MathF.Max(trackH, track.Width * t), trackH, trackH / 2, P(s.Color));
        float knobR = s.KnobRadius;
        var (from, to) = s.KnobTravel;
        var knob = new Vector2(from + (to - from) * t, r.Y + r.Height / 2);
        batch.Circle(knob + new Vector2(0, 3), knobR, P(0, 0, 0, 60));
        batch.Circle(knob, knobR, 0xffffffffu);
        batch.Circle(knob, knobR * 0.45f, P(s.Color));
        if (focused) batch.Ring(knob, knobR + 3, knobR + 7, 0, 360, P(Rgba.Hex("#ffd166")), 32);
    }

    private void DrawFill(ImageFill f, Rectangle r)
    {
        float a = f.FillAmount;
        switch (f.Direction)
        {
            case FillDirection.LeftToRight:
            {
                float radius = UiBatch.RadiusOf(0.9f, r.Width, r.Height);
                batch.RoundedRect(r.X, r.Y, r.Width, r.Height, radius, P(f.BackColor));
                if (a > 0)
                {
                    float w = MathF.Max(r.Height * 0.5f, r.Width * a);
                    batch.RoundedRect(r.X, r.Y, w, r.Height, UiBatch.RadiusOf(0.9f, w, r.Height), P(f.Color));
                }
                break;
            }
            case FillDirection.BottomToTop:
            {
                batch.RoundedRect(r.X, r.Y, r.Width, r.Height, UiBatch.RadiusOf(0.3f, r.Width, r.Height), P(f.BackColor));
                if (a > 0)
                {
                    float h = MathF.Max(r.Width * 0.3f, r.Height * a);
                    batch.RoundedRect(r.X, r.Y + r.Height - h, r.Width, h, UiBatch.RadiusOf(0.3f, r.Width, h), P(f.Color));
                }
                break;
            }
            case FillDirection.Radial:
            {
                var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                float outer = MathF.Min(r.Width, r.Height) / 2, inner = outer * 0.7f;
                batch.Ring(c, inner, outer, 0, 360, P(f.BackColor), 48);
                // A dark dial inside the ring, so that a reading on it stands out over the world.
                batch.Circle(c, inner - 2, P(Rgba.Hex("#1d2b36"), 0.75f));
                // Clockwise from the top.
                if (a > 0) batch.Ring(c, inner, outer, -90, -90 + 360 * a, P(f.Color), Math.Max(4, (int)(48 * a)));
                break;
            }
        }
    }

    public void Dispose() => atlas.Dispose();
}
