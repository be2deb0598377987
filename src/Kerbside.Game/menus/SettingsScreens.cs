/*
 * Ties the settings widgets to the run's bindings, display and accessibility objects, which hold
 * the values while the widgets only show and change them. OnStart attaches the handlers, and each
 * setting handler changes a value and then calls Save, which stores the settings and rewrites the
 * captions. Rebinding spans several frames: BeginCapture remembers a cell and opens the panel,
 * OnUpdate polls the input until a usable press arrives, and Finish ends the capture and saves.
 * The widgets and the cell list have to be in place before OnStart runs.
 */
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
        // Only the key prompt offers Backspace, because OnUpdate does not read the keyboard while
        // a pad cell waits.
        CaptureText.Text = cell.Slot == PadSlot
            ? $"Press a pad button for \"{ActionName(cell.Action)}\""
            : $"Press a key for \"{ActionName(cell.Action)}\"\nBackspace clears it";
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
        Fullscreen.Text = $"Fullscreen: {OnOff(Display.Fullscreen)}";
        VSync.Text = $"Vsync: {OnOff(Display.VSync)}";
        FrameCap.Text = Display.FrameCap == 0 ? "Frame cap: none" : $"Frame cap: {Display.FrameCap}";
        Quality.Text = $"Quality: {Display.Quality}";
        ColourBlind.Text = $"Shaped traffic lamps: {OnOff(Access.ColourBlindLights)}";
        FocusPause.Text = $"Pause when in the background: {OnOff(Access.PauseOnFocusLoss)}";
    }

    private static string OnOff(bool v) => v ? "on" : "off";

    /// <summary>
    /// The last arm catches whatever is not listed above it, so a new DriveAction reads "Slow
    /// motion" until it has its own arm.
    /// </summary>
    public static string ActionName(DriveAction a) => a switch
    {
        DriveAction.SteerLeft => "Steer left",
        DriveAction.SteerRight => "Steer right",
        DriveAction.Accelerate => "Accelerate",
        DriveAction.BrakeReverse => "Brake / reverse",
        DriveAction.Handbrake => "Handbrake",
        DriveAction.IndicatorLeft => "Left indicator",
        DriveAction.IndicatorRight => "Right indicator",
        DriveAction.Hazard => "Hazard lights",
        DriveAction.CameraView => "Camera view",
        _ => "Slow motion",
    };

    /// <summary>
    /// Digits are named by their distance from D0, so D7 gives "7" where the enum name would give
    /// "D7". Other keys without an arm, such as letters, show their enum name.
    /// </summary>
    public static string KeyName(Key k) => k switch
    {
        Key.None => "—",
        Key.Up => "↑", Key.Down => "↓", Key.Left => "←", Key.Right => "→",
        Key.LeftShift => "L Shift", Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl", Key.RightControl => "R Ctrl",
        Key.LeftAlt => "L Alt", Key.RightAlt => "R Alt",
        >= Key.D0 and <= Key.D9 => ((int)(k - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => k.ToString(),
    };

    public static string PadName(PadButton? b) => b switch
    {
        null => "—",
        PadButton.LeftBumper => "LB", PadButton.RightBumper => "RB",
        PadButton.LeftStick => "L3", PadButton.RightStick => "R3",
        PadButton.DpadUp => "D-pad ↑", PadButton.DpadDown => "D-pad ↓", PadButton.DpadLeft => "D-pad ←", PadButton.DpadRight => "D-pad →",
        _ => b.ToString()!,
    };
}
