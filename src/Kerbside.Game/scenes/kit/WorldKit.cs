using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Visuals;

namespace Kerbside.Game.Scenes.Kit;

/// <summary>
/// Builds the pieces every level is made of, under one parent object: ground, roads with their
/// markings, kerbs and pavements, buildings, trees and street furniture, signs, traffic lights,
/// barriers, cones, poles, ramps and tagged trigger volumes. Positions are world metres on the ground
/// plane (x right, z forward, y up); yaw is in degrees, 0 facing +z, 90 facing +x.
/// Scenery is static (merged by the renderer); solid pieces get colliders.
/// </summary>
public sealed partial class WorldKit
{
    /// <summary>Height of the road surface above the ground, metres (visual only: wheels ride the ground).</summary>
    public const float RoadTop = 0.02f;

    /// <summary>Height of road paint above the ground, metres.</summary>
    public const float PaintTop = 0.03f;

    /// <summary>Height of kerbs and pavements, metres.</summary>
    public const float KerbHeight = 0.12f;

    private int buildingCount;

    public WorldKit(Scene scene, SceneObject parent)
    {
        Scene = scene;
        Parent = parent;
    }

    public Scene Scene { get; }
    public SceneObject Parent { get; }

    /// <summary>An object under the kit's parent with the given world pose.</summary>
    public SceneObject Place(string name, Vector3 position, float yaw = 0, SceneObject? parent = null)
    {
        var o = Scene.CreateObject(name, parent ?? Parent);
        o.Position = position;
        o.Rotation = MathUtil.Yaw(yaw);
        return o;
    }

    /// <summary>A static visual box (no collider).</summary>
    public SceneObject Slab(string name, Vector3 center, Vector3 size, float yaw, Rgba color, Material material, SceneObject? parent = null)
    {
        var o = Place(name, center, yaw, parent);
        o.Scale = size;
        var v = o.AddComponent<Visual>();
        v.Shape = Shape.Box;
        v.Color = color;
        v.Material = material;
        v.Static = true;
        v.CastShadow = size.Y > 0.2f;
        return o;
    }

    /// <summary>A static box that cars collide with.</summary>
    public SceneObject Solid(string name, Vector3 center, Vector3 size, float yaw, Rgba color, Material material, string tag = "", SceneObject? parent = null)
    {
        var o = Slab(name, center, size, yaw, color, material, parent);
        o.Tag = tag;
        var c = o.AddComponent<Collider>();
        c.Shape = ColliderShape.Box;
        c.Size = size;
        return o;
    }

    /// <summary>The ground: a large collider whose top is at y = 0, seen as grass, concrete or sand.</summary>
    public SceneObject Ground(Vector2 min, Vector2 max, Rgba color, Material material)
    {
        var size = new Vector3(max.X - min.X, 1f, max.Y - min.Y);
        var center = new Vector3((min.X + max.X) / 2, -0.5f, (min.Y + max.Y) / 2);
        return Solid("ground", center, size, 0, color, material);
    }

    /// <summary>A trigger volume carrying a tag. Invisible; sized in metres.</summary>
    public SceneObject Volume(string tag, Vector3 center, Vector3 size, float yaw = 0, SceneObject? parent = null)
    {
        var o = Place($"volume {tag}", center, yaw, parent);
        o.Tag = tag;
        var c = o.AddComponent<Collider>();
        c.Shape = ColliderShape.Box;
        c.Size = size;
        c.IsTrigger = true;
        return o;
    }

    /// <summary>A trigger volume standing on the ground (its floor at y = 0), as most of the rules' volumes are.</summary>
    public SceneObject GroundVolume(string tag, Vector2 at, Vector2 size, float yaw = 0, float height = 3f, SceneObject? parent = null) =>
        Volume(tag, new Vector3(at.X, height / 2, at.Y), new Vector3(size.X, height, size.Y), yaw, parent);

    internal static float YawOf(Vector2 dir) => MathF.Atan2(dir.X, dir.Y) * MathUtil.Rad2Deg;

    internal static Vector3 On(Vector2 p, float y) => new(p.X, y, p.Y);

    /// <summary>Next building colour, so that neighbours differ.</summary>
    internal Rgba NextBuildingColor() => Palette.Building(buildingCount++ * 3);
}
