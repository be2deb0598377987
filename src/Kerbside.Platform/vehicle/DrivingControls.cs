using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Platform.Vehicle;

/// <summary>
/// The on-screen driving controls, built as widgets under the object that carries this component (the
/// scene's car_canvas): a steering wheel to drag round, arrow buttons, or tilt, as the run's mobile
/// input mode says; accelerator and brake pedals; left, hazard and right indicator buttons. On a
/// desktop, tilt is a gamepad's left stick or, without one, the pointer's offset from the window's centre.
/// </summary>
public sealed class DrivingControls : Component
{
    /// <summary>How far the wheel turns each way for full lock, degrees.</summary>
    public const float WheelLockDegrees = 180f;

    /// <summary>How fast the wheel springs back when let go, degrees per second.</summary>
    public const float WheelReturnRate = 540f;

    /// <summary>Pointer offset from the centre, in canvas units, that tilts fully; and the dead zone, as a fraction.</summary>
    public const float TiltRange = 420f, TiltDeadZone = 0.06f;

    /// <summary>The dark of the controls' edges: the wheel's halo and the pill under the tilt hint.</summary>
    public static readonly Rgba EdgeDark = new(0.05f, 0.08f, 0.11f, 0.6f);

    /// <summary>Rate at which the arrow buttons move the steering, per second.</summary>
    public const float ArrowRate = 4f;

    private SceneObject wheelGroup = null!, arrowGroup = null!, tiltGroup = null!;
    private DragArea wheelArea = null!;
    private Icon wheelIcon = null!;
    private Button left = null!, right = null!, accelerator = null!, brake = null!;
    private MobileInputMode? shownMode;
    private float wheelAngle, lastPointerAngle, arrowSteer, tilt;

    /// <summary>The car the indicator buttons work; without one, the active player car.</summary>
    public CarController? Car { get; set; }

    /// <summary>
    /// Steering asked by the on-screen controls, −1 (full left) to 1 (full right). In tilt mode with a gamepad
    /// connected it stays 0: the stick steers through the player's driver.
    /// </summary>
    public float Steer { get; private set; }

    public bool Accelerating => accelerator.IsActiveAndEnabled && accelerator.IsHeld;
    public bool Braking => brake.IsActiveAndEnabled && brake.IsHeld;

    /// <summary>The wheel's turn now, degrees (clockwise positive).</summary>
    public float WheelAngle => wheelAngle;

    public Button AcceleratorPedal => accelerator;
    public Button BrakePedal => brake;
    public Button LeftArrow => left;
    public Button RightArrow => right;
    public DragArea WheelArea => wheelArea;
    public Button LeftIndicatorButton { get; private set; } = null!;
    public Button RightIndicatorButton { get; private set; } = null!;
    public Button HazardButton { get; private set; } = null!;

    /// <summary>The words over the tilt scheme's pill, how tilt steers on a desktop: the game gives them in the player's language before the controls are built.</summary>
    public string TiltWords { get; set; } = "Tilt: left stick, or move the pointer left and right";

    /// <summary>Width of the tilt hint's line, and of its lines when its words take more than one, canvas units.</summary>
    public const float TiltLine = 512f, TiltWrapped = 420f;

    public Label TiltHint { get; private set; } = null!;

    protected override void OnCreate()
    {
        wheelGroup = Scene.CreateObject("steering_wheel", Owner);
        wheelArea = wheelGroup.AddComponent<DragArea>();
        Place(wheelArea, new Vector2(0, 1), new Vector2(40, -40), new Vector2(250, 250));
        wheelIcon = Scene.CreateObject("wheel_icon", wheelGroup).AddComponent<Icon>();
        wheelIcon.Kind = IconKind.SteeringWheel;
        wheelIcon.Size = new Vector2(250, 250);
        wheelIcon.Halo = EdgeDark;
        wheelArea.DragStarted += e => lastPointerAngle = PointerAngle(e.Position);
        wheelArea.Dragged += e =>
        {
            float a = PointerAngle(e.Position);
            float d = ((a - lastPointerAngle) % 360f + 540f) % 360f - 180f;
            lastPointerAngle = a;
            wheelAngle = Math.Clamp(wheelAngle + d, -WheelLockDegrees, WheelLockDegrees);
        };

        arrowGroup = Scene.CreateObject("arrows", Owner);
        left = MakeButton(arrowGroup, "arrow_left", IconKind.Left, new Vector2(0, 1), new Vector2(40, -50), new Vector2(130, 130));
        right = MakeButton(arrowGroup, "arrow_right", IconKind.Right, new Vector2(0, 1), new Vector2(200, -50), new Vector2(130, 130));

        tiltGroup = Scene.CreateObject("tilt", Owner);
        // A dark pill under the words, so that they read over the palest pavement.
        var pill = tiltGroup.AddComponent<Panel>();
        pill.Color = EdgeDark;
        pill.Roundness = 1f;
        pill.Elevation = 0;
        var hint = TiltHint = Scene.CreateObject("tilt hint", tiltGroup).AddComponent<Label>();
        hint.Text = TiltWords;
        hint.FontSize = 20;
        hint.Align = TextAlign.Left;
        // Words longer than a line of the pill wrap, and the pill grows upwards with them: its right end
        // stays clear of what a mode shows along the bottom (the parking bay's guide).
        var (words, rows) = TiltRows(hint.Text);
        float tall = TextLayout.BlockHeight(rows, hint.FontSize) + 10;
        Place(pill, new Vector2(0, 1), new Vector2(28, -34), new Vector2(words + 24, tall + 12));
        Place(hint, new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(words, tall));

        accelerator = MakeButton(Owner, "pedal_accelerate", IconKind.Pedal, new Vector2(1, 1), new Vector2(-40, -40), new Vector2(120, 170));
        brake = MakeButton(Owner, "pedal_brake", IconKind.Brake, new Vector2(1, 1), new Vector2(-180, -40), new Vector2(130, 120));

        LeftIndicatorButton = MakeButton(Owner, "indicator_left", IconKind.IndicatorLeft, new Vector2(0.5f, 0), new Vector2(-110, 20), new Vector2(90, 70));
        HazardButton = MakeButton(Owner, "indicator_hazard", IconKind.Hazard, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(90, 70));
        RightIndicatorButton = MakeButton(Owner, "indicator_right", IconKind.IndicatorRight, new Vector2(0.5f, 0), new Vector2(110, 20), new Vector2(90, 70));
        LeftIndicatorButton.Clicked += () => TargetCar?.ToggleIndicator(IndicatorState.Left);
        RightIndicatorButton.Clicked += () => TargetCar?.ToggleIndicator(IndicatorState.Right);
        HazardButton.Clicked += () => TargetCar?.ToggleIndicator(IndicatorState.All);
        ShowMode(Run.Get<VehicleSettings>().InputMode);
    }

    private CarController? TargetCar => Car is { IsDestroyed: false } c ? c : Run.Get<VehicleSettings>().ActivePlayerCar;

    /// <summary>The buttons' own colour, and an indicator button's while its lamps are on: lit in the blink, glowing between.</summary>
    public static readonly Rgba ButtonColor = new(0f, 0f, 0f, 0.35f);
    public static readonly Rgba IndicatorLit = Rgba.Hex("#ffb300").WithAlpha(0.95f), IndicatorOn = Rgba.Hex("#ffb300").WithAlpha(0.45f);

    /// <summary>The indicator buttons light and blink with the car's indicators, so the driver sees what is on.</summary>
    private void LightIndicators()
    {
        var car = TargetCar;
        var state = car?.Indicator ?? IndicatorState.Off;
        bool lit = car?.IndicatorLampsLit ?? false;
        Rgba Shade(bool on) => !on ? ButtonColor : lit ? IndicatorLit : IndicatorOn;
        // The hazard lights blink both sides, as a dashboard shows them.
        LeftIndicatorButton.Color = Shade(state is IndicatorState.Left or IndicatorState.All);
        RightIndicatorButton.Color = Shade(state is IndicatorState.Right or IndicatorState.All);
        HazardButton.Color = Shade(state == IndicatorState.All);
    }

    protected override void OnUpdate()
    {
        LightIndicators();
        var mode = Run.Get<VehicleSettings>().InputMode;
        if (mode != shownMode) ShowMode(mode);
        float dt = Clock.UnscaledDeltaTime;
        var input = Run.Input;
        switch (mode)
        {
            case MobileInputMode.SteeringWheel:
                if (!wheelArea.IsDragging) wheelAngle = MathUtil.MoveTowards(wheelAngle, 0f, WheelReturnRate * dt);
                wheelIcon.Rotation = wheelAngle;
                Steer = wheelAngle / WheelLockDegrees;
                break;
            case MobileInputMode.Gyroscope:
                // With a pad, its stick is the tilt; the player's driver reads it already.
                if (input.GamepadConnected) tilt = 0f;
                else if (input.Focused && !Run.Get<UI.UiSystem>().PointerOverUi)
                    tilt = DeadZone(Math.Clamp((input.PointerPosition.X - Widget.CanvasWidth / 2f) / TiltRange, -1f, 1f), TiltDeadZone);
                Steer = tilt;
                break;
            default:
                float want = (right.IsHeld ? 1f : 0f) - (left.IsHeld ? 1f : 0f);
                arrowSteer = MathUtil.MoveTowards(arrowSteer, want, ArrowRate * dt);
                Steer = arrowSteer;
                break;
        }
    }

    protected override void OnHidden()
    {
        wheelAngle = arrowSteer = tilt = 0f;
        Steer = 0f;
    }

    private void ShowMode(MobileInputMode mode)
    {
        shownMode = mode;
        wheelGroup.SetActive(mode == MobileInputMode.SteeringWheel);
        tiltGroup.SetActive(mode == MobileInputMode.Gyroscope);
        arrowGroup.SetActive(mode is MobileInputMode.TouchScreenButtons or MobileInputMode.Joystick);
        wheelAngle = arrowSteer = tilt = 0f;
    }

    /// <summary>Rescales a stick value so that the dead zone reads 0 and full travel reads ±1.</summary>
    public static float DeadZone(float v, float zone)
    {
        float a = MathF.Abs(v);
        if (a <= zone) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (a - zone) / (1f - zone));
    }

    // Angle of the pointer round the wheel's centre, degrees, clockwise from straight up (the canvas is y down).
    private float PointerAngle(Vector2 p)
    {
        var d = p - wheelArea.Center;
        return MathF.Atan2(d.X, -d.Y) * MathUtil.Rad2Deg;
    }

    private Button MakeButton(SceneObject parent, string name, IconKind icon, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var b = Scene.CreateObject(name, parent).AddComponent<Button>();
        b.Icon = icon;
        b.Focusable = false;
        b.Color = ButtonColor;
        b.Edged = true; // dark face, light edge: its shape reads on light ground and on dark
        Place(b, anchor, offset, size);
        return b;
    }

    // The width and the number of lines the tilt hint's words take, at the wider of the window's text scales.
    private (float Width, int Rows) TiltRows(string words)
    {
        if (Run.TextMetrics is not { } m) return (TiltLine, 1);
        int Rows(float width) => Math.Max(TextLayout.Wrap(m, words, 20, false, 1f, width).Count, TextLayout.Wrap(m, words, 20, false, 0.5f, width).Count);
        return Rows(TiltLine) == 1 ? (TiltLine, 1) : (TiltWrapped, Rows(TiltWrapped));
    }

    private static void Place(Widget w, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        w.Anchor = anchor;
        w.Pivot = anchor;
        w.Offset = offset;
        w.Size = size;
    }
}
