using System.Numerics;
using Kerbside.Game.Content;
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

    /// <summary>Gap under the car park's hint card, canvas units: clear of the banner at the bottom.</summary>
    public const float HintBottom = 76f;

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

        // Crashes so far, out of the three that end the level. Left of the clock, clear of the base's
        // pause and help buttons.
        var crashes = L.CardAt(s, "crash count", hud, new(0, 0), new(L.Margin + 2 * (L.IconButton + L.Gap), L.Margin), new(250, L.IconButton), L.Night.WithAlpha(0.85f));
        crashes.Roundness = 1f;
        L.Icon(s, "crash icon", crashes.Owner, IconKind.Warning, 38, new(0, 0.5f), new(18, 0), L.Accent);
        var caption = L.Text(s, "crash caption", crashes.Owner, "Crashes", L.BodySize, new(110, 44), new(66, 0), L.Paper, TextAlign.Left);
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
        var key = L.Text(s, "high view key", hint.Owner, "C: high view", 21, new(160, 30), Vector2.Zero, L.Paper);
        hint.Owner.AddComponent<HighViewHint>().Text = key;

        BuildLevelHint(parts, levels);
        c.hate_emoji = AngryFace(s, parts.Panels);
    }

    private static void ToggleHighView(carparking c)
    {
        if (c.car_camera.GetComponent<CameraController>() is { } cam) cam.TopView = !cam.TopView;
    }

    /// <summary>The car park's name and what to do, under the clock for the first seconds of the level.</summary>
    private static void BuildLevelHint(ModeSceneParts<carparking> parts, IReadOnlyList<ParkingLevel> levels)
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
    }

    /// <summary>A big angry face, drawn from plain shapes so that it reads at a glance: red, frowning brows and mouth.</summary>
    private static SceneObject AngryFace(Scene s, SceneObject parent)
    {
        var face = s.CreateObject("hate_emoji", parent).AddComponent<Panel>();
        face.Size = new(230, 230);
        face.Offset = new(0, -40);
        face.Color = Rgba.Hex("#ff5a36");
        face.Roundness = 1f;
        face.Layer = 40;
        var glow = s.CreateObject("face shine", face.Owner).AddComponent<Panel>();
        glow.Size = new(190, 190);
        glow.Offset = new(0, -8);
        glow.Color = Rgba.Hex("#ff7b45");
        glow.Roundness = 1f;
        var dark = Rgba.Hex("#3a1410");
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var eye = s.CreateObject("eye", face.Owner).AddComponent<Panel>();
            eye.Size = new(34, 38);
            eye.Offset = new(side * 46, 4);
            eye.Color = dark;
            eye.Roundness = 1f;
            // Brows slope down towards the nose: each a row of overlapping round dots, which reads as one thick stroke.
            var outer = new Vector2(side * 80, -62);
            var inner = new Vector2(side * 24, -36);
            for (int d = 0; d < BrowDots; d++)
            {
                var dot = s.CreateObject("brow", face.Owner).AddComponent<Panel>();
                dot.Size = new(20, 20);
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
            dot.Size = new(18, 18);
            dot.Offset = new(46 * MathF.Cos(a), 100 - 30 * MathF.Sin(a));
            dot.Color = dark;
            dot.Roundness = 1f;
        }
        face.Owner.SetActive(false);
        return face.Owner;
    }
}
