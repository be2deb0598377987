using System.Numerics;
using Kerbside.Platform.Visuals;

namespace Kerbside.Tests.Content;

/// <summary>The drawn bounds the flight check holds cameras to: a building and its wider roof, with the near plane's reach.</summary>
public class VisualBoundsTests
{
    [Theory]
    [InlineData(0f, 10f, 0f, false)]  // high over the roof
    [InlineData(0f, 6.1f, 0f, true)]  // in the roof slab, above the walls' own box
    [InlineData(4.05f, 3f, 0f, true)] // the near plane would cut the wall
    [InlineData(4.6f, 3f, 0f, false)] // clear of the wall
    [InlineData(0f, 3f, -30f, false)] // far in front of it
    public void A_camera_is_held_to_the_drawn_box_with_the_near_planes_reach(float x, float y, float z, bool inside)
    {
        using var host = FixtureGame.Host(s =>
        {
            var wall = s.CreateObject("building");
            wall.Position = new Vector3(0, 3, 0);
            wall.Scale = new Vector3(8, 6, 8); // drawn 8 x 6 x 8, its roof slab 0.3 m over its top
            wall.AddComponent<Visual>().Static = true;
            var roof = s.CreateObject("roof");
            roof.Position = new Vector3(0, 6.15f, 0);
            roof.Scale = new Vector3(8.3f, 0.3f, 8.3f);
            roof.AddComponent<Visual>().Static = true;
        });
        var boxes = new List<Visual>();
        host.Scene.FindAll(boxes);
        float margin = VisualBounds.NearPlaneReach(0.1f, 60f, 16f / 9f);
        Assert.Equal(inside, boxes.Any(v => VisualBounds.Of(v).Holds(new Vector3(x, y, z), margin)));
    }

    [Theory]
    [InlineData(Shape.Box, 0.45f, true)]
    [InlineData(Shape.Cone, 0.45f, false)] // the cone narrows to its tip: its box's corner is air
    [InlineData(Shape.Cone, 0.1f, true)]
    [InlineData(Shape.Sphere, 0.45f, false)]
    [InlineData(Shape.Cylinder, 0.3f, true)]
    public void Round_shapes_hold_only_their_own_form_within_their_box(Shape shape, float across, bool inside)
    {
        using var host = FixtureGame.Host(s =>
        {
            var o = s.CreateObject("shape");
            o.Position = new Vector3(0, 5, 0);
            o.Scale = new Vector3(10, 10, 10);
            var v = o.AddComponent<Visual>();
            v.Shape = shape;
            v.Static = true;
        });
        var v = host.Scene.FindOne<Visual>()!;
        // A point the given share of the whole width out from the axis, three quarters of the way up.
        Assert.Equal(inside, VisualBounds.Of(v).Holds(new Vector3(across * 10f, 7.5f, 0), 0f));
        // A flight straight through the middle crosses every shape.
        Assert.True(VisualBounds.Of(v).Crossed(new Vector3(-20, 5, 0), new Vector3(20, 5, 0), 0f));
    }
}
