using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.Lang;
using Kerbside.Game.Levels;
using Kerbside.Game.Rules;
using Kerbside.Game.Scenes.Mode;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using Kerbside.Platform.Vehicle;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.Parking;

public static partial class CarParkingScene
{
    /// <summary>Top of the countdown's card, canvas units: below the indicator buttons of the driving controls.</summary>
    public const float ClockTop = 100f;

    /// <summary>Dots that make each brow of the angry face.</summary>
    private const int BrowDots = 8;

    /// <summary>Dots that make the angry face's frown.</summary>
    private const int MouthDots = 11;

    /// <summary>Gap under the car park's hint card, canvas units, from the bottom of the room the banners leave.</summary>
    public const float HintBottom = 20f;

    /// <summary>Seconds the car park's name and hint stay on screen at the start.</summary>
    public const float HintSeconds = 6f;

    /// <summary>
    /// The parking HUD beside the base's: the countdown at the top, the crash count ("Crashes 1/3":
    /// the number is the label the crash rule writes), the high-view button with its key, the car
    /// park's name and hint for the first seconds, and the angry face of a crash.
    /// </summary>
    private static void BuildHud(ModeSceneParts<carparking> parts, IReadOnlyList<ParkingLevel> levels)
    {
        var s = parts.Scene;
        var c = parts.Controller;
        var hud = parts.Hud;

        // The countdown, a clear clock at the top, under the driving controls' indicator buttons.
        var clock = L.CardAt(s, "clock", hud, new(0.5f, 0), new(0, ClockTop), new(190, L.IconButton), L.Night.WithAlpha(0.85f));
        clock.Roundness = 1f;
        var time = L.Text(s, "time", clock.Owner, "00:00", L.HeadingSize + 6, new(170, 60), new(0, 1), L.Paper);
        var timer = s.CreateObject("level timer", c.Owner).AddComponent<TimerSecondss>();
        timer.timeRemaining = SceneTimeSeconds;
        timer.timeText = time;
        clock.Owner.AddComponent<CountdownTint>().Timer = timer;

        // Crashes so far, out of the three that end the level. Left of the clock, beside the base's pause button.
        var crashes = L.CardAt(s, "crash count", hud, new(0, 0), new(L.Margin + L.IconButton + L.Gap, L.Margin), new(250, L.IconButton), L.Night.WithAlpha(0.85f));
        crashes.Roundness = 1f;
        L.Icon(s, "crash icon", crashes.Owner, IconKind.Warning, 38, new(0, 0.5f), new(18, 0), L.Accent);
        var caption = L.Text(s, "crash caption", crashes.Owner, Texts.Get("parking.crashes"), L.BodySize, new(110, 44), new(66, 0), L.Paper, TextAlign.Left);
        caption.Anchor = caption.Pivot = new(0, 0.5f);
        var count = L.Text(s, "chances_remaining", crashes.Owner, "0", L.BodySize + 6, new(40, 44), new(176, 0), L.Gold, TextAlign.Right);
        count.Anchor = count.Pivot = new(0, 0.5f);
        var limit = L.Text(s, "crash limit", crashes.Owner, $"/{playerscript.CrashLimit}", L.BodySize, new(44, 44), new(216, 0), L.Paper, TextAlign.Left);
        limit.Anchor = limit.Pivot = new(0, 0.5f);
        c.chances_remaining = count;

        // The high view, on a button and on its key.
        var view = L.Button(s, "high view button", hud, "", IconKind.Camera, new(L.IconButton, L.IconButton), L.Secondary, c.btn_ssound, () => ToggleHighView(c));
        view.Anchor = view.Pivot = new(0, 0);
        view.Offset = new(L.Margin, L.Margin + L.IconButton + L.Gap);
        view.Focusable = false;
        var hint = L.CardAt(s, "high view hint", hud, new(0, 0), new(L.Margin + L.IconButton + 10, L.Margin + L.IconButton + L.Gap + 20), new(170, 36), L.Night.WithAlpha(0.7f));
        hint.Roundness = 1f;
        var key = L.Text(s, "high view key", hint.Owner, Mode.KeyHints.For("C", "hint.highView"), 21, new(160, 30), Vector2.Zero, L.Paper);
        hint.Owner.AddComponent<HighViewHint>().Text = key;

        BuildSensorBar(parts);
        var levelHint = BuildLevelHint(parts, levels);
        BuildBayGuide(parts, levelHint);
        c.hate_emoji = AngryFace(s, parts.Panels);
    }

    /// <summary>Top of the parking sensors' bar, canvas units: under the countdown.</summary>
    public const float SensorBarTop = ClockTop + L.IconButton + 12;

    /// <summary>
    /// The parking sensors' bar under the clock: it fills as the nearest obstacle comes closer, green to
    /// red, with the distance beside it; shown only while the sensors hear something, as the beeps are.
    /// </summary>
    private static void BuildSensorBar(ModeSceneParts<carparking> parts)
    {
        var s = parts.Scene;
        var card = L.CardAt(s, "sensor bar", parts.Gauges, new(0.5f, 0), new(0, SensorBarTop), new(300, 46), L.Night.WithAlpha(0.85f));
        card.Roundness = 1f;
        L.Icon(s, "sensor icon", card.Owner, IconKind.Warning, 26, new(0, 0.5f), new(14, 0), L.Paper);
        var fill = s.CreateObject("sensor fill", card.Owner).AddComponent<ImageFill>();
        fill.Anchor = fill.Pivot = new(0, 0.5f);
        fill.Offset = new(50, 0);
        fill.Size = new(160, 16);
        fill.BackColor = L.Paper.WithAlpha(0.18f);
        var distance = L.Text(s, "sensor distance", card.Owner, "", L.BodySize - 4, new(80, 36), new(-12, 0), L.Paper, TextAlign.Right);
        distance.Anchor = distance.Pivot = new(1, 0.5f);
        var bar = card.Owner.AddComponent<SensorBar>();
        bar.Controller = parts.Controller;
        bar.Fill = fill;
        bar.Distance = distance;
        bar.Card = card.Owner;
    }

    private static void ToggleHighView(carparking c)
    {
        if (c.car_camera.GetComponent<CameraController>() is { } cam) cam.TopView = !cam.TopView;
    }

    /// <summary>The car park's name and what to do, under the clock for the first seconds of the level.</summary>
    private static SceneObject BuildLevelHint(ModeSceneParts<carparking> parts, IReadOnlyList<ParkingLevel> levels)
    {
        var s = parts.Scene;
        // Low in the middle, between the wheel and the pedals, so that it hides nothing ahead.
        var card = L.CardAt(s, "level hint", parts.Hud, new(0.5f, 1), new(0, -HintBottom), new(640, 96));
        var title = L.Text(s, "level name", card.Owner, "", L.BodySize, new(620, 38), new(0, 8), L.Gold);
        title.Anchor = title.Pivot = new(0.5f, 0);
        var line = L.Text(s, "level task", card.Owner, "", 20, new(610, 46), new(0, 44), L.Paper);
        line.Anchor = line.Pivot = new(0.5f, 0);
        var show = card.Owner.AddComponent<LevelHint>();
        show.Name = title;
        show.Task = line;
        foreach (var l in levels) show.Texts.Add((l.Name, l.Hint));
        return card.Owner;
    }

    /// <summary>Width of the bay guide's card, canvas units, and how far right of the middle it sits: clear of the tilt scheme's line at the left and of the pedals.</summary>
    public const float GuideWidth = 480f, GuideRight = 70f;

    /// <summary>
    /// The bay guide, low in the middle where the car park's hint was (near the bay it takes the hint's place):
    /// near the bay, what is left to do before the car counts as parked, then the seconds to the end.
    /// </summary>
    private static void BuildBayGuide(ModeSceneParts<carparking> parts, SceneObject levelHint)
    {
        var s = parts.Scene;
        var card = L.CardAt(s, "bay guide", parts.Hud, new(0.5f, 1), new(GuideRight, -HintBottom), new(GuideWidth, 52), L.Night.WithAlpha(0.88f));
        card.Roundness = 1f;
        L.Icon(s, "bay guide icon", card.Owner, IconKind.Flag, 30, new(0, 0.5f), new(16, 0), L.Gold);
        var text = L.Text(s, "bay guide text", card.Owner, "", L.BodySize - 2, new(GuideWidth - 70, 44), new(58, 0), L.Paper, TextAlign.Left);
        text.Anchor = text.Pivot = new(0, 0.5f);
        var guide = card.Owner.AddComponent<BayGuide>();
        guide.Controller = parts.Controller;
        guide.Card = card;
        guide.Text = text;
        guide.Hint = levelHint;
    }

    /// <summary>The crash face's size and its place: at the left, under the crash count it goes with, clear of the car.</summary>
    public const float FaceSize = 170f, FaceTop = 196f;

    /// <summary>
    /// An angry face, drawn from plain shapes so that it reads at a glance: red, frowning brows and mouth.
    /// It stands at the side under the crash count, beside the car rather than over it.
    /// </summary>
    private static SceneObject AngryFace(Scene s, SceneObject parent)
    {
        float k = FaceSize / 230f; // drawn on a 230-unit face, scaled to its size
        var face = s.CreateObject("hate_emoji", parent).AddComponent<Panel>();
        face.Size = new(FaceSize, FaceSize);
        face.Anchor = face.Pivot = new(0, 0);
        face.Offset = new(L.Margin + 10, FaceTop);
        face.Color = Rgba.Hex("#ff5a36");
        face.Roundness = 1f;
        face.Layer = 40;
        var glow = s.CreateObject("face shine", face.Owner).AddComponent<Panel>();
        glow.Size = new(190 * k, 190 * k);
        glow.Offset = new(0, -8 * k);
        glow.Color = Rgba.Hex("#ff7b45");
        glow.Roundness = 1f;
        var dark = Rgba.Hex("#3a1410");
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var eye = s.CreateObject("eye", face.Owner).AddComponent<Panel>();
            eye.Size = new(34 * k, 38 * k);
            eye.Offset = new(side * 46 * k, 4 * k);
            eye.Color = dark;
            eye.Roundness = 1f;
            // Brows slope down towards the nose: each a row of overlapping round dots, which reads as one thick stroke.
            var outer = new Vector2(side * 80, -62) * k;
            var inner = new Vector2(side * 24, -36) * k;
            for (int d = 0; d < BrowDots; d++)
            {
                var dot = s.CreateObject("brow", face.Owner).AddComponent<Panel>();
                dot.Size = new(20 * k, 20 * k);
                dot.Offset = Vector2.Lerp(outer, inner, d / (float)(BrowDots - 1));
                dot.Color = dark;
                dot.Roundness = 1f;
            }
        }
        // A frown: dots along an arch, highest in the middle.
        for (int d = 0; d < MouthDots; d++)
        {
            float a = MathF.PI * (0.12f + 0.76f * d / (MouthDots - 1));
            var dot = s.CreateObject("mouth", face.Owner).AddComponent<Panel>();
            dot.Size = new(18 * k, 18 * k);
            dot.Offset = new Vector2(46 * MathF.Cos(a), 100 - 30 * MathF.Sin(a)) * k;
            dot.Color = dark;
            dot.Roundness = 1f;
        }
        face.Owner.SetActive(false);
        return face.Owner;
    }
}
