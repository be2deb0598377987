using System.Numerics;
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
/// The card is shown only while something is in range.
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
        bool near = metres <= ParkingSensor.Range;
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
        Distance.Text = Lang.Texts.Format("parking.sensor.distance", ("metres", Lang.Texts.Number(cm / 100f, 1)));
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
        Name.Text = Lang.Texts.Format("parking.hint.title", ("n", Lang.Texts.Number(level + 1)), ("name", Lang.Texts.Get(Texts[level].Name)));
        Task.Text = Lang.Texts.Get(Texts[level].Task);
        Schedule(nameof(Hide), CarParkingScene.HintSeconds);
    }

    public void Hide() => Owner.SetActive(false);

    // A run over within the first seconds (off the pier at once) does not leave the hint peeking out under its result card.
    protected override void OnUpdate()
    {
        if (Run.Instance<carparking>() is not { } c) return;
        if (c.complete_panel.ActiveSelf || c.level_fail.ActiveSelf) Hide();
        // The high view wants the whole picture between the controls: the hint, read by then, goes.
        else if (c.car_camera.GetComponent<CameraController>() is { TopView: true }) Hide();
    }
}

/// <summary>
/// The car park's high view keeps the bay's direction at the top of the picture and frames the car with
/// its bay (or, from far off, with the way towards it) in the part of the screen the HUD leaves free, so
/// that neither the clock and the indicator buttons above nor the controls below cover the car, its way
/// or its bay.
/// </summary>
public sealed class BayUpHighView : Component
{
    /// <summary>
    /// What the parking HUD leaves free in the high view, fractions of the screen from its top left:
    /// between the steering wheel and the pedals, under the clock and the sensors' bar, above the bay guide.
    /// </summary>
    public static readonly (float Left, float Top, float Right, float Bottom) Clear = (0.23f, 0.32f, 0.77f, 0.81f);

    /// <summary>Room kept round the bay's lines, metres.</summary>
    public const float BayMargin = 1.5f;

    public carparking Controller { get; set; } = null!;

    private readonly List<Vector3> corners = new(4);
    private BayLines? bay;

    protected override void OnStart()
    {
        if (GetComponent<CameraController>() is not { } cam) return;
        cam.TopViewClear = Clear;
        cam.TopViewFrame = BayCorners;
    }

    protected override void OnLateUpdate()
    {
        if (GetComponent<CameraController>() is not { } cam || Controller.parking_point is null) return;
        var f = Controller.parking_point.Forward;
        cam.TopViewYaw = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    private IReadOnlyList<Vector3> BayCorners()
    {
        corners.Clear();
        var c = Controller;
        if (c.levels_no < 0 || c.levels_no >= c.levels.Count) return corners;
        if ((this.bay ??= c.levels[c.levels_no].GetComponentInChildren<BayLines>()) is not { } bay) return corners;
        var o = bay.Owner;
        var half = bay.Size / 2 + new Vector2(BayMargin, BayMargin);
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-1, -1), (1, -1), (1, 1), (-1, 1)])
            corners.Add(o.Position + o.Right * (x * half.X) + o.Forward * (z * half.Y));
        return corners;
    }
}

/// <summary>
/// The bay guide: near the bay it says what is left before the car counts as parked, in the car's own
/// terms (how far to go which way, how far to straighten up, then to stop), and once it counts the
/// seconds until the car park ends (the ending's designed wait). Far from the bay it keeps out of the
/// way; near it, it takes the place of the car park's hint.
/// </summary>
public sealed class BayGuide : Component
{
    /// <summary>Within this distance of the bay's middle, metres, the guide shows.</summary>
    public const float Range = 9f;

    /// <summary>Shifts under this, metres, and headings within this much of the tolerance, degrees, are not worth a word.</summary>
    public const float Negligible = 0.05f;

    public carparking Controller { get; set; } = null!;
    public Panel Card { get; set; } = null!;
    public Label Text { get; set; } = null!;
    public SceneObject? Hint { get; set; }

    private double parkedAt = double.NaN;
    private BayLines? bay;

    protected override void OnStart() => Show(null, false);

    protected override void OnLateUpdate()
    {
        var c = Controller;
        if (c.cars.Count == 0 || c.levels_no < 0 || c.levels_no >= c.levels.Count) { Show(null, false); return; }
        // The played level's bay, found once: the search through its level's objects is not for every frame.
        var lines = bay ??= c.levels[c.levels_no].GetComponentInChildren<BayLines>();
        bool over = c.complete_panel.ActiveSelf || c.level_fail.ActiveSelf || c.loading_panel.ActiveSelf;
        if (lines is null || over) { Show(null, false); return; }

        // The ending has begun: the car is parked, and the level ends after the designed wait.
        if (c.ending_partical is { ActiveInHierarchy: true })
        {
            if (double.IsNaN(parkedAt)) parkedAt = Clock.GameTime;
            int left = (int)MathF.Ceiling(Rules.playerscript.ModeEndingSeconds - (float)(Clock.GameTime - parkedAt));
            Show(ParkingTexts.Parked(Math.Max(1, left)), true);
            return;
        }
        parkedAt = double.NaN;
        var car = c.Car;
        var fit = lines.Fit(car.Position, car.Forward);
        if (fit.Distance > Range) { Show(null, false); return; }
        Show(Say(fit, car.GetComponent<CarController>()?.SpeedKmh ?? 0f), lines.Counts);
    }

    /// <summary>Close to the bay the guide has the say: the car park's hint, in the same place, goes.</summary>
    private void GiveWay()
    {
        if (Hint is { ActiveSelf: true } h) h.SetActive(false);
    }

    /// <summary>What the guide says for a fit: the way in while outside, then to stop.</summary>
    public static string Say(BayFit fit, float kmh)
    {
        if (!fit.OnFloor) return ParkingTexts.WrongFloor;
        if (fit.Inside) return kmh < BayEntry.ParkedBelowKmh ? ParkingTexts.Hold : ParkingTexts.Stop(kmh);
        var parts = new List<string>(2);
        if (!fit.Straight) parts.Add(ParkingTexts.Straighten(MathF.Max(1f, fit.OffDegrees)));
        else
        {
            if (MathF.Abs(fit.Ahead) >= Negligible) parts.Add(ParkingTexts.Go(MathF.Abs(fit.Ahead), fit.Ahead > 0 ? ParkingTexts.Way.Forward : ParkingTexts.Way.Back));
            if (MathF.Abs(fit.Right) >= Negligible) parts.Add(ParkingTexts.Go(MathF.Abs(fit.Right), fit.Right > 0 ? ParkingTexts.Way.Right : ParkingTexts.Way.Left));
            if (parts.Count == 0) parts.Add(ParkingTexts.Go(MathF.Max(Negligible, fit.Over), ParkingTexts.Way.Forward));
        }
        return ParkingTexts.Join(parts);
    }

    private void Show(string? text, bool good)
    {
        bool on = text is not null;
        if (on) GiveWay();
        Card.Enabled = on;
        for (int i = 0; i < Card.Owner.ChildCount; i++) Card.Owner.GetChild(i).SetActive(on);
        if (!on) return;
        Card.Color = good ? L.Primary.WithAlpha(0.95f) : L.Night.WithAlpha(0.88f);
        if (Text.Text != text) Text.Text = text!;
    }
}
