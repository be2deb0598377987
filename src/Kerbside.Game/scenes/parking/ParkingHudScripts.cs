using System.Globalization;
using Kerbside.Game.Levels;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using Kerbside.Platform.Vehicle;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.Parking;

// The small scripts of the parking HUD: the high-view key's name, the clock's warning and the car park's hint.

/// <summary>Names the key that switches the high view, as the player has bound it, or the pad's button once a pad was used last.</summary>
public sealed class HighViewHint : Component
{
    public Label Text { get; set; } = null!;

    private string? shownFor = "";

    // Worked out again only when the control to name changes.
    protected override void OnLateUpdate()
    {
        var control = Mode.KeyHints.Control(Run, DriveAction.CameraView);
        if (control == shownFor) return;
        shownFor = control;
        Text.Text = Mode.KeyHints.For(control, "hint.highView");
    }
}

/// <summary>
/// Shows what the parking sensors of the car in view hear: the bar fills from a tenth at the edge of
/// their range to full at the bumper, green, then amber, then red, and the distance is written beside it.
/// The card is shown only while something is in range, and not under the crash face.
/// </summary>
public sealed class SensorBar : Component
{
    public carparking Controller { get; set; } = null!;
    public ImageFill Fill { get; set; } = null!;
    public Label Distance { get; set; } = null!;
    public SceneObject Card { get; set; } = null!;

    private int shownCentimetres = -1;

    protected override void OnStart() => Show(float.PositiveInfinity);

    // Late, so that it shows what the sensors measured this frame.
    protected override void OnLateUpdate()
    {
        var sensor = Controller.cars.Count > 0 ? Controller.Car.GetComponent<ParkingSensor>() : null;
        Show(sensor?.Nearest ?? float.PositiveInfinity);
    }

    private void Show(float metres)
    {
        // The crash face stands over the middle of the screen for its moment; the bar gives way to it
        // (the beeps go on).
        bool crashFace = Controller.hate_emoji is { } face && face.ActiveInHierarchy;
        bool near = metres <= ParkingSensor.Range && !crashFace;
        // The card hides by its parts: its own object carries this script, which must go on running.
        Card.GetComponent<Panel>()!.Enabled = near;
        for (int i = 0; i < Card.ChildCount; i++) Card.GetChild(i).SetActive(near);
        if (!near) { shownCentimetres = -1; return; }
        float close = 1f - MathUtil.Clamp01(metres / ParkingSensor.Range);
        Fill.FillAmount = 0.1f + 0.9f * close;
        Fill.Color = close < 0.5f ? Rgba.Lerp(L.Primary, L.Gold, close * 2f) : Rgba.Lerp(L.Gold, L.Danger, (close - 0.5f) * 2f);
        int cm = (int)MathF.Round(metres * 10f) * 10;
        if (cm == shownCentimetres) return;
        shownCentimetres = cm;
        Distance.Text = string.Create(CultureInfo.InvariantCulture, $"{cm / 100f:0.0} m");
    }
}

/// <summary>The countdown's card turns red in the last half minute.</summary>
public sealed class CountdownTint : Component
{
    /// <summary>Seconds left below which the clock warns.</summary>
    public const float WarnBelow = 30f;

    public TimerSecondss Timer { get; set; } = null!;

    protected override void OnUpdate()
    {
        if (GetComponent<Panel>() is not { } card) return;
        bool warn = Timer.timerIsRunning && Timer.timeRemaining < WarnBelow;
        card.Color = warn ? L.Danger.WithAlpha(0.9f) : L.Night.WithAlpha(0.85f);
    }
}

/// <summary>Shows the played car park's name and task at the start, then hides after <see cref="CarParkingScene.HintSeconds"/> or when the run's result shows.</summary>
public sealed class LevelHint : Component
{
    public Label Name { get; set; } = null!;
    public Label Task { get; set; } = null!;
    public List<(string Name, string Task)> Texts { get; } = new();

    protected override void OnStart()
    {
        int level = Run.Instance<carparking>()?.levels_no ?? 0;
        if (level < 0 || level >= Texts.Count) { Owner.SetActive(false); return; }
        Name.Text = string.Create(CultureInfo.InvariantCulture, $"Car park {level + 1}: {Texts[level].Name}");
        Task.Text = Texts[level].Task;
        Schedule(nameof(Hide), CarParkingScene.HintSeconds);
    }

    public void Hide() => Owner.SetActive(false);

    // A run over within the first seconds (off the pier at once) does not leave the hint peeking out under its result card.
    protected override void OnUpdate()
    {
        if (Run.Instance<carparking>() is { } c && (c.complete_panel.ActiveSelf || c.level_fail.ActiveSelf)) Hide();
    }
}

/// <summary>
/// The car park's high view keeps the bay's direction at the top of the picture and follows the car's
/// position only, so that the picture stays still while the car turns and reverses into the bay.
/// </summary>
public sealed class BayUpHighView : Component
{
    public carparking Controller { get; set; } = null!;

    protected override void OnLateUpdate()
    {
        if (GetComponent<CameraController>() is not { } cam || Controller.parking_point is null) return;
        var f = Controller.parking_point.Forward;
        cam.TopViewYaw = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }
}
