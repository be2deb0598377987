using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Platform.Vehicle;

/// <summary>
/// Turns the player's keyboard, gamepad and on-screen controls into the drive input of the car controller
/// on the same object, through the run's <see cref="DriveBindings"/> (by default arrows or WASD, Space
/// handbrake, Q and E the indicators, X the hazard lights; holding the brake key brakes, then reverses
/// once the car has stopped). Gamepad: the left stick steers, the right trigger drives, the left trigger
/// brakes and reverses, and the bound buttons do the rest. An autopilot drives by disabling this
/// component (or leaving it off the car) and setting <see cref="CarController.Input"/> itself. The keys
/// go through <see cref="KeyControls"/>.
/// </summary>
public sealed class PlayerDriver : Component
{
    private CarController? car;
    private DrivingControls? controls;
    private KeyControls keys;
    private bool padConnected;

    /// <summary>The input worked out at the last physics step.</summary>
    public DriveInput Last { get; private set; }

    private CarController? Car => car is { IsDestroyed: false } ? car : car = GetComponent<CarController>();

    private DrivingControls? Controls
    {
        get
        {
            if (controls is { IsDestroyed: false }) return controls;
            controls = Scene.FindOne<DrivingControls>();
            return controls;
        }
    }

    protected override void OnStart() => padConnected = Run.Input.GamepadConnected;

    protected override void OnUpdate()
    {
        var input = Run.Input;
        if (input.GamepadConnected != padConnected)
        {
            padConnected = input.GamepadConnected;
            Log.Info(padConnected ? $"Gamepad connected: {input.GamepadName}" : "Gamepad disconnected");
        }
        if (Car is not { } c) return;
        var bindings = Run.Get<DriveBindings>();
        if (bindings.WasPressed(input, DriveAction.IndicatorLeft)) c.ToggleIndicator(IndicatorState.Left);
        if (bindings.WasPressed(input, DriveAction.IndicatorRight)) c.ToggleIndicator(IndicatorState.Right);
        if (bindings.WasPressed(input, DriveAction.Hazard)) c.ToggleIndicator(IndicatorState.All);
    }

    /// <summary>Works out and hands over the input; the car controller calls it at the start of its physics step.</summary>
    internal void Drive(float dt)
    {
        if (Car is not { } c) return;
        var input = Run.Input;
        var screen = Controls is { IsActiveAndEnabled: true } s ? s : null;
        var bindings = Run.Get<DriveBindings>();
        float sensitivity = bindings.SteeringSensitivity;

        bool keyLeft = bindings.IsDown(input, DriveAction.SteerLeft);
        bool keyRight = bindings.IsDown(input, DriveAction.SteerRight);
        float keyWant = (keyRight ? 1f : 0f) - (keyLeft ? 1f : 0f);
        float keySteer = keys.SteerStep(keyWant, c.SpeedKmh, sensitivity, dt);

        float padSteer = 0f, padForward = 0f, padBack = 0f;
        if (input.GamepadConnected)
        {
            // Sensitivity shapes the stick: above 1 it reaches full lock sooner, below 1 later.
            float stick = DrivingControls.DeadZone(input.Axis(PadAxis.LeftX), bindings.StickDeadZone);
            padSteer = MathF.Sign(stick) * MathF.Min(1f, MathF.Pow(MathF.Abs(stick), 1f / sensitivity));
            padForward = MathF.Max(0f, input.Axis(PadAxis.RightTrigger));
            padBack = MathF.Max(0f, input.Axis(PadAxis.LeftTrigger));
        }
        float steer = Math.Clamp(keySteer + padSteer + (screen?.Steer ?? 0f), -1f, 1f);

        float forward = MathF.Max(bindings.IsDown(input, DriveAction.Accelerate) ? 1f : 0f, padForward);
        float back = MathF.Max(bindings.IsDown(input, DriveAction.BrakeReverse) ? 1f : 0f, padBack);
        if (screen is not null)
        {
            if (screen.Accelerating) forward = 1f;
            if (screen.Braking) back = 1f;
        }

        var (throttle, brake) = KeyControls.Pedals(forward, back, c.ForwardSpeed);
        bool handbrake = bindings.IsDown(input, DriveAction.Handbrake);
        Last = new DriveInput(throttle, brake, steer, handbrake);
        c.Input = Last;
    }
}
