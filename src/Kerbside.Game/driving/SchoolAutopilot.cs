using Kerbside.Game.Content;
using Kerbside.Game.Levels;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Driving;

/// <summary>
/// The driving school's side of the autopilot: it hands each car of the scene an autopilot for the
/// level's route in place of the player's controls, and gives it a learner's eyes. It stops at a stop
/// line while the red or yellow lamp is lit, and stands still while a "wait" or crossing panel is up or
/// the car is held in place. It reads what a player sees (lamps, panels, a car that will not move),
/// never the rules' pending calls.
/// </summary>
public static class SchoolAutopilot
{
    /// <summary>The learner's aim at a standstill, metres: short, so that it keeps to its arc round a kerb.</summary>
    public const float AimAhead = 1.8f;

    /// <summary>
    /// Gives every car of <paramref name="gp"/> an autopilot on <paramref name="route"/>, its junction
    /// turns planned on <paramref name="roads"/>, and turns its player's driver off.
    /// </summary>
    public static void Attach(gameplay gp, IReadOnlyList<RoutePoint> route, RoadMap roads)
    {
        route = JunctionTurns.Plan(route, roads);
        foreach (var car in gp.cars)
        {
            if (car.GetComponent<PlayerDriver>() is { } driver) driver.Enabled = false;
            var drive = car.GetComponent<CarController>()!;
            var pilot = car.GetComponent<Autopilot>() ?? car.AddComponent<Autopilot>();
            pilot.Car = drive;
            pilot.Route = route;
            pilot.AimAhead = AimAhead;
            pilot.MustStopAt = p => p.StopLine && LightHolds(gp);
            pilot.HoldNow = () => Held(gp, drive);
            KeyboardHands.AttachIfAsked(car);
        }
    }

    /// <summary>The lamp a driver reads at the stop line: red or yellow means stop.</summary>
    public static bool LightHolds(gameplay gp) =>
        gp.red_traffic_light.ActiveInHierarchy || gp.yellow_traffic_light.ActiveInHierarchy;

    /// <summary>A panel that says wait, or a car that is held in place.</summary>
    public static bool Held(gameplay gp, CarController car) =>
        gp.wait_panel.ActiveInHierarchy || gp.passing_peoeple_panel.ActiveInHierarchy ||
        car.Body is { Constraints: not Constraints.None };
}
