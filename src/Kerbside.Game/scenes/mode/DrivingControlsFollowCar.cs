using Kerbside.Game.Levels;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Scenes.Mode;

/// <summary>Points the on-screen driving controls at whichever car the controller drives.</summary>
public sealed class DrivingControlsFollowCar : Component
{
    public ModeController Controller { get; set; } = null!;

    protected override void OnShown()
    {
        var controls = GetComponent<DrivingControls>();
        if (controls is not null && Controller.cars.Count > 0) controls.Car = Controller.Car.GetComponent<CarController>();
    }
}
