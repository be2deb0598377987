using Kerbside.Game.Levels;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Rules;

/// <summary>
/// The rules of the road on the player's car, in every mode scene. The tag of a volume decides what
/// entering, staying in or leaving it does; the rules switch the panels, sounds and objects of the
/// scene's mode controller and act on the controller's car. Most rules start timed handlers of this
/// script, run by name.
/// </summary>
public sealed partial class playerscript : Component
{
    /// <summary>True while the car is inside a wrong-way volume.</summary>
    public bool isInsideTrigger;

    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    /// <summary>
    /// The controller a rule or handler needs. A volume placed in another mode's scene finds none: the
    /// rule then does nothing, and says so once.
    /// </summary>
    private T? Mode<T>(string what) where T : ModeController
    {
        var controller = Run.Instance<T>();
        if (controller is null && warned.Add(what))
            Log.Warning($"playerscript: '{what}' needs the {typeof(T).Name} controller, which this scene does not have; ignored.");
        return controller;
    }

    protected override void OnTriggerEntered(SceneObject other)
    {
        switch (other.Tag)
        {
            case VolumeTags.parking_trigger: DrivingSchoolEnding(other); break;
            case VolumeTags.drift_parking: DriftEnding(other); break;
            case VolumeTags.car_parking: ParkingEnding(other); break;
            case VolumeTags.levelfail: FailVolume(other); break;
            case VolumeTags.traffic_drifting: KnockOver(other); break;
            case VolumeTags.checkpoint_trigger: Checkpoint(other); break;
            case VolumeTags.checkpoint_drift: DriftCheckpoint(other); break;
            case VolumeTags.arrow: Arrow(other); break;
            case VolumeTags.trafic_trigger_9: WaitForTraffic(other); break;
            case VolumeTags.leftindicator_trigger: IndicatorInstruction(other, left: true); break;
            case VolumeTags.left_indicator: IndicatorCheck(other, IndicatorState.Left); break;
            case VolumeTags.rightindicator_trigger: IndicatorInstruction(other, left: false); break;
            case VolumeTags.right_indicator: IndicatorCheck(other, IndicatorState.Right); break;
            case VolumeTags.people_trigger: Crossing(other); break;
            case VolumeTags.traffic_lightt: TrafficLightPanel(other); break;
            case VolumeTags.traffic_lightdelay: StopLine(other); break;
            case VolumeTags.traffic_light: TrafficLight(other); break;
            case VolumeTags.wrongway_trigger: EnterWrongWay(other); break;
            case VolumeTags.uturn_trigger: UTurn(other); break;
        }
    }

    protected override void OnTriggerStayed(SceneObject other)
    {
        switch (other.Tag)
        {
            case VolumeTags.speed_trigger:
                Mode<gameplay>(other.Tag)?.speed_trigger();
                break;
            case VolumeTags.wrongway_trigger:
                if (Mode<gameplay>(other.Tag) is not null) isInsideTrigger = true;
                break;
        }
    }

    protected override void OnTriggerLeft(SceneObject other)
    {
        switch (other.Tag)
        {
            case VolumeTags.speed_trigger:
                Mode<gameplay>(other.Tag)?.speed_panel.SetActive(false);
                break;
            case VolumeTags.wrongway_trigger:
                LeaveWrongWay(other);
                break;
        }
    }
}
