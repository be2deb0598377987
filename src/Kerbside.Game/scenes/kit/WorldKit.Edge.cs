using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;

namespace Kerbside.Game.Scenes.Kit;

/// <summary>How the edge of a level's world is closed.</summary>
public enum EdgeLook
{
    /// <summary>A clipped hedge, for grass.</summary>
    Hedge,
    /// <summary>A concrete wall with a lighter cap, for aprons, car parks and sand.</summary>
    Wall,
}

public sealed partial class WorldKit
{
    /// <summary>Height of the edge round a level's world above its floor, metres.</summary>
    public const float EdgeHeight = 1.6f;

    /// <summary>Thickness of the edge, metres.</summary>
    public const float EdgeThickness = 0.8f;

    /// <summary>
    /// Closes the world round the outline <paramref name="min"/>..<paramref name="max"/>: a solid hedge or
    /// wall just inside each side, standing from below the lowest floor (<paramref name="floor"/>), so
    /// that no car leaves the ground it was given, whichever way it is driven.
    /// </summary>
    public SceneObject Edge(Vector2 min, Vector2 max, float floor, EdgeLook look)
    {
        var holder = Place("world edge", Vector3.Zero);
        float bottom = MathF.Min(0f, floor) - 1f;
        float h = EdgeHeight - bottom;
        float y = bottom + h / 2;
        float t = EdgeThickness;
        var size = max - min;
        var (color, material) = look == EdgeLook.Hedge ? (Palette.TreeCrown, Material.Grass) : (Palette.Concrete, Material.Concrete);
        void Side(string name, Vector2 at, float length, float yaw)
        {
            var o = Solid(name, On(at, y), new Vector3(t, h, length), yaw, color, material, parent: holder);
            o.GetComponent<Visual>()!.TextureScale = 0.5f;
            if (look == EdgeLook.Wall)
                Slab(name + " cap", On(at, EdgeHeight + 0.04f), new Vector3(t + 0.1f, 0.08f, length + 0.1f), yaw, Palette.Pavement, Material.Concrete, holder);
        }
        Side("west edge", new Vector2(min.X + t / 2, (min.Y + max.Y) / 2), size.Y, 0);
        Side("east edge", new Vector2(max.X - t / 2, (min.Y + max.Y) / 2), size.Y, 0);
        Side("south edge", new Vector2((min.X + max.X) / 2, min.Y + t / 2), size.X - 2 * t, 90);
        Side("north edge", new Vector2((min.X + max.X) / 2, max.Y - t / 2), size.X - 2 * t, 90);
        return holder;
    }
}
