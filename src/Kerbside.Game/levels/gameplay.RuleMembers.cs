using Kerbside.Platform.Audio;
using Kerbside.Platform.Engine;

namespace Kerbside.Game.Levels;

// What the driving rules on the car switch; the controller itself never touches these.
public sealed partial class gameplay
{
    /// <summary>Holder of the ending cut-scenes.</summary>
    public SceneObject ending_cutscene_object = null!;

    /// <summary>The ending cut-scene of each level.</summary>
    public List<SceneObject> ending_scene = new();

    /// <summary>Ending particle effect.</summary>
    public SceneObject partical = null!;

    /// <summary>Final parking spot of each level (position and rotation).</summary>
    public List<SceneObject> carparking_pos = new();

    public AudioSource checkpoint_sound = null!;

    // praise cue
    public SceneObject excellent_panel = null!;
    public AudioSource excellent_sound = null!;

    // penalty cue
    public SceneObject level_neglect_panel = null!;
    public SceneObject hate_emoji = null!;
    public AudioSource hit_sound = null!;

    public SceneObject leftindicator_panel = null!;
    public SceneObject rightindicator_panel = null!;
    public AudioSource left_ind_sound = null!;
    public AudioSource right_ind_sound = null!;

    /// <summary>Pedestrian crossing: its panel and the crossing group.</summary>
    public SceneObject passing_peoeple_panel = null!;
    public SceneObject walking_people = null!;

    /// <summary>Traffic cars released at green; entries 0 to 2 are used, each with a path follower.</summary>
    public List<SceneObject> waypoint_traffic = new();

    public SceneObject waypoint_traffic_panel = null!;
    public SceneObject wait_panel = null!;
    public SceneObject go_panel = null!;

    /// <summary>The lamps of the traffic light; only the red one is shown when a level starts.</summary>
    public SceneObject red_traffic_light = null!;
    public SceneObject yellow_traffic_light = null!;
    public SceneObject green_traffic_light = null!;

    /// <summary>Crossing traffic for which the car waits.</summary>
    public SceneObject traffic_9 = null!;

    /// <summary>Guidance arrows, the first replaced by the second.</summary>
    public SceneObject ARROW1 = null!;
    public SceneObject ARROW2 = null!;

    public SceneObject wronyway_panel = null!;
    public SceneObject uturn_sign = null!;
}
