using Kerbside.Game.Lang;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes.Mode;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.Parking;

// The clock told honestly: it runs on through the pause and its interlude, and 00:00 ends nothing.
public static partial class CarParkingScene
{
    /// <summary>Top of the time-up line, canvas units: under the sensors' bar, which it never meets.</summary>
    public const float TimeUpTop = SensorBarTop + 46 + 10;

    private static void BuildClockWords(ModeSceneParts<carparking> parts)
    {
        var s = parts.Scene;
        var c = parts.Controller;

        // The pause panel says that pausing does not stop the clock, under its title.
        var card = c.pause_panel.FindChild("pause card")!;
        var note = L.Text(s, "clock note", card, Texts.Get("parking.clockRunsOn"), 20, new(600, 28), new(0, 98), L.Gold);
        note.Anchor = note.Pivot = new(0.5f, 0);

        // At 00:00 the HUD says the time is up and what parking still earns.
        var line = L.CardAt(s, "time up", parts.Gauges, new(0.5f, 0), new(0, TimeUpTop), new(560, 44), L.Night.WithAlpha(0.88f));
        line.Roundness = 1f;
        var text = L.Text(s, "time up text", line.Owner, "", 21, new(540, 34), default, L.Paper);
        var view = line.Owner.AddComponent<TimeUpLine>();
        view.Controller = c;
        view.Timer = c.Owner.FindChild("level timer")!.GetComponent<TimerSecondss>()!;
        view.Text = text;
        view.Card = line;
    }
}

/// <summary>
/// Once the countdown has reached 00:00, says so on the HUD and what a finish still earns: one star, and
/// the coins of a first completion when this is one. The countdown ends nothing, so the player may
/// still park.
/// </summary>
public sealed class TimeUpLine : Component
{
    public carparking Controller { get; set; } = null!;
    public TimerSecondss Timer { get; set; } = null!;
    public Label Text { get; set; } = null!;
    public Panel Card { get; set; } = null!;

    /// <summary>The line for a finish after the time is up that pays <paramref name="coins"/> (0: none).</summary>
    public static string Words(int coins) => coins > 0
        ? Texts.Format("parking.timeUp.coins", ("coins", Texts.Number(coins)))
        : Texts.Get("parking.timeUp");

    private bool shown = true;

    protected override void OnStart() => Show(false);

    protected override void OnLateUpdate()
    {
        bool up = Timer.timeRemaining <= 0 && !Timer.timerIsRunning;
        if (up == shown) return;
        if (up)
        {
            var family = Controller.Traits.Family;
            bool first = Run.Prefs.GetInt(family.CurrentLevelKey) >= Run.Prefs.GetInt(family.UnlockKey);
            Text.Text = Words(first ? ProgressRules.CompletionCoins + Controller.show_money : 0);
            Fit();
        }
        Show(up);
    }

    /// <summary>The widest the line grows for a long language, canvas units: clear of the buttons in the top corners.</summary>
    public const float MostWidth = 760f;

    // The card is as wide as its words need (never narrower than built), so that a long language keeps them on one line.
    private void Fit()
    {
        if (Run.TextMetrics is not { } m) return;
        built ??= (Card.Size.X, Text.Size.X);
        float wide = MathF.Max(m.LineWidth(Text.Text, Text.FontSize, false, 1f), m.LineWidth(Text.Text, Text.FontSize, false, 0.5f));
        float card = Math.Clamp(MathF.Ceiling(wide) + 2 + built.Value.Card - built.Value.Text, built.Value.Card, MostWidth);
        Card.Size = Card.Size with { X = card };
        Text.Size = Text.Size with { X = card - (built.Value.Card - built.Value.Text) };
    }

    private (float Card, float Text)? built;

    // The card hides by its parts: its own object carries this script, which must go on running.
    private void Show(bool up)
    {
        shown = up;
        Card.Enabled = up;
        Text.Owner.SetActive(up);
    }
}
