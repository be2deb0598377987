using Kerbside.Game.Levels;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Waypoints;

namespace Kerbside.Game.Rules;

// The traffic light: red, then yellow after 4 s, then green 3 s later, releasing the waiting traffic;
// and the stop line that judges the light.
public sealed partial class playerscript
{
    /// <summary>Seconds from the light volume to yellow, from yellow to green, and of the go panel.</summary>
    public const float RedSeconds = 4f, YellowSeconds = 3f, GoPanelSeconds = 2f;

    /// <summary>Seconds the traffic-light instruction panel stays up.</summary>
    public const float TrafficPanelSeconds = 2.5f;

    /// <summary>Seconds after crossing the stop line at which the light is judged.</summary>
    public const float StopLineSeconds = 0.5f;

    /// <summary>Traffic cars released at green: entries 0 to 2.</summary>
    public const int ReleasedTraffic = 3;

    private void TrafficLightPanel(SceneObject volume)
    {
        if (Mode<gameplay>(volume.Tag) is not { } gp) return;
        volume.SetActive(false);
        gp.waypoint_traffic_panel.SetActive(true);
        Schedule(nameof(traffic_panel), TrafficPanelSeconds);
    }

    // The stop line and the light volume touch no controller themselves; their handlers do.
    private void StopLine(SceneObject volume)
    {
        volume.SetActive(false);
        Schedule(nameof(traffic_light_delay), StopLineSeconds);
    }

    private void TrafficLight(SceneObject volume)
    {
        volume.SetActive(false);
        Schedule(nameof(red_light_delay), RedSeconds);
    }

    public void red_light_delay()
    {
        if (Mode<gameplay>(nameof(red_light_delay)) is not { } gp) return;
        gp.red_traffic_light.SetActive(false);
        gp.yellow_traffic_light.SetActive(true);
        gp.waypoint_traffic_panel.SetActive(false);
        gp.wait_panel.SetActive(true);
        Schedule(nameof(yellow_light_delay), YellowSeconds);
    }

    public void yellow_light_delay()
    {
        if (Mode<gameplay>(nameof(yellow_light_delay)) is not { } gp) return;
        gp.yellow_traffic_light.SetActive(false);
        gp.green_traffic_light.SetActive(true);
        gp.wait_panel.SetActive(false);
        gp.go_panel.SetActive(true);
        Schedule(nameof(go_panel_delay), GoPanelSeconds);
        for (int i = 0; i < Math.Min(ReleasedTraffic, gp.waypoint_traffic.Count); i++)
            if (gp.waypoint_traffic[i].GetComponent<PathFollower>() is { } follower) follower.Enabled = true;
    }

    public void go_panel_delay() => Mode<gameplay>(nameof(go_panel_delay))?.go_panel.SetActive(false);

    public void traffic_panel() => Mode<gameplay>(nameof(traffic_panel))?.waypoint_traffic_panel.SetActive(false);

    /// <summary>The stop-line check: three independent tests, so two lamps shown give two cues.</summary>
    public void traffic_light_delay()
    {
        if (Mode<gameplay>(nameof(traffic_light_delay)) is not { } gp) return;
        if (gp.red_traffic_light.ActiveSelf) PenaltyCue(gp, LessonReport.RedLight);
        if (gp.yellow_traffic_light.ActiveSelf) PenaltyCue(gp, LessonReport.YellowLight);
        if (gp.green_traffic_light.ActiveSelf) PraiseCue(gp, LessonReport.GreenLight);
    }
}
