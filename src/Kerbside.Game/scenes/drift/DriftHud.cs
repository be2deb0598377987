using System.Numerics;
using Kerbside.Game.Drift;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.Drift;

/// <summary>The drift labels and panels a scorer and the rules write to.</summary>
public sealed record DriftHudParts(
    SceneObject Root, Label Total, Label Current, Label Factor, Label Angle, SceneObject Display, SceneObject CheckpointPanel)
{
    /// <summary>Gives a car's scorer the labels, the display and the colours of its phases.</summary>
    public void Wire(DriftManager scorer)
    {
        scorer.totalScoreText = Total;
        scorer.currentScoreText = Current;
        scorer.factorText = Factor;
        scorer.driftAngleText = Angle;
        scorer.driftingObject = Display;
        scorer.normalDriftColor = Rgba.Black;
        scorer.nearStopColor = DriftHud.NearStop;
        scorer.driftEndedColor = DriftHud.Banked;
    }
}

/// <summary>
/// The drift mode's HUD, where a driver's eye goes: the banked total top centre; under it, while a
/// drift is on, a glowing "DRIFT!" banner with the drift's score (black while it grows, orange as it
/// dies down, green once banked) and its multiplier; the angle of the slide beside the speedometer;
/// and the "Checkpoint +50" panel. The shared HUD brings the coins, pause and speed.
/// </summary>
public static class DriftHud
{
    /// <summary>Colour of the current score as a drift dies down, and once it is banked (read on the score's pale card).</summary>
    public static readonly Rgba NearStop = Rgba.Hex("#d9480f"), Banked = Rgba.Hex("#2b8a3e");

    /// <summary>The card the current score sits on: pale, so the scorer's black reads on it.</summary>
    public static readonly Rgba ScoreCard = Rgba.Hex("#fff6df");

    /// <summary>The glow of the drift banner.</summary>
    public static readonly Rgba Glow = Rgba.Hex("#ffb703");

    /// <summary>Top of the total's card below the canvas's top edge, canvas units.</summary>
    public const float TotalTop = 18f;

    /// <summary>The drift HUD under <paramref name="hud"/>; the angle goes with the driving gauges under <paramref name="gauges"/>.</summary>
    public static DriftHudParts Build(Scene s, SceneObject hud, SceneObject gauges, float speedometerBottom)
    {
        var root = s.CreateObject("drift hud", hud);
        var rootPanel = root.AddComponent<Panel>();
        rootPanel.Fill = WidgetFill.Parent;
        rootPanel.Color = Rgba.Clear;

        // The banked total, top centre.
        var totalCard = L.CardAt(s, "drift total card", root, new(0.5f, 0), new(0, TotalTop), new(320, 92), L.Night.WithAlpha(0.82f));
        totalCard.Roundness = 0.5f;
        var caption = L.Text(s, "drift total caption", totalCard.Owner, "DRIFT SCORE", 18, new(300, 24), new(0, 10), L.Paper.WithAlpha(0.8f));
        caption.Anchor = caption.Pivot = new(0.5f, 0);
        var total = L.Text(s, "drift total", totalCard.Owner, "000", 46, new(300, 54), new(0, 32), L.Gold);
        total.Anchor = total.Pivot = new(0.5f, 0);

        // The drift in progress, shown by the scorer while a drift is on.
        var display = s.CreateObject("drift display", root);
        var displayPanel = display.AddComponent<Panel>();
        displayPanel.Anchor = displayPanel.Pivot = new(0.5f, 0);
        displayPanel.Offset = new(0, TotalTop + 100);
        displayPanel.Size = new(360, 164);
        displayPanel.Color = Rgba.Clear;
        var halo = L.CardAt(s, "drift glow", display, new(0.5f, 0), new(0, -4), new(300, 62), Glow.WithAlpha(0.35f));
        halo.Roundness = 1f;
        var banner = L.CardAt(s, "drift banner", display, new(0.5f, 0), new(0, 0), new(280, 54), Glow);
        banner.Roundness = 1f;
        var word = L.Text(s, "drift word", banner.Owner, "DRIFT!", 40, new(280, 50), Vector2.Zero, Rgba.Hex("#3a1e00"));
        _ = word;
        var scoreCard = L.CardAt(s, "drift score card", display, new(0.5f, 0), new(-40, 64), new(220, 70), ScoreCard);
        scoreCard.Roundness = 0.45f;
        var current = L.Text(s, "drift current", scoreCard.Owner, "000", 50, new(210, 64), Vector2.Zero, Rgba.Black);
        var factorCard = L.CardAt(s, "drift factor card", display, new(0.5f, 0), new(112, 64), new(104, 70), L.Night.WithAlpha(0.9f));
        factorCard.Roundness = 0.45f;
        var factor = L.Text(s, "drift factor", factorCard.Owner, "1.0X", 34, new(100, 60), Vector2.Zero, Glow);
        // What the multiplier multiplies: the score grows by the slide's angle over its seconds, times it.
        var scoringCard = L.CardAt(s, "drift scoring card", display, new(0.5f, 0), new(0, 138), new(300, 26), L.Night.WithAlpha(0.8f));
        scoringCard.Roundness = 1f;
        var scoring = L.Text(s, "drift scoring", scoringCard.Owner, DriftGuideTexts.Scoring, 18, new(290, 24), Vector2.Zero, L.Paper);
        _ = scoring;
        display.SetActive(false);

        // The angle of the slide, under the speedometer and shown with it.
        var angleCard = L.CardAt(s, "drift angle card", gauges, new(1, 0), new(-L.Margin, speedometerBottom + 10), new(150, 66), L.Night.WithAlpha(0.72f));
        angleCard.Roundness = 0.5f;
        var angleCaption = L.Text(s, "drift angle caption", angleCard.Owner, "ANGLE", 16, new(140, 20), new(0, 6), L.Paper.WithAlpha(0.75f));
        angleCaption.Anchor = angleCaption.Pivot = new(0.5f, 0);
        var angle = L.Text(s, "drift angle", angleCard.Owner, "0°", 32, new(140, 38), new(0, 24), L.Paper);
        angle.Anchor = angle.Pivot = new(0.5f, 0);

        // "Checkpoint +50", shown by the rules for a moment when a gate pays.
        // Under the drift's own display, clear of it.
        var cp = L.CardAt(s, "checkpoint panel", root, new(0.5f, 0.5f), new(0, 10), new(440, 96), Rgba.Hex("#1b4332").WithAlpha(0.92f));
        cp.Roundness = 0.5f;
        L.Icon(s, "checkpoint coin", cp.Owner, IconKind.Coin, 56, new(0, 0.5f), new(24, 0), L.Gold);
        var cpText = L.Text(s, "checkpoint text", cp.Owner, "Checkpoint +50", 40, new(340, 60), new(-20, 0), L.Gold, TextAlign.Right);
        cpText.Anchor = cpText.Pivot = new(1, 0.5f);
        cp.Owner.SetActive(false);

        return new DriftHudParts(root, total, current, factor, angle, display, cp.Owner);
    }
}
