using Kerbside.Game.Levels;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Driving;

/// <summary>
/// The parking side of the autopilot, on each car of the parking scene. When the run asks for the
/// autopilot, the car that the controller brings out gets an <see cref="Autopilot"/> for the played
/// car park's route, and the player's controls are turned off. It runs when the car is first shown,
/// after the controller has read the level and before the car's first physics step.
/// </summary>
public sealed class ParkingAutopilot : Component
{
    /// <summary>Distance, metres, at which a point of a car park's route counts as reached: its points lie close together.</summary>
    public const float ReachRadius = 1.2f;

    /// <summary>Speed where a car park's route gives none, km/h: a car park's pace.</summary>
    public const float DefaultSpeedKmh = 12f;

    /// <summary>The route of each car park, index = level index.</summary>
    public List<IReadOnlyList<RoutePoint>> Routes { get; } = new();

    /// <summary>The autopilot driving the car, once the run has asked for one.</summary>
    public Autopilot? Pilot { get; private set; }

    protected override void OnCreate()
    {
        if (!Run.Get<AutopilotRequest>().Enabled) return;
        if (Run.Instance<carparking>() is not { } parking || parking.levels_no < 0 || parking.levels_no >= Routes.Count) return;
        if (GetComponent<CarController>() is not { } car) return;
        Pilot = Owner.GetComponent<Autopilot>() ?? Owner.AddComponent<Autopilot>();
        Pilot.Car = car;
        Pilot.Route = Routes[parking.levels_no];
        Pilot.DefaultSpeed = DefaultSpeedKmh;
        Pilot.ReverseAboutRearAxle = true;
        Pilot.AimPastStops = true;
        Pilot.ReachRadius = ReachRadius;
        if (GetComponent<PlayerDriver>() is { } driver) driver.Enabled = false;
        KeyboardHands.AttachIfAsked(Owner);
    }
}
