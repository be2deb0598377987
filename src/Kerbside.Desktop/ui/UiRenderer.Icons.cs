/*
 * Turns an icon kind into flat triangles and lines appended to the renderer's batch, so icons need
 * no texture of their own and stay sharp at any size. DrawIcon makes a short-lived Pen holding the
 * centre, half side, turn and packed colour, and Pen.Draw picks the shapes for the kind. Shapes
 * are written in a −1..1 square with y down, and the pen's helpers map them to canvas units before
 * calling UiBatch. Shapes land in call order, so later ones cover earlier ones. Nothing reaches
 * the screen until the renderer's End submits the batch.
 */
using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using Raylib_cs;

namespace Kerbside.Desktop.UI;

internal sealed partial class UiRenderer
{
    /// <summary>Draws an icon as vectors, centred, <paramref name="size"/> canvas units across, turned by <paramref name="degrees"/>.</summary>
    public void DrawIcon(IconKind kind, Vector2 center, float size, Rgba color, float degrees)
    {
        // A zero or negative size would still leave marks without this test, because Stroke never
        // goes below 1.5 units.
        if (kind == IconKind.None || size <= 0 || color.A <= 0) return;
        // The pen works from the centre outwards, so it takes half the side: a size of 40 puts the
        // icon's edge at 20 units from the centre.
        new Pen(batch, center, size / 2, degrees, P(color)).Draw(kind);
    }

    /// <summary>Draws in an icon's own square, −1..1 with y down, scaled and turned into place.</summary>
    private readonly struct Pen(UiBatch batch, Vector2 center, float half, float degrees, uint color)
    {
        /// <summary>
        /// Worked out once per pen, since P uses both for each point it maps.
        /// </summary>
        private readonly float cos = MathF.Cos(degrees * MathUtil.Deg2Rad), sin = MathF.Sin(degrees * MathUtil.Deg2Rad);
        /// <summary>
        /// Base line width in canvas units, 16% of the half side but at least 1.5 so that small
        /// icons stay readable. The floor takes over below a half side of 9.375; at a half side of
        /// 50 the stroke is 8.
        /// </summary>
        private float Stroke => MathF.Max(1.5f, half * 0.16f);

        /// <summary>
        /// Maps icon coordinates to the canvas by turning first, then scaling, then moving to the
        /// centre. With y down a positive angle turns clockwise: at 90 degrees the point (1, 0)
        /// becomes (0, 1), straight below the centre.
        /// </summary>
        private Vector2 P(float x, float y) => center + new Vector2(x * cos - y * sin, x * sin + y * cos) * half;
        /// <summary>
        /// A line with round ends; w multiplies Stroke. UiBatch.Line ends square, so the circles of
        /// half the width at both ends also fill the notch where two lines meet at an angle.
        /// </summary>
        private void L(float x0, float y0, float x1, float y1, float w = 1f)
        {
            batch.Line(P(x0, y0), P(x1, y1), Stroke * w, color);
            batch.Circle(P(x0, y0), Stroke * w / 2, color);
            batch.Circle(P(x1, y1), Stroke * w / 2, color);
        }
        /// <summary>
        /// Joins x, y pairs into an open chain: six numbers give two lines, and fewer than four
        /// give none. To close a shape the caller repeats the first point at the end.
        /// </summary>
        private void Poly(params float[] xy)
        {
            for (int i = 0; i + 3 < xy.Length; i += 2) L(xy[i], xy[i + 1], xy[i + 2], xy[i + 3]);
        }
        private void Tri(float x0, float y0, float x1, float y1, float x2, float y2)
        {
            batch.Triangle(P(x0, y0), P(x1, y1), P(x2, y2), color);
        }
        /// <summary>
        /// Splits along the diagonal from the first corner to the third, so corners must go round
        /// the edge in order and that diagonal must lie inside the shape.
        /// </summary>
        private void Quad(float x0, float y0, float x1, float y1, float x2, float y2, float x3, float y3)
        {
            Tri(x0, y0, x1, y1, x2, y2);
            Tri(x0, y0, x2, y2, x3, y3);
        }
        /// <summary>
        /// All four corners pass through P, so the box turns with the icon, unlike the result of
        /// Rect.
        /// </summary>
        private void Box(float x0, float y0, float x1, float y1) => Quad(x0, y0, x1, y0, x1, y1, x0, y1);
        private void Dot(float x, float y, float r) => batch.Circle(P(x, y), r * half, color);
        /// <summary>
        /// An arc whose line is centred on radius r, half the width to either side. Angles run
        /// clockwise from +x, so 180 to 360 is the upper half. The icon's turn is added here
        /// because UiBatch.Ring gets only a centre already mapped and knows nothing of the turn.
        /// </summary>
        private void Ring(float x, float y, float r, float w = 1f, float from = 0, float to = 360) =>
            batch.Ring(P(x, y), r * half - Stroke * w / 2, r * half + Stroke * w / 2, from + degrees, to + degrees, color, 36);
        /// <summary>
        /// Expects a direction of length 1, as the offsets are shares of it. For (-1, 0) the shaft
        /// runs from x 0.7 to -0.6, and the head has its tip at -0.85 and its base corners at
        /// (-0.25, ±0.5).
        /// </summary>
        private void Arrow(float dx, float dy)
        {
            // A chevron-headed arrow pointing (dx, dy).
            var px = -dy; var py = dx;
            L(-dx * 0.7f, -dy * 0.7f, dx * 0.6f, dy * 0.6f, 1.2f);
            Tri(dx * 0.85f, dy * 0.85f, dx * 0.25f + px * 0.5f, dy * 0.25f + py * 0.5f, dx * 0.25f - px * 0.5f, dy * 0.25f - py * 0.5f);
        }
        /// <summary>
        /// Each spike is two triangles from the centre to its tip and to the notches 36 degrees
        /// either side, at 0.45 of the radius. Tips are 72 degrees apart, so neighbours share a
        /// notch and leave no gap. The first angle of -90 degrees points up.
        /// </summary>
        private void Star(float x, float y, float r)
        {
            for (int i = 0; i < 5; i++)
            {
                float a0 = -MathF.PI / 2 + i * MathF.Tau / 5, a1 = a0 + MathF.PI / 5, am = a0 - MathF.PI / 5;
                Tri(x, y, x + MathF.Cos(a0) * r, y + MathF.Sin(a0) * r, x + MathF.Cos(a1) * r * 0.45f, y + MathF.Sin(a1) * r * 0.45f);
                Tri(x, y, x + MathF.Cos(a0) * r, y + MathF.Sin(a0) * r, x + MathF.Cos(am) * r * 0.45f, y + MathF.Sin(am) * r * 0.45f);
            }
        }

        /// <summary>
        /// Details inside a filled icon are made by laying translucent black over it. That colour
        /// comes from UiRenderer.P, which has to be qualified because the pen's own P hides it
        /// here. A kind without a case draws nothing.
        /// </summary>
        public void Draw(IconKind kind)
        {
            switch (kind)
            {
                case IconKind.Play: Tri(-0.45f, -0.7f, 0.7f, 0, -0.45f, 0.7f); break;
                case IconKind.Pause: Box(-0.55f, -0.65f, -0.15f, 0.65f); Box(0.15f, -0.65f, 0.55f, 0.65f); break;
                case IconKind.Home:
                    Tri(-0.85f, -0.05f, 0, -0.8f, 0.85f, -0.05f);
                    Box(-0.6f, -0.1f, 0.6f, 0.75f);
                    break;
                // The arc sweeps 300 degrees and leaves a 60 degree gap centred on the top; the
                // arrowhead sits at its -60 degree end.
                case IconKind.Restart: Ring(0, 0, 0.6f, 1.1f, -60, 240); Tri(0.3f, -0.95f, 0.75f, -0.45f, 0.15f, -0.35f); break;
                case IconKind.Next: Tri(-0.75f, -0.6f, 0.2f, 0, -0.75f, 0.6f); Tri(-0.1f, -0.6f, 0.85f, 0, -0.1f, 0.6f); break;
                case IconKind.Back: Arrow(-1, 0); break;
                case IconKind.Close: L(-0.55f, -0.55f, 0.55f, 0.55f, 1.3f); L(0.55f, -0.55f, -0.55f, 0.55f, 1.3f); break;
                case IconKind.Settings:
                    for (int i = 0; i < 8; i++)
                    {
                        // Eight teeth, 45 degrees apart. They start at 0.5, within the band of the
                        // ring drawn next, so they join it without a seam.
                        float a = i * MathF.Tau / 8;
                        L(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, MathF.Cos(a) * 0.85f, MathF.Sin(a) * 0.85f, 1.6f);
                    }
                    Ring(0, 0, 0.52f, 1.8f);
                    break;
                case IconKind.Garage:
                    // The roof has five corners: this quad covers the peak and the right end of
                    // the eaves, and the triangle after it fills the sliver left along the bottom.
                    Quad(-0.9f, -0.2f, 0, -0.85f, 0.9f, -0.2f, 0.9f, -0.05f);
                    Tri(-0.9f, -0.2f, 0.9f, -0.05f, -0.9f, -0.05f);
                    Poly(-0.75f, 0, -0.75f, 0.8f); Poly(0.75f, 0, 0.75f, 0.8f);
                    for (int i = 0; i < 3; i++) L(-0.5f, 0.15f + i * 0.25f, 0.5f, 0.15f + i * 0.25f, 0.8f);
                    break;
                case IconKind.Coin:
                    Dot(0, 0, 0.85f);
                    // Darkens the middle and leaves a plain rim from 0.62 to 0.85; the bar drawn
                    // next is in the icon's colour again, so it stands out.
                    batch.Circle(P(0, 0), 0.62f * half, UiRenderer.P(0, 0, 0, 50));
                    Box(-0.12f, -0.42f, 0.12f, 0.42f);
                    break;
                case IconKind.Lock:
                    // The upper half circle ends at y -0.25, and the two lines carry it down to
                    // 0.05, just behind the top of the body at 0.
                    Ring(0, -0.25f, 0.38f, 1.2f, 180, 360);
                    L(-0.38f, -0.25f, -0.38f, 0.05f, 1.2f); L(0.38f, -0.25f, 0.38f, 0.05f, 1.2f);
                    Box(-0.62f, 0, 0.62f, 0.8f);
                    break;
                case IconKind.Check: Poly(-0.65f, 0.02f, -0.2f, 0.5f, 0.7f, -0.5f); L(-0.65f, 0.02f, -0.2f, 0.5f, 1.3f); L(-0.2f, 0.5f, 0.7f, -0.5f, 1.3f); break;
                case IconKind.Star: Star(0, 0.05f, 0.9f); break;
                case IconKind.SteeringWheel:
                    Ring(0, 0, 0.78f, 1.5f);
                    Dot(0, 0, 0.2f);
                    L(-0.75f, -0.05f, -0.15f, 0, 1.3f); L(0.15f, 0, 0.75f, -0.05f, 1.3f); L(0, 0.2f, 0, 0.75f, 1.3f);
                    break;
                case IconKind.Arrows: Tri(-0.95f, 0, -0.2f, -0.55f, -0.2f, 0.55f); Tri(0.95f, 0, 0.2f, -0.55f, 0.2f, 0.55f); break;
                case IconKind.Tilt:
                    Quad(-0.7f, -0.15f, 0.55f, -0.55f, 0.7f, 0.15f, -0.55f, 0.55f);
                    Ring(0, 0, 0.95f, 0.8f, 200, 250); Ring(0, 0, 0.95f, 0.8f, 20, 70);
                    break;
                case IconKind.Left: Tri(-0.65f, 0, 0.45f, -0.7f, 0.45f, 0.7f); break;
                case IconKind.Right: Tri(0.65f, 0, -0.45f, -0.7f, -0.45f, 0.7f); break;
                case IconKind.Up: Tri(0, -0.65f, 0.7f, 0.45f, -0.7f, 0.45f); break;
                case IconKind.Down: Tri(0, 0.65f, 0.7f, -0.45f, -0.7f, -0.45f); break;
                case IconKind.Pedal:
                    Quad(-0.45f, -0.85f, 0.45f, -0.85f, 0.55f, 0.85f, -0.55f, 0.85f);
                    // Calls the batch directly because L draws only in the pen's colour. The
                    // grooves lie at y -0.5, -0.15, 0.2 and 0.55.
                    for (int i = 0; i < 4; i++) batch.Line(P(-0.3f, -0.5f + i * 0.35f), P(0.3f, -0.5f + i * 0.35f), Stroke * 0.7f, UiRenderer.P(0, 0, 0, 80));
                    break;
                case IconKind.Brake:
                    Box(-0.75f, -0.45f, 0.75f, 0.45f);
                    for (int i = 0; i < 3; i++) batch.Line(P(-0.55f + i * 0.55f, -0.3f), P(-0.55f + i * 0.55f, 0.3f), Stroke * 0.8f, UiRenderer.P(0, 0, 0, 80));
                    break;
                case IconKind.Handbrake:
                    Ring(0, 0, 0.5f, 1.2f); Ring(0, 0, 0.85f, 1f, 120, 240); Ring(0, 0, 0.85f, 1f, -60, 60);
                    // The upright, a short bar and a half ring make a letter P. The half ring
                    // starts at y -0.14 - 0.14 = -0.28, level with the bar, and returns to the
                    // upright's middle at 0.
                    L(0, -0.28f, 0, 0.28f, 1.2f); L(0, -0.28f, 0.2f, -0.28f, 1.2f); Ring(0.18f, -0.14f, 0.14f, 1f, -90, 90);
                    break;
                case IconKind.IndicatorLeft: Tri(-0.9f, 0, -0.15f, -0.7f, -0.15f, 0.7f); Box(-0.2f, -0.28f, 0.85f, 0.28f); break;
                case IconKind.IndicatorRight: Tri(0.9f, 0, 0.15f, -0.7f, 0.15f, 0.7f); Box(-0.85f, -0.28f, 0.2f, 0.28f); break;
                case IconKind.Hazard:
                    // Both outlines end on their first point, which closes the triangle.
                    Poly(0, -0.8f, 0.85f, 0.65f, -0.85f, 0.65f, 0, -0.8f);
                    Poly(0, -0.3f, 0.42f, 0.4f, -0.42f, 0.4f, 0, -0.3f);
                    break;
                case IconKind.Music:
                    Dot(-0.42f, 0.5f, 0.26f); Dot(0.48f, 0.35f, 0.26f);
                    // Each stem stands 0.22 right of its note's centre, inside the 0.26 radius, so
                    // the two touch.
                    L(-0.2f, 0.5f, -0.2f, -0.65f, 1.1f); L(0.7f, 0.35f, 0.7f, -0.8f, 1.1f);
                    Quad(-0.2f, -0.65f, 0.7f, -0.8f, 0.7f, -0.5f, -0.2f, -0.35f);
                    break;
                case IconKind.Sound:
                    Box(-0.85f, -0.25f, -0.45f, 0.25f); Tri(-0.5f, 0, 0.05f, -0.65f, 0.05f, 0.65f); Box(-0.5f, -0.25f, -0.1f, 0.25f);
                    Ring(0.05f, 0, 0.4f, 1f, -50, 50); Ring(0.05f, 0, 0.72f, 1f, -50, 50);
                    break;
                case IconKind.Exit:
                    // Left open on the right, where the arrow passes out.
                    Poly(0.1f, -0.8f, -0.7f, -0.8f, -0.7f, 0.8f, 0.1f, 0.8f);
                    Arrow(1, 0);
                    break;
                case IconKind.Help:
                    // Runs 40 degrees past the full turn, a sweep of 220; an end above 360 is
                    // needed because UiBatch.Ring swaps ends that come in falling order.
                    Ring(0, -0.25f, 0.38f, 1.3f, 180, 400);
                    L(0.22f, 0.05f, 0, 0.22f, 1.3f); L(0, 0.22f, 0, 0.35f, 1.3f);
                    Dot(0, 0.72f, 0.13f);
                    break;
                case IconKind.Camera:
                    Box(-0.85f, -0.4f, 0.85f, 0.6f); Box(-0.35f, -0.62f, 0.35f, -0.35f);
                    batch.Circle(P(0, 0.1f), 0.36f * half, UiRenderer.P(0, 0, 0, 90));
                    Dot(0, 0.1f, 0.22f);
                    break;
                case IconKind.Warning:
                    Tri(0, -0.85f, 0.9f, 0.75f, -0.9f, 0.75f);
                    batch.Line(P(0, -0.35f), P(0, 0.25f), Stroke * 1.2f, UiRenderer.P(0, 0, 0, 150));
                    batch.Circle(P(0, 0.5f), Stroke * 0.8f, UiRenderer.P(0, 0, 0, 150));
                    break;
                case IconKind.Emoji:
                    Ring(0, 0, 0.8f, 1.1f); Dot(-0.3f, -0.22f, 0.11f); Dot(0.3f, -0.22f, 0.11f); Ring(0, 0.05f, 0.45f, 1f, 30, 150);
                    break;
                case IconKind.Trophy:
                    Quad(-0.55f, -0.8f, 0.55f, -0.8f, 0.35f, 0.05f, -0.35f, 0.05f);
                    Ring(-0.55f, -0.45f, 0.28f, 0.9f, 90, 270); Ring(0.55f, -0.45f, 0.28f, 0.9f, -90, 90);
                    Box(-0.1f, 0, 0.1f, 0.5f); Box(-0.45f, 0.5f, 0.45f, 0.75f);
                    break;
                case IconKind.Flag:
                    L(-0.6f, -0.85f, -0.6f, 0.85f, 1.1f);
                    // Fills the cells of a 3 by 2 grid where i + j is even: two in the top row and
                    // the middle one below. The outline that follows has no left side, since the
                    // pole stands there.
                    for (int i = 0; i < 3; i++)
                        for (int j = 0; j < 2; j++)
                            if ((i + j) % 2 == 0) Box(-0.55f + i * 0.45f, -0.8f + j * 0.42f, -0.1f + i * 0.45f, -0.38f + j * 0.42f);
                    Poly(-0.55f, -0.8f, 0.8f, -0.8f, 0.8f, 0.04f, -0.55f, 0.04f);
                    break;
                case IconKind.Speed:
                    // A 240 degree dial, open for 120 degrees around the bottom.
                    Ring(0, 0.15f, 0.78f, 1.2f, 150, 390);
                    L(0, 0.15f, 0.45f, -0.3f, 1.3f); Dot(0, 0.15f, 0.14f);
                    break;
                case IconKind.Store:
                    Quad(-0.85f, -0.45f, 0.85f, -0.45f, 0.65f, 0.75f, -0.65f, 0.75f);
                    Ring(0, -0.45f, 0.35f, 1.1f, 180, 360);
                    break;
                case IconKind.Shield:
                    Quad(-0.7f, -0.7f, 0, -0.9f, 0.7f, -0.7f, 0, 0.9f);
                    // These push the sides out to x ±0.6 at y 0.15, where the quad alone would be
                    // only about 0.33 wide either side.
                    Tri(-0.7f, -0.7f, 0, 0.9f, -0.6f, 0.15f); Tri(0.7f, -0.7f, 0.6f, 0.15f, 0, 0.9f);
                    break;
                case IconKind.Bus:
                    Box(-0.75f, -0.8f, 0.75f, 0.55f);
                    batch.RectOf(Rect(-0.6f, -0.6f, 0.6f, -0.05f), UiRenderer.P(0, 0, 0, 90));
                    Dot(-0.45f, 0.7f, 0.17f); Dot(0.45f, 0.7f, 0.17f);
                    break;
                case IconKind.Keyboard:
                    // A keyboard's outline, two rows of keys and the space bar.
                    Poly(-0.9f, -0.5f, 0.9f, -0.5f, 0.9f, 0.5f, -0.9f, 0.5f, -0.9f, -0.5f);
                    for (int i = 0; i < 5; i++) { Dot(-0.6f + i * 0.3f, -0.2f, 0.08f); Dot(-0.6f + i * 0.3f, 0.05f, 0.08f); }
                    L(-0.4f, 0.28f, 0.4f, 0.28f, 1f);
                    break;
                case IconKind.Mouse:
                    // A mouse's body, its two buttons split by a line, and the cable.
                    Ring(0, 0.1f, 0.55f, 1f);
                    // The body is a circle of radius 0.55 around y 0.1, so at y -0.05 it is about
                    // 0.53 wide either side and the line just meets its rim. Its top is at -0.45,
                    // where the button split and the cable start.
                    L(-0.53f, -0.05f, 0.53f, -0.05f, 0.9f); L(0, -0.45f, 0, -0.05f, 0.9f);
                    L(0, -0.45f, 0, -0.9f, 0.9f);
                    break;
                case IconKind.Gamepad:
                    // A pad's body with its grips, the cross on the left and two buttons on the right.
                    Box(-0.6f, -0.4f, 0.6f, 0.3f); Dot(-0.6f, 0.05f, 0.35f); Dot(0.6f, 0.05f, 0.35f);
                    batch.RectOf(Rect(-0.72f, -0.08f, -0.32f, 0.04f), UiRenderer.P(0, 0, 0, 140));
                    batch.RectOf(Rect(-0.58f, -0.22f, -0.46f, 0.18f), UiRenderer.P(0, 0, 0, 140));
                    batch.Circle(P(0.45f, -0.08f), 0.09f * half, UiRenderer.P(0, 0, 0, 140));
                    batch.Circle(P(0.68f, 0.1f), 0.09f * half, UiRenderer.P(0, 0, 0, 140));
                    break;
                case IconKind.Language:
                    // A globe: its rim, the equator and two parallels, the middle meridian and two more curving round.
                    Ring(0, 0, 0.8f, 0.9f);
                    L(-0.8f, 0, 0.8f, 0, 0.8f); L(-0.62f, -0.45f, 0.62f, -0.45f, 0.7f); L(-0.62f, 0.45f, 0.62f, 0.45f, 0.7f);
                    L(0, -0.8f, 0, 0.8f, 0.8f);
                    // Arcs of larger circles set off to the sides. The first reaches x -0.58 +
                    // 0.98 = 0.4 at the equator, and at ±55 degrees comes back to about (0, ±0.8),
                    // the poles of the rim; the second mirrors it.
                    Ring(-0.58f, 0, 0.98f, 0.7f, -55, 55); Ring(0.58f, 0, 0.98f, 0.7f, 125, 235);
                    break;
            }
        }

        /// <summary>
        /// Gives the upright canvas rectangle spanned by two mapped corners. A turn can swap them,
        /// as 180 degrees does, so the smaller coordinates and absolute differences are taken:
        /// UiBatch.Rect draws nothing for a negative width or height.
        /// </summary>
        private Rectangle Rect(float x0, float y0, float x1, float y1)
        {
            var a = P(x0, y0); var b = P(x1, y1);
            return new Rectangle(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
    }
}
