using System.Numerics;
using Kerbside.Game.Levels;
using Kerbside.Game.Menus;
using Kerbside.Game.Progress;
using Kerbside.Platform.App;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using Kerbside.Platform.Vehicle;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.Mode;

public static partial class ModeScene
{
    /// <summary>Size of the controls card, canvas units.</summary>
    public static readonly Vector2 ControlsCardSize = new(1140, 420);

    /// <summary>Width of a column of the controls card, and the size of its text.</summary>
    private const float ColumnWidth = 350, ColumnText = 21;

    /// <summary>
    /// The controls card, hidden, as a screen of its own over <paramref name="parent"/>: the controls of
    /// the stored scheme for keyboard, mouse and pad, and its buttons along the bottom. It opens only
    /// where nothing of a level counts: over the pause panel, and in the menu before a mode's first start.
    /// </summary>
    public static ControlsCard BuildControlsCard(Scene s, SceneObject parent, int layer, params Button[] buttons)
    {
        var screen = L.Screen(s, "controls card", parent, L.Dim, blocksPointer: true, layer: layer);
        var card = L.CardAt(s, "controls card box", screen.Owner, new(0.5f, 0.5f), Vector2.Zero, ControlsCardSize, L.Night);
        var title = L.Text(s, "title", card.Owner, "How to drive", L.TitleSize - 8, new(900, 70), new(0, 20), L.Gold);
        title.Anchor = title.Pivot = new(0.5f, 0);
        var cardScript = screen.Owner.AddComponent<ControlsCard>();
        string[] heads = ["Keyboard", "Mouse", "Gamepad"];
        IconKind[] icons = [IconKind.Keyboard, IconKind.Mouse, IconKind.Gamepad];
        const float column = ColumnWidth, iconSide = 40;
        for (int i = 0; i < 3; i++)
        {
            // Each column's head: its icon at the column's left edge, the word beside it.
            float left = (i - 1) * (column + 24) - column / 2;
            L.Icon(s, $"column icon {i}", card.Owner, icons[i], iconSide, new(0.5f, 0), new(left + iconSide / 2, 104), L.Gold);
            var head = L.Text(s, $"column head {i}", card.Owner, heads[i], L.BodySize, new(column - iconSide - 14, 40), new(left + iconSide + 14, 104), L.Gold, TextAlign.Left);
            head.Anchor = new(0.5f, 0);
            head.Pivot = new(0, 0);
            var body = L.Text(s, $"column text {i}", card.Owner, "", ColumnText, new(column, 240), new(left, 160), L.Paper, TextAlign.Left);
            body.Anchor = new(0.5f, 0);
            body.Pivot = new(0, 0);
            cardScript.Columns[i] = body;
        }
        foreach (var b in buttons) b.Owner.SetParent(card.Owner, keepWorldPose: false);
        L.Row(buttons, L.Gap * 2, ControlsCardSize.Y / 2 - 22 - buttons[0].Size.Y / 2);
        screen.Owner.SetActive(false);
        return cardScript;
    }

    /// <summary>The pause panel's controls card and the pause on focus loss.</summary>
    private static ControlsCard BuildHelp<T>(ModeSceneParts<T> parts, SceneObject pausePanel) where T : ModeController
    {
        var s = parts.Scene;
        var c = parts.Controller;
        var ok = L.Button(s, "controls card ok", parts.Panels, "Got it", IconKind.Check, new(220, 64), L.Primary, c.btn_ssound);
        ok.IsBack = true;
        ok.FocusFirst = true;
        // Over the pause panel, where the car has no drive: nothing of the level waits on the player reading it.
        var card = BuildControlsCard(s, pausePanel, layer: 60, ok);
        ok.Clicked += card.Close;
        c.Owner.AddComponent<FocusPause>().Controller = c;
        return card;
    }
}

/// <summary>
/// A card with the controls of the current scheme for keyboard, mouse and pad. It covers the screen
/// it opens on until closed; it is opened only where nothing runs against the player (the pause panel,
/// the menu before a mode's first start).
/// </summary>
public sealed class ControlsCard : Component
{
    public Label[] Columns { get; } = new Label[3];

    public void Open()
    {
        Fill();
        Owner.SetActive(true);
    }

    public void Close() => Owner.SetActive(false);

    /// <summary>True once the card has been shown before the mode's first start, for the scene of that mode.</summary>
    public static bool Seen(GameRun run, string scene) => run.Prefs.GetInt(PlayerSettings.ControlsSeenKey(scene)) != 0;

    public static void MarkSeen(GameRun run, string scene) => run.Prefs.SetInt(PlayerSettings.ControlsSeenKey(scene), 1);

    private void Fill()
    {
        var b = Run.Get<DriveBindings>();
        string K(DriveAction a)
        {
            var k0 = b.KeyFor(a, 0);
            var k1 = b.KeyFor(a, 1);
            return k1 == Key.None ? SettingsScreens.KeyName(k0) : $"{SettingsScreens.KeyName(k0)} / {SettingsScreens.KeyName(k1)}";
        }
        string P(DriveAction a) => SettingsScreens.PadName(b.PadFor(a));
        Columns[0].Text = string.Join("\n",
            $"{K(DriveAction.Accelerate)}  drive", $"{K(DriveAction.BrakeReverse)}  brake, reverse",
            $"{K(DriveAction.SteerLeft)}, {K(DriveAction.SteerRight)}  steer", $"{K(DriveAction.Handbrake)}  handbrake",
            $"{K(DriveAction.IndicatorLeft)}, {K(DriveAction.IndicatorRight)}  indicators", $"{K(DriveAction.CameraView)}  camera",
            "Esc  skip the opening, pause");
        // Broken into lines by hand, each within the column, so that the three columns start level at the top.
        Columns[1].Text = Run.Get<VehicleSettings>().InputMode switch
        {
            MobileInputMode.TouchScreenButtons => "Click and hold the arrows to steer,\nthe pedals to drive and brake.\nThe buttons at the top set\nthe indicators.",
            MobileInputMode.Gyroscope => "Tilt: the pointer's distance from\nthe middle of the window steers\n(or a pad's stick). Hold the pedals\nto drive and brake.",
            _ => "Drag the steering wheel round;\nit springs back when let go.\nHold the pedals to drive and brake.",
        } + "\n\nThe pause menu sets the scheme.";
        Columns[2].Text = string.Join("\n",
            "Left stick  steer", "RT  drive  ·  LT  brake, reverse",
            $"{P(DriveAction.Handbrake)}  handbrake", $"{P(DriveAction.IndicatorLeft)}, {P(DriveAction.IndicatorRight)}  indicators",
            $"{P(DriveAction.CameraView)}  camera", "Start  skip the opening, pause");
        // Each column as tall as its lines, hanging from the same top.
        foreach (var c in Columns)
            c.Size = c.Size with { Y = MathF.Ceiling(TextLayout.BlockHeight(c.Text.Split('\n').Length, c.FontSize)) };
    }
}

/// <summary>Pauses the level when the window loses the focus while the car is being driven (a setting turns it off).</summary>
public sealed class FocusPause : Component
{
    public ModeController Controller { get; set; } = null!;
    private bool wasFocused = true;

    protected override void OnUpdate()
    {
        bool focused = Run.Input.Focused;
        if (wasFocused && !focused && Run.Get<AccessibilitySettings>().PauseOnFocusLoss && Driving()) Controller.pause();
        wasFocused = focused;
    }

    // Only a level being driven pauses: not one already pausing, paused, completing or failed.
    private bool Driving() =>
        Controller.EngineRunning && Controller.car_canvas.ActiveSelf &&
        !Controller.pause_panel.ActiveSelf && !Controller.loading_panel.ActiveSelf && !Controller.complete_panel.ActiveSelf;
}
