/*
 * Holds the tag strings that tell the rule code which kind of volume or body the car has met. Tags
 * are matched by exact text, as when the collision handler compares a body's tag with hit_fail, so
 * a constant and the level content must change together. A mismatch raises no error: the collision
 * handler simply returns.
 */
namespace Kerbside.Game.Rules;

/// <summary>The tags the rule script on the car knows, spelled exactly as the level content gives them.</summary>
public static class VolumeTags
{
    public const string parking_trigger = "parking_trigger";
    public const string drift_parking = "drift_parking";
    public const string car_parking = "car_parking";
    public const string levelfail = "levelfail";
    public const string traffic_drifting = "traffic_drifting";
    public const string checkpoint_trigger = "checkpoint_trigger";
    public const string checkpoint_drift = "checkpoint_drift";
    public const string arrow = "arrow";
    public const string trafic_trigger_9 = "trafic_trigger_9";
    public const string leftindicator_trigger = "leftindicator_trigger";
    public const string left_indicator = "left_indicator";
    public const string rightindicator_trigger = "rightindicator_trigger";
    public const string right_indicator = "right_indicator";
    public const string people_trigger = "people_trigger";
    /// <summary>
    /// Differs from traffic_light only by the doubled last letter; the two are separate tags, so
    /// the spelling must stay.
    /// </summary>
    public const string traffic_lightt = "traffic_lightt";
    public const string traffic_lightdelay = "traffic_lightdelay";
    public const string traffic_light = "traffic_light";
    public const string wrongway_trigger = "wrongway_trigger";
    public const string uturn_trigger = "uturn_trigger";
    public const string speed_trigger = "speed_trigger";

    /// <summary>Bodies that count as a crash in the parking mode.</summary>
    public const string hit_fail = "hit_fail";
}
