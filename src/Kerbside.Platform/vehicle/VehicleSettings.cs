namespace Kerbside.Platform.Vehicle;

/// <summary>The vehicle service's mobile input modes: which on-screen driving controls it offers.</summary>
public enum MobileInputMode
{
    /// <summary>On-screen arrow buttons for left and right.</summary>
    TouchScreenButtons = 0,
    /// <summary>Tilt: a gamepad's stick, or the pointer's offset from the window's centre.</summary>
    Gyroscope = 1,
    /// <summary>An on-screen steering wheel that the pointer drags round.</summary>
    SteeringWheel = 2,
    /// <summary>A virtual stick (offered by the service, unused by the game).</summary>
    Joystick = 3,
}

/// <summary>Turn indicators of a car.</summary>
public enum IndicatorState { Off = 0, Right = 1, Left = 2, All = 3 }

/// <summary>
/// The vehicle service's run-wide settings: the mobile input mode, the global handling preset and its
/// override flag, and the active player car. Reached through <c>run.Get&lt;VehicleSettings&gt;()</c>.
/// </summary>
public sealed class VehicleSettings
{
    /// <summary>Stays until the next apply step or setter changes it, across scene changes.</summary>
    public MobileInputMode InputMode { get; set; } = MobileInputMode.SteeringWheel;

    /// <summary>The selected handling preset: 0 road, 1 sport, 2 drift.</summary>
    public int SelectedPreset { get; set; }

    /// <summary>On: every car drives with <see cref="SelectedPreset"/>. Off: each car keeps its own handling.</summary>
    public bool OverridePreset { get; set; }

    /// <summary>The car the player drives in the loaded scene, if any.</summary>
    public CarController? ActivePlayerCar { get; set; }

    /// <summary>The indicator state of the active player car (off when there is none).</summary>
    public IndicatorState Indicator
    {
        get => ActivePlayerCar is { IsDestroyed: false } c ? c.Indicator : IndicatorState.Off;
        set { if (ActivePlayerCar is { IsDestroyed: false } c) c.Indicator = value; }
    }
}
