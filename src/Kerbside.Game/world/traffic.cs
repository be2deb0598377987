using Kerbside.Game.Levels;
using Kerbside.Game.Rules;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Waypoints;

namespace Kerbside.Game.World;

/// <summary>
/// On a driving-school traffic car: reaching a stop volume while the red lamp is shown holds all three
/// traffic cars where they are, until the green light releases them.
/// </summary>
public sealed class traffic : Component
{
    private bool warned;

    /// <summary>The first traffic car to reach a stop volume uses it up, whatever the light shows.</summary>
    protected override void OnTriggerEntered(SceneObject other)
    {
        if (other.Tag != WorldTags.waypoint_traffic_light) return;
        other.SetActive(false);
        waypoint_traffic_speed();
    }

    public void waypoint_traffic_speed()
    {
        if (Run.Instance<gameplay>() is not { } gp)
        {
            if (!warned) Log.Warning("traffic: this scene has no gameplay controller; the traffic does not stop.");
            warned = true; // once is enough
            return;
        }
        if (!gp.red_traffic_light.ActiveSelf) return;
        for (int i = 0; i < Math.Min(playerscript.ReleasedTraffic, gp.waypoint_traffic.Count); i++)
            if (gp.waypoint_traffic[i].GetComponent<PathFollower>() is { } follower) follower.Enabled = false;
    }
}
