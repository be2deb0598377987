using Kerbside.Game.Lang;
using Kerbside.Game.Progress;
using Kerbside.Platform.App;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Menus;

/// <summary>
/// The settings beyond the volumes: the controls page (a key or pad button for each driving action,
/// taken by pressing it; the steering sensitivity; the stick's dead zone; defaults restorable) and the
/// display-and-access page (fullscreen, vsync, frame cap, the renderer's quality, colour-blind-safe
/// traffic lights, pausing when the window loses the focus). Every change is saved at once.
/// </summary>
public sealed class SettingsScreens : Component
{
    /// <summary>A binding button: which action, and which slot (0, 1 a key; 2 the pad).</summary>
    public sealed record Cell(DriveAction Action, int Slot, Button Button);

    /// <summary>
    /// A cell with this slot goes through SetPad and PadFor; any other slot number is passed on as
    /// the key slot to SetKey and KeyFor.
    /// </summary>
    public const int PadSlot = 2;

    /// <summary>
    /// Fill this before OnStart, which attaches the click handlers once. A cell added later would
    /// get its caption from Refresh but would not react to a click.
    /// </summary>
    public List<Cell> Cells { get; } = new();
    public SceneObject CapturePanel { get; set; } = null!;
    public Label CaptureText { get; set; } = null!;
    public Slider Sensitivity { get; set; } = null!;
    public Slider DeadZone { get; set; } = null!;
    public Button Fullscreen { get; set; } = null!;
    public Button VSync { get; set; } = null!;
    public Button FrameCap { get; set; } = null!;
    public Button Quality { get; set; } = null!;
    public Button ColourBlind { get; set; } = null!;
    public Button FocusPause { get; set; } = null!;

    /// <summary>The cell waiting for a key or button, if any.</summary>
    public Cell? Capturing { get; private set; }

    private DriveBindings Bindings => Run.Get<DriveBindings>();
    private DisplaySettings Display => Run.Get<DisplaySettings>();
    private AccessibilitySettings Access => Run.Get<AccessibilitySettings>();

    protected override void OnStart()
    {
        foreach (var cell in Cells)
        {
            var c = cell;
            c.Button.Clicked += () => BeginCapture(c);
        }
        Sensitivity.SetValueWithoutNotify(Bindings.SteeringSensitivity);
        DeadZone.SetValueWithoutNotify(Bindings.StickDeadZone);
        Sensitivity.ValueChanged += v => { Bindings.SteeringSensitivity = v; Save(); };
        DeadZone.ValueChanged += v => { Bindings.StickDeadZone = v; Save(); };
        // The display handlers raise Version along with the value, so code that compares versions
        // can notice the change. A new display option needs the same step.
        Fullscreen.Clicked += () => { Display.Fullscreen = !Display.Fullscreen; Display.Version++; Save(); };
        VSync.Clicked += () => { Display.VSync = !Display.VSync; Display.Version++; Save(); };
        FrameCap.Clicked += () =>
        {
            var caps = DisplaySettings.FrameCaps;
            // Steps to the next cap and wraps: with 4 caps, index 3 gives (3 + 1) % 4 = 0. A
            // stored cap missing from the list gives index -1, so the step lands on the first
            // entry.
            Display.FrameCap = caps[(Array.IndexOf(caps, Display.FrameCap) + 1) % caps.Length];
            Display.Version++;
            Save();
        };
        // The step down subtracts 1 from the enum value, so it relies on the RenderQuality members
        // being consecutive with Low at the bottom.
        Quality.Clicked += () =>
        {
            // High, then Medium, then Low, then High again: the player's choice, kept from now on.
            Display.Quality = Display.Quality == RenderQuality.Low ? RenderQuality.High : Display.Quality - 1;
            Display.QualityChosen = true;
            Display.Version++;
            Save();
        };
        ColourBlind.Clicked += () => { Access.ColourBlindLights = !Access.ColourBlindLights; Save(); };
        FocusPause.Clicked += () => { Access.PauseOnFocusLoss = !Access.PauseOnFocusLoss; Save(); };
        CapturePanel.SetActive(false);
        // Refresh and not Save, because at the start nothing has changed that would need storing.
        Refresh();
    }

    /// <summary>
    /// Resets the bindings object alone; the display and accessibility settings keep their values.
    /// The sliders are set here because Refresh writes captions and not slider positions.
    /// </summary>
    public void RestoreDefaults()
    {
        Bindings.RestoreDefaults();
        // The handlers are attached by now, so a notifying set would save once per slider; the
        // silent set leaves it to the single Save below.
        Sensitivity.SetValueWithoutNotify(Bindings.SteeringSensitivity);
        DeadZone.SetValueWithoutNotify(Bindings.StickDeadZone);
        Save();
    }

    public void BeginCapture(Cell cell)
    {
        Capturing = cell;
        CaptureText.Text = cell.Slot == PadSlot
            ? Texts.Format("settings.capture.pad", ("action", ActionName(cell.Action)))
            : Texts.Format("settings.capture.key", ("action", ActionName(cell.Action)), ("clear", KeyName(Key.Backspace)));
        CapturePanel.SetActive(true);
    }

    /// <summary>Leaves the capture without a change (the capture panel's cancel button, and Esc).</summary>
    public void CancelCapture()
    {
        Capturing = null;
        CapturePanel.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (Capturing is not { } cell) return;
        var input = Run.Input;
        if (cell.Slot == PadSlot)
        {
            // B and Start go back (cancel), so they cannot be taken.
            if (input.FirstPressedButton() is { } b && b is not (PadButton.B or PadButton.Start))
            {
                Bindings.SetPad(cell.Action, b);
                Finish();
            }
            return;
        }
        var key = input.FirstPressedKey();
        // With no key down the capture waits for the next frame. Escape is kept for cancelling, so
        // it cannot be bound.
        if (key is Key.None or Key.Escape) return;
        // Backspace stores Key.None, which KeyName shows as a dash, so Backspace itself cannot be
        // bound either.
        Bindings.SetKey(cell.Action, cell.Slot, key == Key.Backspace ? Key.None : key);
        Finish();
    }

    /// <summary>
    /// Clearing Capturing makes the next OnUpdate return at its first test; otherwise a later press
    /// would overwrite the new binding.
    /// </summary>
    private void Finish()
    {
        Capturing = null;
        CapturePanel.SetActive(false);
        Save();
    }

    private void Save()
    {
        PlayerSettings.Save(Run);
        Refresh();
    }

    /// <summary>Writes every button's caption from the settings.</summary>
    public void Refresh()
    {
        foreach (var c in Cells)
            c.Button.Text = c.Slot == PadSlot ? PadName(Bindings.PadFor(c.Action)) : KeyName(Bindings.KeyFor(c.Action, c.Slot));
        Fullscreen.Text = Setting("settings.display.fullscreen", Display.Fullscreen);
        VSync.Text = Setting("settings.display.vsync", Display.VSync);
        FrameCap.Text = Display.FrameCap == 0 ? Texts.Get("settings.display.frameCap.none") : Texts.Format("settings.display.frameCap", ("fps", Texts.Number(Display.FrameCap)));
        Quality.Text = Texts.Format("settings.display.quality", ("quality", Texts.Get(Display.Quality switch
        {
            RenderQuality.High => "settings.quality.high",
            RenderQuality.Medium => "settings.quality.medium",
            _ => "settings.quality.low",
        })));
        ColourBlind.Text = Setting("settings.display.shapedLamps", Access.ColourBlindLights);
        FocusPause.Text = Setting("settings.display.focusPause", Access.PauseOnFocusLoss);
    }

    /// <summary>A switch's caption with its state: "Vsync: on".</summary>
    private static string Setting(string key, bool on) => Texts.Format(key, ("state", Texts.Get(on ? "settings.on" : "settings.off")));

    public static string ActionName(DriveAction a) => Texts.Get(a switch
    {
        DriveAction.SteerLeft => "action.steerLeft",
        DriveAction.SteerRight => "action.steerRight",
        DriveAction.Accelerate => "action.accelerate",
        DriveAction.BrakeReverse => "action.brakeReverse",
        DriveAction.Handbrake => "action.handbrake",
        DriveAction.IndicatorLeft => "action.indicatorLeft",
        DriveAction.IndicatorRight => "action.indicatorRight",
        DriveAction.Hazard => "action.hazard",
        DriveAction.CameraView => "action.cameraView",
        _ => "action.slowMotion",
    });

    public static string KeyName(Key k) => k switch
    {
        Key.None => "—",
        Key.Up => "↑", Key.Down => "↓", Key.Left => "←", Key.Right => "→",
        >= Key.A and <= Key.Z => k.ToString(),
        >= Key.D0 and <= Key.D9 => ((int)(k - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= Key.F1 and <= Key.F12 => k.ToString(),
        Key.Minus => "-", Key.Equal => "=", Key.Comma => ",", Key.Period => ".", Key.Slash => "/",
        // The keys with words on them are named as the language's keyboards print them ("Leertaste").
        _ => Texts.Get("key." + k),
    };

    public static string PadName(PadButton? b) => b switch
    {
        null => "—",
        PadButton.LeftBumper => "LB", PadButton.RightBumper => "RB",
        PadButton.LeftStick => "L3", PadButton.RightStick => "R3",
        PadButton.DpadUp => Texts.Format("pad.dpad", ("arrow", "↑")), PadButton.DpadDown => Texts.Format("pad.dpad", ("arrow", "↓")),
        PadButton.DpadLeft => Texts.Format("pad.dpad", ("arrow", "←")), PadButton.DpadRight => Texts.Format("pad.dpad", ("arrow", "→")),
        PadButton.Back or PadButton.Start => Texts.Get("pad." + b),
        _ => b.ToString()!,
    };
}
