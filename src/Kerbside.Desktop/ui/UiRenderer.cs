using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using Raylib_cs;

namespace Kerbside.Desktop.UI;

/// <summary>
/// Draws the widgets in the UiSystem's order on the design canvas: rounded panels with soft shadows,
/// labels in DejaVu, buttons with hover, pressed, focused and disabled looks, sliders, fill bars,
/// drag areas when styled, and vector icons.
/// </summary>
internal sealed partial class UiRenderer
{
    private readonly Fonts fonts;
    private Canvas canvas;

    public UiRenderer(Fonts fonts) => this.fonts = fonts;

    public static Color C(Rgba c, float alpha = 1f) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)(Math.Clamp(c.A * alpha, 0, 1) * 255));

    public static Rgba Shade(Rgba c, float f) => f >= 0
        ? new Rgba(c.R + (1 - c.R) * f, c.G + (1 - c.G) * f, c.B + (1 - c.B) * f, c.A)
        : new Rgba(c.R * (1 + f), c.G * (1 + f), c.B * (1 + f), c.A);

    public static float Luminance(Rgba c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    /// <summary>Enters canvas units: everything drawn until <see cref="End"/> is in 1280 x 720 coordinates.</summary>
    public void Begin(Canvas c)
    {
        canvas = c;
        Raylib.BeginMode2D(new Camera2D(c.Offset, Vector2.Zero, 0, c.Scale));
    }

    public void End() => Raylib.EndMode2D();

    public void Draw(IReadOnlyList<Widget> ordered, Scene scene, Widget? focus)
    {
        for (int i = 0; i < ordered.Count; i++)
        {
            var w = ordered[i];
            if (!w.IsActiveAndEnabled || !ReferenceEquals(w.Scene, scene)) continue;
            var (min, size) = w.Rect;
            var r = new Rectangle(min.X, min.Y, size.X, size.Y);
            switch (w)
            {
                case Panel p: DrawPanel(p, r); break;
                case Label l: DrawText(l.Text, r, l.FontSize, l.Color, l.Align, TextLayout.IsBold(l), l.Shadow); break;
                case Button b: DrawButton(b, r, ReferenceEquals(focus, b)); break;
                case Slider s: DrawSlider(s, r, ReferenceEquals(focus, s)); break;
                case ImageFill f: DrawFill(f, r); break;
                case DragArea d when d.Color.A > 0: Raylib.DrawRectangleRounded(r, d.Roundness, 24, C(d.Color)); break;
                case Icon ic: DrawIcon(ic.Kind, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), MathF.Min(r.Width, r.Height), ic.Color, ic.Rotation); break;
            }
        }
    }

    public static void SoftShadow(Rectangle r, float roundness, float depth, float alpha = 0.28f)
    {
        // Two widening layers fake a blur; each layer is blended fill, which a software renderer pays for.
        for (int i = 2; i >= 1; i--)
        {
            float g = depth * i * 0.8f;
            var s = new Rectangle(r.X - g * 0.5f, r.Y + depth * 0.6f - g * 0.2f, r.Width + g, r.Height + g);
            Raylib.DrawRectangleRounded(s, roundness, 16, new Color(0, 0, 0, (int)(255 * alpha / (i + 1))));
        }
    }

    private static void DrawPanel(Panel p, Rectangle r)
    {
        bool fullScreen = r.Width >= Widget.CanvasWidth - 1 && r.Height >= Widget.CanvasHeight - 1;
        if (p.Elevation > 0 && !fullScreen && p.Color.A > 0.3f) SoftShadow(r, p.Roundness, 10 * p.Elevation, 0.3f * p.Color.A);
        if (p.Roundness <= 0.001f)
        {
            var top = Shade(p.Color, p.Gradient * 0.5f); var bottom = Shade(p.Color, -p.Gradient * 0.5f);
            Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), C(top), C(bottom));
        }
        else
        {
            Raylib.DrawRectangleRounded(r, p.Roundness, 16, C(p.Color));
            if (p.Gradient > 0)
            {
                // Light from above: a faint lighter band over the upper part.
                var band = new Rectangle(r.X + 2, r.Y + 2, r.Width - 4, r.Height * 0.45f);
                Raylib.DrawRectangleRounded(band, p.Roundness * r.Height / Math.Max(1, band.Height) * 0.5f, 16, new Color(255, 255, 255, (int)(40 * p.Gradient * p.Color.A)));
            }
            Raylib.DrawRectangleRoundedLinesEx(r, p.Roundness, 16, 1.5f, new Color(255, 255, 255, (int)(30 * p.Color.A)));
        }
    }

    /// <summary>Text laid into a rectangle: aligned, centred vertically, wrapped at words when too wide.</summary>
    public void DrawText(string text, Rectangle r, float size, Rgba color, TextAlign align, bool bold, bool shadow)
    {
        if (string.IsNullOrEmpty(text) || size <= 0 || color.A <= 0) return;
        var font = fonts.For(bold, size * canvas.Scale);
        float spacing = size * TextLayout.LetterSpacing;
        var lines = TextLayout.Wrap(fonts, text, size, bold, canvas.Scale, r.Width);
        float lineH = size * TextLayout.LineSpacing;
        float total = TextLayout.BlockHeight(lines.Count, size);
        float y = r.Y + (r.Height - total) / 2;
        bool drawShadow = shadow && Luminance(color) > 0.55f;
        foreach (var line in lines)
        {
            var m = Raylib.MeasureTextEx(font, line, size, spacing);
            float x = align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - m.X,
                _ => r.X + (r.Width - m.X) / 2,
            };
            if (drawShadow)
            {
                float o = MathF.Max(1.5f, size * 0.05f);
                Raylib.DrawTextEx(font, line, new Vector2(x, y + o), size, spacing, new Color(0, 0, 0, (int)(90 * color.A)));
            }
            Raylib.DrawTextEx(font, line, new Vector2(x, y), size, spacing, C(color));
            y += lineH;
        }
    }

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
            SoftShadow(r, round, 6, 0.22f * face.A);
            // The button's side: a darker slab under its face, so that it reads as something to press.
            Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + 4, r.Width, r.Height), round, 16, C(Shade(face, -0.35f)));
            var top = new Rectangle(r.X, r.Y + press, r.Width, r.Height);
            Raylib.DrawRectangleRounded(top, round, 16, C(face));
            Raylib.DrawRectangleRounded(new Rectangle(top.X + 3, top.Y + 2, top.Width - 6, top.Height * 0.45f), round, 16, new Color(255, 255, 255, (int)(34 * face.A)));
        }
        if (focused)
        {
            var ring = new Rectangle(r.X - 5, r.Y - 5 + press, r.Width + 10, r.Height + 14);
            Raylib.DrawRectangleRoundedLinesEx(ring, MathF.Min(0.5f, 22f / Math.Max(1, MathF.Min(ring.Width, ring.Height))), 16, 4f, C(Rgba.Hex("#ffd166")));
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

    private static void DrawSlider(Slider s, Rectangle r, bool focused)
    {
        float t = s.Max > s.Min ? (s.Value - s.Min) / (s.Max - s.Min) : 0;
        float trackH = MathF.Max(6, r.Height * 0.28f);
        var track = new Rectangle(r.X, r.Y + (r.Height - trackH) / 2, r.Width, trackH);
        Raylib.DrawRectangleRounded(track, 1, 12, new Color(0, 0, 0, 90));
        if (t > 0) Raylib.DrawRectangleRounded(new Rectangle(track.X, track.Y, MathF.Max(trackH, track.Width * t), trackH), 1, 12, C(s.Color));
        float knobR = MathF.Max(10, r.Height * 0.42f);
        var knob = new Vector2(r.X + r.Width * t, r.Y + r.Height / 2);
        Raylib.DrawCircleV(knob + new Vector2(0, 3), knobR, new Color(0, 0, 0, 60));
        Raylib.DrawCircleV(knob, knobR, Color.White);
        Raylib.DrawCircleV(knob, knobR * 0.45f, C(s.Color));
        if (focused) Raylib.DrawRing(knob, knobR + 3, knobR + 7, 0, 360, 32, C(Rgba.Hex("#ffd166")));
    }

    private static void DrawFill(ImageFill f, Rectangle r)
    {
        float a = f.FillAmount;
        switch (f.Direction)
        {
            case FillDirection.LeftToRight:
            {
                float round = MathF.Min(1f, 0.9f);
                Raylib.DrawRectangleRounded(r, round, 12, C(f.BackColor));
                if (a > 0) Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, MathF.Max(r.Height * 0.5f, r.Width * a), r.Height), round, 12, C(f.Color));
                break;
            }
            case FillDirection.BottomToTop:
            {
                Raylib.DrawRectangleRounded(r, 0.3f, 12, C(f.BackColor));
                if (a > 0)
                {
                    float h = MathF.Max(r.Width * 0.3f, r.Height * a);
                    Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + r.Height - h, r.Width, h), 0.3f, 12, C(f.Color));
                }
                break;
            }
            case FillDirection.Radial:
            {
                var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                float outer = MathF.Min(r.Width, r.Height) / 2, inner = outer * 0.7f;
                Raylib.DrawRing(c, inner, outer, 0, 360, 48, C(f.BackColor));
                // A dark dial inside the ring, so that a reading on it stands out over the world.
                Raylib.DrawCircleV(c, inner - 2, C(Rgba.Hex("#1d2b36"), 0.75f));
                // Clockwise from the top.
                if (a > 0) Raylib.DrawRing(c, inner, outer, -90, -90 + 360 * a, Math.Max(4, (int)(48 * a)), C(f.Color));
                break;
            }
        }
    }
}
