/*
 * Shows the car's speed and slip on two labels and turns button clicks into changes of control
 * scheme and handling preset. The selected preset lives in the run's VehicleSettings, so it is
 * read back from there and not kept here. TestTrackScene fills in the properties; a missing one
 * makes the code that needs it skip that work.
 */
using Kerbside.Game.Progress;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Scenes.Dev;

/// <summary>
/// The test track's read-outs and switches: speed and slip, the control scheme (applied at start, chosen
/// by the three scheme buttons) and the handling preset that every car drives with.
/// </summary>
public sealed class TestTrackHud : Component
{
    public CarController? Car { get; set; }
    public Label? SpeedLabel { get; set; }
    public Label? InfoLabel { get; set; }
    public Button? PresetButton { get; set; }
    public Button?[] SchemeButtons { get; } = new Button?[3];
    /// <summary>
    /// The three icons go together: with one missing, neither OnStart nor ChooseScheme touches the
    /// scheme.
    /// </summary>
    public SceneObject? SteeringIcon { get; set; }
    public SceneObject? ArrowIcon { get; set; }
    public SceneObject? TiltIcon { get; set; }

    protected override void OnStart()
    {
        var vehicle = Run.Get<VehicleSettings>();
        vehicle.OverridePreset = true;
        if (SteeringIcon is not null && ArrowIcon is not null && TiltIcon is not null)
            ControlScheme.Apply(Run, SteeringIcon, ArrowIcon, TiltIcon);
        ShowPreset();
    }

    public void ChooseScheme(int scheme)
    {
        if (SteeringIcon is null || ArrowIcon is null || TiltIcon is null) return;
        ControlScheme.Choose(Run, scheme, SteeringIcon, ArrowIcon, TiltIcon);
    }

    public void NextPreset()
    {
        var vehicle = Run.Get<VehicleSettings>();
        vehicle.OverridePreset = true;
        // Steps through the presets and wraps: after index Count - 1 comes 0.
        vehicle.SelectedPreset = (vehicle.SelectedPreset + 1) % HandlingPresets.Count;
        // The drift preset is driven with the drift mode's assists.
        if (Car is not null)
        {
            // Index 2 turns the assists on; any other sets both back to zero, so they don't linger
            // once the drift preset is left.
            bool drift = vehicle.SelectedPreset == 2;
            Car.SteeringAssistAngular = drift ? 0.12f : 0f;
            Car.SteeringAssistLinear = drift ? 0.265f : 0f;
        }
        ShowPreset();
    }

    private void ShowPreset()
    {
        if (PresetButton is null) return;
        var vehicle = Run.Get<VehicleSettings>();
        PresetButton.Text = $"Preset: {HandlingPresets.Get(vehicle.SelectedPreset).Name}";
    }

    protected override void OnUpdate()
    {
        if (Car is null) return;
        // Rounded to a whole number, so 87.6 reads "88 km/h".
        if (SpeedLabel is not null) SpeedLabel.Text = $"{Car.SpeedKmh:0} km/h";
        if (InfoLabel is not null)
            InfoLabel.Text = $"slip {Car.SlipAngle:0}°  steer {Car.SteerAngle:0}°  {(Clock.TimeScale < 1f ? "slow motion" : "")}";
    }
}
