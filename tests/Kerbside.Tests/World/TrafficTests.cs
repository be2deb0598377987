/*
 * Checks what happens when a car with the traffic script enters a "waypoint_traffic_light" volume.
 * Three tests use Street, which gives the stage's traffic cars paths to drive; ReachStop then
 * delivers the entry directly, and Following and Positions show whether the cars are held or
 * moving. The last test builds a single van in another mode, where the stop is still switched off
 * but the follower keeps running and one warning is logged.
 */
using System.Numerics;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes;
using Kerbside.Game.World;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Waypoints;
using Kerbside.Tests.Levels;

namespace Kerbside.Tests.World;

public class TrafficTests
{
    /// <summary>A driving-school stage whose three traffic cars drive round their own square, each with the traffic script.</summary>
    private static ModeStage Street() => ModeStage.Driving(SceneNames.Gameplay, setup: (_, c) =>
    {
        var gp = (gameplay)c;
        for (int i = 0; i < gp.waypoint_traffic.Count; i++)
        {
            var car = gp.waypoint_traffic[i];
            var f = car.GetComponent<PathFollower>()!;
            var o = new Vector3(50 * i, 0, 0);
            // Squares are 20 units wide and start 50 apart, so the paths never overlap: car 1
            // drives (50, 0, 0), (70, 0, 0), (70, 0, 20), (50, 0, 20).
            f.Points.AddRange([o, o + new Vector3(20, 0, 0), o + new Vector3(20, 0, 20), o + new Vector3(0, 0, 20)]);
            f.Speed = 5f;
            car.AddComponent<traffic>();
        }
    });

    /// <summary>
    /// ToArray takes a snapshot; a lazy query would be read again at the comparison and match the
    /// cars' current positions.
    /// </summary>
    private static Vector3[] Positions(ModeStage stage) => stage.Gp.waypoint_traffic.Select(c => c.Position).ToArray();

    private static bool[] Following(ModeStage stage) => stage.Gp.waypoint_traffic.Select(c => c.GetComponent<PathFollower>()!.Enabled).ToArray();

    private static void ReachStop(ModeStage stage, int car, SceneObject stop) =>
        stage.Do(() => stage.Gp.waypoint_traffic[car].GetComponent<traffic>()!.DeliverTriggerEntered(stop));

    [Fact]
    public void A_traffic_car_at_a_red_stop_holds_all_three_until_the_green_light()
    {
        using var stage = Street();
        var stop = stage.MakeVolume("waypoint_traffic_light");
        stage.Seconds(1);
        // Only car 1 touches the stop, yet all three followers must be switched off.
        ReachStop(stage, 1, stop);
        Assert.False(stop.ActiveSelf);
        Assert.Equal([false, false, false], Following(stage));

        var held = Positions(stage);
        stage.Enter("traffic_light");
        // The two waits bracket the release: still held 6.9 seconds after entering
        // "traffic_light", driving again by 7.1.
        stage.Seconds(6.9);
        Assert.Equal(held, Positions(stage));
        stage.Seconds(0.2);
        Assert.Equal([true, true, true], Following(stage));
        stage.Seconds(0.5);
        Assert.All(Positions(stage).Zip(held), p => Assert.True(Vector3.Distance(p.First, p.Second) > 1f));
    }

    [Theory]
    [InlineData("yellow_traffic_light")]
    [InlineData("green_traffic_light")]
    public void A_stop_reached_when_the_light_is_not_red_stops_nobody_and_is_used_up(string lamp)
    {
        using var stage = Street();
        stage.Do(() =>
        {
            // The red lamp has to go off first, since the test above gets its cars held with the
            // lamps left as the stage sets them.
            stage.Gp.red_traffic_light.SetActive(false);
            stage[lamp].SetActive(true);
        });
        var stop = stage.MakeVolume("waypoint_traffic_light");
        var before = Positions(stage);
        ReachStop(stage, 0, stop);
        Assert.False(stop.ActiveSelf);
        Assert.Equal([true, true, true], Following(stage));
        stage.Seconds(0.5);
        Assert.All(Positions(stage).Zip(before), p => Assert.NotEqual(p.First, p.Second));
    }

    [Fact]
    public void A_traffic_car_ignores_other_volumes()
    {
        using var stage = Street();
        // This is the name whose entry leads to the green light in the first test; delivered to a
        // traffic car it must neither stop the cars nor be switched off.
        var other = stage.MakeVolume("traffic_light");
        ReachStop(stage, 0, other);
        Assert.True(other.ActiveSelf);
        Assert.Equal([true, true, true], Following(stage));
    }

    [Fact]
    public void Outside_the_driving_school_a_stop_is_used_up_and_a_warning_says_the_traffic_does_not_stop()
    {
        using var stage = ModeStage.Driving(SceneNames.CarParking);
        var car = stage.Get(() => stage.Host.Scene.CreateObject("van"));
        var follower = stage.Get(() => car.AddComponent<PathFollower>());
        var script = stage.Get(() => car.AddComponent<traffic>());
        for (int i = 0; i < 2; i++)
        {
            // Each pass needs a fresh stop because the script deactivates the one it enters; two
            // stops must still log just one warning.
            var stop = stage.MakeVolume("waypoint_traffic_light");
            stage.Do(() => script.DeliverTriggerEntered(stop));
            Assert.False(stop.ActiveSelf);
        }
        Assert.True(follower.Enabled);
        Assert.Equal(1, stage.Run.Log.WarningCount);
        Assert.Equal(0, stage.Run.Log.ErrorCount);
    }
}
