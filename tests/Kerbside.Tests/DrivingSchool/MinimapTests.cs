/*
 * Puts the car far outside the minimap's window and checks that the window moves, that the car's
 * icon stays inside the margin and that the road panels still fit the map. The scene is read and
 * changed inside host.Run.Enter, and frames are run between those blocks so the map can react to
 * the new position.
 */
using System.Numerics;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes.School;
using Kerbside.Platform.UI;

namespace Kerbside.Tests.DrivingSchool;

/// <summary>The minimap follows the car off the lesson's part of the city: its arrow never sticks at the map's edge.</summary>
public class MinimapTests
{
    // where the car goes, metres from the map's middle (east, north)
    [Theory]
    [InlineData(300f, 0f)]
    [InlineData(-110f, 0f)]
    [InlineData(0f, 300f)]
    [InlineData(120f, -260f)]
    public void Off_the_map_the_map_moves_with_the_car(float east, float north)
    {
        using var host = SchoolRuns.Host(3);
        // Host asks for the autopilot, so it is turned off again before the scene starts; only the
        // test may move the car.
        host.Run.Get<Kerbside.Game.Driving.AutopilotRequest>().Enabled = false;
        host.Start("gameplay");
        host.Frame();
        Minimap map = null!;
        using (host.Run.Enter())
        {
            host.Scene.FindOne<gameplay>()!.skip();
            map = host.Scene.FindOne<Minimap>()!;
        }
        host.Frame();
        Vector2 before;
        using (host.Run.Enter())
        {
            var (min, span) = map.Window;
            before = min;
            var gp = host.Scene.FindOne<gameplay>()!;
            // The offsets count from the window's middle, with map Y taken from world Z. A window
            // from 0 with span 200 has its middle at 100, so 300 east puts the car at X 400.
            var middle = min + new Vector2(span / 2);
            gp.Car.Position = new Vector3(middle.X + east, gp.Car.Position.Y, middle.Y + north);
        }
        host.RunFrames(2);
        using (host.Run.Enter())
        {
            var (min, span) = map.Window;
            Assert.NotEqual(before, min);
            var icon = map.Owner.FindChild("minimap car")!.GetComponent<Icon>()!;
            // The span cancels out, leaving FollowEdge times the map's width: the margin in the
            // units of the icon's offset.
            float keep = span * Minimap.FollowEdge * map.Size.X / span;
            Assert.InRange(icon.Offset.X, keep - 1, map.Size.X - keep + 1);
            Assert.InRange(icon.Offset.Y, keep - 1, map.Size.Y - keep + 1);
            // The roads shown lie within the map.
            var shown = Enumerable.Range(0, map.Owner.ChildCount).Select(map.Owner.GetChild).Where(c => c.Name == "minimap road" && c.ActiveSelf).ToList();
            // Without this, an empty list would let the loop below pass unchecked.
            Assert.NotEmpty(shown);
            foreach (var road in shown.Select(c => c.GetComponent<Panel>()!))
            {
                Assert.InRange(road.Offset.X, -0.5f, map.Size.X + 0.5f);
                Assert.InRange(road.Offset.X + road.Size.X, -0.5f, map.Size.X + 2.5f);
            }
        }
    }
}
