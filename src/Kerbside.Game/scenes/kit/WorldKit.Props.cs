using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Visuals;

namespace Kerbside.Game.Scenes.Kit;

/// <summary>The three lamps of a traffic light, each a scene object the rules show and hide.</summary>
public sealed record TrafficLightParts(SceneObject Root, SceneObject Red, SceneObject Yellow, SceneObject Green);

public enum SignKind { SpeedLimit50, UTurn, NoEntry, Parking, TurnLeft, TurnRight, Stop, Crossing }

public sealed partial class WorldKit
{
    /// <summary>A building block with a flat roof; solid.</summary>
    public SceneObject Building(Vector2 center, Vector2 footprint, float height, float yaw = 0, Rgba? color = null)
    {
        var c = color ?? NextBuildingColor();
        var b = Solid("building", On(center, height / 2), new Vector3(footprint.X, height, footprint.Y), yaw, c, Material.Building);
        var roof = Slab("roof", On(center, height + 0.15f), new Vector3(footprint.X + 0.3f, 0.3f, footprint.Y + 0.3f), yaw,
            Rgba.Lerp(c, Rgba.Black, 0.35f), Material.Concrete, b);
        roof.GetComponent<Visual>()!.CastShadow = false;
        return b;
    }

    /// <summary>Height of the tree shape at a scale of one, metres.</summary>
    public const float NaturalTreeHeight = 4.5f;

    /// <summary>A low-poly tree, <paramref name="height"/> metres tall; its trunk is solid.</summary>
    public SceneObject Tree(Vector2 at, float height = 5f)
    {
        var t = Place("tree", On(at, 0));
        t.Scale = Vector3.One * (height / NaturalTreeHeight);
        var v = t.AddComponent<Visual>();
        v.Shape = Shape.Tree;
        v.Color = Palette.TreeCrown;
        v.Static = true;
        var c = t.AddComponent<Collider>();
        c.Shape = ColliderShape.Cylinder;
        c.Size = new Vector3(0.4f, height, 0.4f);
        c.Center = new Vector3(0, height / 2, 0);
        return t;
    }

    /// <summary>A street lamp: a pole and a glowing head.</summary>
    public SceneObject StreetLamp(Vector2 at, float yaw = 0)
    {
        var pole = Solid("lamp post", On(at, 2.5f), new Vector3(0.15f, 5f, 0.15f), yaw, Palette.Pole, Material.Metal);
        Slab("lamp arm", On(at + Dir(yaw) * 0.6f, 5f), new Vector3(0.1f, 0.1f, 1.2f), yaw, Palette.Pole, Material.Metal, pole);
        Slab("lamp head", On(at + Dir(yaw) * 1.2f, 4.9f), new Vector3(0.4f, 0.12f, 0.5f), yaw, Rgba.Hex("#fff3c4"), Material.Emissive, pole);
        return pole;
    }

    /// <summary>
    /// A traffic light facing <paramref name="yaw"/> (towards the drivers it controls). The lit lamps
    /// are separate objects in front of dark ones, so that hiding a lamp shows it off. The lamps differ
    /// by place (stop on top, go at the bottom) and, with the colour-blind-safe setting, by shape too:
    /// a square stop lamp, a diamond wait lamp and a round go lamp.
    /// </summary>
    public TrafficLightParts TrafficLight(Vector2 at, float yaw)
    {
        bool shaped = Scene.Run.Get<Kerbside.Platform.App.AccessibilitySettings>().ColourBlindLights;
        var root = Solid("traffic light", On(at, 1.6f), new Vector3(0.14f, 3.2f, 0.14f), yaw, Palette.Pole, Material.Metal);
        var face = Dir(yaw);
        Slab("housing", On(at, 3.5f) + new Vector3(face.X, 0, face.Y) * 0.05f, new Vector3(0.45f, 1.3f, 0.3f), yaw, Rgba.Hex("#22252a"), Material.Metal, root);
        SceneObject Lamp(string name, float y, Rgba lit, int shape)
        {
            var pos = On(at, y) + new Vector3(face.X, 0, face.Y) * 0.2f;
            var off = Place(name + " (off)", pos, yaw, root);
            off.Scale = new Vector3(0.3f, 0.3f, 0.08f);
            var ov = off.AddComponent<Visual>();
            ov.Shape = Shape.Cylinder; ov.Color = Palette.LampOff; ov.Static = true;
            var lamp = Place(name, pos + new Vector3(face.X, 0, face.Y) * 0.03f, yaw, root);
            lamp.Scale = new Vector3(0.3f, 0.3f, 0.08f);
            var lv = lamp.AddComponent<Visual>();
            lv.Shape = Shape.Sphere; lv.Color = lit; lv.Material = Material.Emissive; lv.CastShadow = false;
            if (shaped && shape != 2)
            {
                // Square for stop, a diamond (a square on its corner) for wait; round stays for go.
                lv.Shape = Shape.Box;
                lamp.Scale = new Vector3(0.26f, 0.26f, 0.08f);
                if (shape == 1) lamp.Rotation = MathUtil.FromEulerDegrees(0, yaw, 45f);
            }
            return lamp;
        }
        var red = Lamp("red lamp", 3.9f, Palette.LampRed, 0);
        var yellow = Lamp("yellow lamp", 3.5f, Palette.LampYellow, 1);
        var green = Lamp("green lamp", 3.1f, Palette.LampGreen, 2);
        yellow.SetActive(false);
        green.SetActive(false);
        return new TrafficLightParts(root, red, yellow, green);
    }

    /// <summary>A road sign on a post, facing <paramref name="yaw"/> (towards the drivers who read it).</summary>
    public SceneObject Sign(Vector2 at, float yaw, SignKind kind)
    {
        var post = Solid("sign post", On(at, 1.2f), new Vector3(0.08f, 2.4f, 0.08f), yaw, Palette.Pole, Material.Metal);
        var (text, fg, bg) = kind switch
        {
            SignKind.SpeedLimit50 => ("50", Rgba.Black, Rgba.White),
            SignKind.UTurn => ("U", Rgba.White, Rgba.Hex("#1d6fd1")),
            SignKind.NoEntry => ("—", Rgba.White, Palette.LampRed),
            SignKind.Parking => ("P", Rgba.White, Rgba.Hex("#1d6fd1")),
            SignKind.TurnLeft => ("←", Rgba.White, Rgba.Hex("#1d6fd1")),
            SignKind.TurnRight => ("→", Rgba.White, Rgba.Hex("#1d6fd1")),
            SignKind.Stop => ("STOP", Rgba.White, Palette.LampRed),
            _ => ("⚠", Rgba.Black, Rgba.Hex("#ffd23f")),
        };
        var plate = Slab("sign " + kind, On(at, 2.5f) + new Vector3(Dir(yaw).X, 0, Dir(yaw).Y) * 0.06f,
            new Vector3(0.75f, 0.75f, 0.05f), yaw, bg, Material.Plain, post);
        if (kind == SignKind.SpeedLimit50)
            Slab("sign ring", plate.Position - new Vector3(Dir(yaw).X, 0, Dir(yaw).Y) * 0.01f, new Vector3(0.85f, 0.85f, 0.04f), yaw, Palette.LampRed, Material.Plain, post);
        var d = plate.AddComponent<Decal>();
        d.Text = text;
        d.Color = fg;
        d.Height = 0.55f;
        return post;
    }

    /// <summary>A solid barrier, striped orange and white, carrying a tag (parking: "hit_fail").</summary>
    public SceneObject Barrier(Vector2 center, float length, float yaw, string tag = "", float height = 1f)
    {
        var b = Solid("barrier", On(center, height / 2), new Vector3(0.4f, height, length), yaw, Palette.BarrierOrange, Material.Plain, tag);
        Slab("barrier stripe", On(center, height * 0.75f), new Vector3(0.42f, height * 0.18f, length), yaw, Rgba.White, Material.Plain, b);
        return b;
    }

    /// <summary>A wall: a plain solid box.</summary>
    public SceneObject Wall(Vector2 center, float length, float yaw, float height = 2.5f, float thickness = 0.4f, string tag = "", Rgba? color = null) =>
        Solid("wall", On(center, height / 2), new Vector3(thickness, height, length), yaw, color ?? Palette.Concrete, Material.Concrete, tag);

    /// <summary>A traffic cone; solid and static (a hit still counts as a crash where it is tagged).</summary>
    public SceneObject Cone(Vector2 at, string tag = "")
    {
        var c = Place("cone", On(at, 0.35f));
        c.Tag = tag;
        c.Scale = new Vector3(0.4f, 0.7f, 0.4f);
        var v = c.AddComponent<Visual>();
        v.Shape = Shape.Cone; v.Color = Palette.Cone; v.Static = true;
        var col = c.AddComponent<Collider>();
        col.Shape = ColliderShape.Cylinder;
        col.Size = new Vector3(0.4f, 0.7f, 0.4f);
        return c;
    }

    /// <summary>A parked car: a car shape with a solid box, carrying a tag (parking: "hit_fail").</summary>
    public SceneObject ParkedCar(Vector2 at, float yaw, Rgba paint, int model = 1, string tag = "")
    {
        var car = Place("parked car", On(at, 0), yaw);
        car.Tag = tag;
        var v = car.AddComponent<Visual>();
        v.Shape = Shape.Car;
        var look = car.AddComponent<CarLook>();
        look.Paint = paint;
        look.Model = model;
        var c = car.AddComponent<Collider>();
        c.Size = new Vector3(1.8f, 1.5f, 4.3f);
        c.Center = new Vector3(0, 0.75f, 0);
        return car;
    }

    /// <summary>
    /// A ramp rising along <paramref name="yaw"/> from the ground to <paramref name="height"/> over
    /// <paramref name="length"/> metres, followed by nothing (put a deck after it). Solid.
    /// </summary>
    public SceneObject Ramp(Vector2 start, float yaw, float length, float width, float height, Rgba color)
    {
        float slope = MathF.Atan2(height, length) * MathUtil.Rad2Deg;
        float along = MathF.Sqrt(length * length + height * height);
        var center = start + Dir(yaw) * (length / 2);
        var r = Scene.CreateObject("ramp", Parent);
        r.Position = new Vector3(center.X, height / 2 - 0.2f * MathF.Cos(slope * MathUtil.Deg2Rad), center.Y);
        r.Rotation = MathUtil.FromEulerDegrees(-slope, yaw, 0);
        r.Scale = new Vector3(width, 0.4f, along);
        var v = r.AddComponent<Visual>();
        v.Shape = Shape.Box; v.Color = color; v.Material = Material.Concrete; v.Static = true;
        var c = r.AddComponent<Collider>();
        c.Size = r.Scale;
        return r;
    }

    /// <summary>A flat deck (a raised floor) with its top at <paramref name="top"/> metres.</summary>
    public SceneObject Deck(Vector2 center, Vector2 size, float yaw, float top, Rgba color) =>
        Solid("deck", On(center, top - 0.2f), new Vector3(size.X, 0.4f, size.Y), yaw, color, Material.Concrete);

    /// <summary>Water below the ground line (visual only; pair it with a "levelfail" volume).</summary>
    public SceneObject Water(Vector2 center, Vector2 size) =>
        Slab("water", On(center, -0.3f), new Vector3(size.X, 0.1f, size.Y), 0, Palette.Water, Material.Water);

    /// <summary>Benches, bins and hydrants along a pavement, for a street that looks lived in.</summary>
    public void StreetFurniture(Vector2 at, float yaw, int kind)
    {
        switch (kind % 3)
        {
            case 0:
                Solid("bench", On(at, 0.25f), new Vector3(1.6f, 0.5f, 0.5f), yaw, Rgba.Hex("#8a5a3b"), Material.Wood);
                break;
            case 1:
                Solid("bin", On(at, 0.45f), new Vector3(0.5f, 0.9f, 0.5f), yaw, Rgba.Hex("#2a7f62"), Material.Metal);
                break;
            default:
                Solid("hydrant", On(at, 0.35f), new Vector3(0.3f, 0.7f, 0.3f), yaw, Palette.LampRed, Material.Metal);
                break;
        }
    }

    /// <summary>Size of a shipping container, metres: width, height, length.</summary>
    public static readonly Vector3 ContainerSize = new(2.44f, 2.6f, 12.2f);

    /// <summary>Highest stack of containers.</summary>
    public const int MaxContainerStack = 4;

    private static readonly Rgba[] ContainerColours =
    [
        Rgba.Hex("#c0392b"), Rgba.Hex("#2e86c1"), Rgba.Hex("#27ae60"), Rgba.Hex("#e67e22"),
        Rgba.Hex("#8e44ad"), Rgba.Hex("#16a085"), Rgba.Hex("#7f8c8d"), Rgba.Hex("#d4ac0d"),
    ];

    /// <summary>
    /// A stack of shipping containers along <paramref name="yaw"/>: one solid box, each container of it its
    /// own colour (the given one for all, or the next of the yard's) with a dark seam between them.
    /// </summary>
    public SceneObject Containers(Vector2 at, float yaw, int stack, Rgba? color = null)
    {
        var size = ContainerSize;
        var root = Place("containers", On(at, size.Y * stack / 2), yaw);
        var c = root.AddComponent<Collider>();
        c.Size = new Vector3(size.X, size.Y * stack, size.Z);
        for (int k = 0; k < stack; k++)
        {
            var colour = color ?? ContainerColours[(containerCount++ * 5) % ContainerColours.Length];
            Slab("container", On(at, size.Y * (k + 0.5f)), new Vector3(size.X, size.Y - 0.06f, size.Z), yaw, colour, Material.Metal, root);
            Slab("container seam", On(at, size.Y * (k + 1) - 0.03f), new Vector3(size.X - 0.04f, 0.06f, size.Z - 0.04f), yaw, Rgba.Lerp(colour, Rgba.Black, 0.55f), Material.Metal, root);
        }
        return root;
    }

    private int containerCount;
}
