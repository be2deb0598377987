using System.Numerics;
using System.Text;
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
    /// <summary>The controls card (first start of each mode, and the HUD's help button) and the pause on focus loss.</summary>
    private static void BuildHelp<T>(ModeSceneParts<T> parts) where T : ModeController
    {
        var s = parts.Scene;
        var c = parts.Controller;
        var screen = L.Screen(s, "controls card", parts.Panels, L.Dim, blocksPointer: true, layer: 60);
        var card = L.CardAt(s, "controls card box", screen.Owner, new(0.5f, 0.5f), Vector2.Zero, new(1060, 500));
        var title = L.Text(s, "title", card.Owner, "How to drive", L.TitleSize - 8, new(900, 70), new(0, 20), L.Gold);
        title.Anchor = title.Pivot = new(0.5f, 0);
        var cardScript = screen.Owner.AddComponent<ControlsCard>();
        cardScript.Controller = c;
        s.Service<ControlsCardStarter>().Card = cardScript;
        string[] heads = ["Keyboard", "Mouse", "Gamepad"];
        IconKind[] icons = [IconKind.Arrows, IconKind.Camera, IconKind.Play];
        for (int i = 0; i < 3; i++)
        {
            float x = -340 + i * 340;
            L.Icon(s, $"column icon {i}", card.Owner, icons[i], 40, new(0.5f, 0), new(x - 90, 104), L.Gold);
            var head = L.Text(s, $"column head {i}", card.Owner, heads[i], L.BodySize, new(200, 40), new(x + 20, 104), L.Gold, TextAlign.Left);
            head.Anchor = head.Pivot = new(0.5f, 0);
            var body = L.Text(s, $"column text {i}", card.Owner, "", 21, new(310, 260), new(x, 156), L.Paper, TextAlign.Left);
            body.Anchor = body.Pivot = new(0.5f, 0);
            cardScript.Columns[i] = body;
        }
        var ok = L.Button(s, "controls card ok", card.Owner, "Got it", IconKind.Check, new(220, 64), L.Primary, c.btn_ssound, cardScript.Close);
        ok.IsBack = true;
        ok.Anchor = ok.Pivot = new(0.5f, 1);
        ok.Offset = new(0, -22);
        screen.Owner.SetActive(false);

        var help = L.Button(s, "help button", parts.Hud, "", IconKind.Help, new(L.IconButton, L.IconButton), L.Secondary, c.btn_ssound, cardScript.Open);
        help.Anchor = help.Pivot = new(0, 0);
        help.Offset = new(L.Margin + L.IconButton + L.Gap, L.Margin);
        help.Focusable = false;

        c.Owner.AddComponent<FocusPause>().Controller = c;
    }
}

/// <summary>
/// A short card with the controls of the current scheme for keyboard, mouse and pad. It opens by
/// itself the first time each mode starts (remembered in the store), and from the HUD's help button.
/// It changes nothing of the level: the world goes on behind it.
/// </summary>
public sealed class ControlsCard : Component
{
    public ModeController Controller { get; set; } = null!;
    public Label[] Columns { get; } = new Label[3];

    /// <summary>The card closes by itself after this long, seconds of real time, when it opened on its own.</summary>
    public const double AutoCloseSeconds = 12.0;

    private double openedAt = double.NegativeInfinity;
    private bool auto;

    public void Open()
    {
        Fill();
        Owner.SetActive(true);
        openedAt = Clock.RealTime;
    }

    public void Close()
    {
        auto = false;
        Owner.SetActive(false);
    }

    internal void OpenFirstTime()
    {
        string key = PlayerSettings.ControlsSeenKey(Scene.Name);
        if (Run.Prefs.GetInt(key) != 0) return;
        Run.Prefs.SetInt(key, 1);
        auto = true;
        Open();
    }

    protected override void OnUpdate()
    {
        if (auto && Clock.RealTime - openedAt > AutoCloseSeconds) Close();
    }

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
        Columns[0].Text = new StringBuilder()
            .AppendLine($"{K(DriveAction.Accelerate)}  drive").AppendLine($"{K(DriveAction.BrakeReverse)}  brake, reverse")
            .AppendLine($"{K(DriveAction.SteerLeft)}, {K(DriveAction.SteerRight)}  steer").AppendLine($"{K(DriveAction.Handbrake)}  handbrake")
            .AppendLine($"{K(DriveAction.IndicatorLeft)}, {K(DriveAction.IndicatorRight)}  indicators").AppendLine($"{K(DriveAction.CameraView)}  camera").AppendLine("Esc  skip the opening, pause")
            .ToString();
        Columns[1].Text = Run.Get<VehicleSettings>().InputMode switch
        {
            MobileInputMode.TouchScreenButtons => "Click and hold the arrows to steer,\nthe pedals to drive and brake.\nThe buttons above set the indicators.",
            MobileInputMode.Gyroscope => "Tilt: the pointer's distance from the\nmiddle of the window steers\n(or a pad's stick). Hold the pedals\nto drive and brake.",
            _ => "Drag the steering wheel round;\nit springs back when let go.\nHold the pedals to drive and brake.",
        } + "\nChange the scheme in the pause menu.";
        Columns[2].Text = new StringBuilder()
            .AppendLine("Left stick  steer").AppendLine("RT  drive  ·  LT  brake, reverse")
            .AppendLine($"{P(DriveAction.Handbrake)}  handbrake").AppendLine($"{P(DriveAction.IndicatorLeft)}, {P(DriveAction.IndicatorRight)}  indicators")
            .AppendLine($"{P(DriveAction.CameraView)}  camera").AppendLine("Start  skip the opening, pause")
            .ToString();
    }
}

/// <summary>Where the pause-on-focus component finds the controls card, to open it the first time the car can be driven.</summary>
internal sealed class ControlsCardStarter
{
    public ControlsCard? Card { get; set; }
}

/// <summary>Pauses the level when the window loses the focus while the car is being driven (a setting turns it off).</summary>
public sealed class FocusPause : Component
{
    public ModeController Controller { get; set; } = null!;
    private bool wasFocused = true;
    private bool cardChecked;

    protected override void OnUpdate()
    {
        // The card's first showing waits until the car can be driven: not over an opening cut-scene.
        if (!cardChecked && Controller.car_canvas.ActiveInHierarchy && Controller.EngineRunning)
        {
            cardChecked = true;
            Scene.Service<ControlsCardStarter>().Card?.OpenFirstTime();
        }
        bool focused = Run.Input.Focused;
        if (wasFocused && !focused && Run.Get<AccessibilitySettings>().PauseOnFocusLoss && Driving()) Controller.pause();
        wasFocused = focused;
    }

    // Only a level being driven pauses: not one already pausing, paused, completing or failed.
    private bool Driving() =>
        Controller.EngineRunning && Controller.car_canvas.ActiveSelf &&
        !Controller.pause_panel.ActiveSelf && !Controller.loading_panel.ActiveSelf && !Controller.complete_panel.ActiveSelf;
}
