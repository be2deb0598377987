using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.Effects;
using Kerbside.Game.Menus;
using Kerbside.Game.Rules;
using Kerbside.Game.Scenes.Kit;
using Kerbside.Game.World;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Vehicle;
using Kerbside.Platform.Visuals;
using Kerbside.Platform.Waypoints;

namespace Kerbside.Game.Scenes.School;

// The city, every level's points, and the played level's own world: pieces, light, traffic,
// pedestrians, arrows, checkpoint gates and the target.
public static partial class GameplayScene
{
    /// <summary>The parking trigger: a small patch at the bay's middle, so the car is well into the bay when it fires (metres).</summary>
    public static readonly Vector2 ParkingTriggerSize = new(1.6f, 1.2f);

    /// <summary>Height of a pedestrian, metres.</summary>
    public const float PersonHeight = 1.8f;

    private static BuiltPieces BuildCity(LevelBuild b) =>
        PieceBuilder.Build(b.Parts.Kit(), b.Content.City.Pieces, DrivingLevels.CityFile);

    /// <summary>The entries of the controller's lists for level <paramref name="i"/>: start, marker place, final spot, checkpoint object.</summary>
    private static void BuildPoints(LevelBuild b, int i)
    {
        var c = b.C;
        var level = b.Content.Levels[i];
        var root = c.levels[i];
        SetPose(c.car_pos[i], level.Start!);
        SetPose(c.parkingpoint_pos[i], level.Target!);
        var final = b.Scene.CreateObject($"final spot {i}", root);
        SetPose(final, level.FinalSpot);
        c.carparking_pos.Add(final);
        var checkpoint = b.Scene.CreateObject($"checkpoint {i}", root);
        checkpoint.AddComponent<NextCheckpoint>();
        c.checkpoint.Add(checkpoint);
        if (i > 0)
        {
            c.checkpoint[i - 1].GetComponent<NextCheckpoint>()!.NxtCheckpoint = checkpoint;
            checkpoint.GetComponent<NextCheckpoint>()!.PreviusCheckpoint = c.checkpoint[i - 1];
        }
    }

    private static BuiltPieces BuildPlayedLevel(LevelBuild b)
    {
        var c = b.C;
        var level = b.Level;
        var kit = b.Parts.Kit(b.Root);
        var built = PieceBuilder.Build(kit, level.Pieces, b.File);

        // The level ends on its target: a marked bay and the volume that starts the ending.
        kit.GroundVolume(VolumeTags.parking_trigger, DrivingLevels.Flat(level.Target!), ParkingTriggerSize, level.Target!.Yaw);
        SetPose(c.parking_point, level.Target!);
        TargetMarker(b.Scene, c.parking_point);

        BuildLight(b, kit);
        for (int i = 0; i < level.Traffic!.Count; i++)
        {
            var car = TrafficCar(b.Scene, $"traffic car {i}", b.Root, level.Traffic[i]);
            car.AddComponent<traffic>();
            c.waypoint_traffic.Add(car);
        }

        c.traffic_9 = Holder(b.Scene, "crossing traffic", b.Root, active: false);
        if (level.CrossTraffic is { } cross)
            for (int i = 0; i < cross.Count; i++) TrafficCar(b.Scene, $"crossing car {i}", c.traffic_9, cross[i]);

        c.walking_people = Holder(b.Scene, "walking people", b.Root, active: false);
        if (level.Walkers is { } walkers)
            for (int i = 0; i < walkers.Count; i++) Walker(b.Scene, $"walker {i}", c.walking_people, walkers[i], i);

        c.talikng_people = Holder(b.Scene, "talking people", b.Root, active: true);
        if (level.Talkers is { } talkers)
            for (int i = 0; i < talkers.Count; i++) Talker(b.Scene, $"talker {i}", c.talikng_people, talkers[i], i);

        if (level.Pedestrians is { } pedestrians)
            for (int i = 0; i < pedestrians.Count; i++) Walker(b.Scene, $"pedestrian {i}", b.Root, pedestrians[i], i + 3);

        c.ARROW1 = Holder(b.Scene, "ARROW1", b.Root, active: true);
        c.ARROW2 = Holder(b.Scene, "ARROW2", b.Root, active: false);
        if (level.Arrows is { } arrows)
        {
            GuideArrow(b.Scene, c.ARROW1, arrows[0]);
            if (arrows.Count > 1) GuideArrow(b.Scene, c.ARROW2, arrows[1]);
        }

        if (level.Checkpoints is { } gates)
            for (int i = 0; i < gates.Count; i++) Gate(b, c.checkpoint[b.Played], gates[i], i);
        return built;
    }

    /// <summary>The played level's light becomes the controller's three lamps; a level without one gets lamps that light nothing, red shown.</summary>
    private static void BuildLight(LevelBuild b, WorldKit kit)
    {
        var c = b.C;
        if (b.Level.Light is { } light)
        {
            var parts = kit.TrafficLight(DrivingLevels.Flat(light), light.Yaw);
            (c.red_traffic_light, c.yellow_traffic_light, c.green_traffic_light) = (parts.Red, parts.Yellow, parts.Green);
            return;
        }
        var holder = Holder(b.Scene, "no traffic light", b.Root, active: true);
        c.red_traffic_light = Holder(b.Scene, "red lamp", holder, active: true);
        c.yellow_traffic_light = Holder(b.Scene, "yellow lamp", holder, active: false);
        c.green_traffic_light = Holder(b.Scene, "green lamp", holder, active: false);
    }

    private static SceneObject Holder(Scene s, string name, SceneObject parent, bool active)
    {
        var o = s.CreateObject(name, parent);
        o.SetActive(active);
        return o;
    }

    private static List<Vector3> PathOf(MoverPath m) => m.Path!.Select(p => new Vector3(p[0], 0, p[1])).ToList();

    /// <summary>A traffic car: a kinematic car body carried along its path, knocking over the pedestrians it runs into.</summary>
    private static SceneObject TrafficCar(Scene s, string name, SceneObject parent, MoverPath m)
    {
        var o = s.CreateObject(name, parent);
        int index = parent.ChildCount;
        var paint = m.Paint is { } hex ? Rgba.Hex(hex) : Palette.Building(index * 5 + 2);
        CarSetup.Assemble(o, isPlayer: false, model: m.Model, paint: paint).Enabled = false;
        SoundSetting.ForCar(o);
        var body = o.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        body.UseGravity = false;
        var follower = o.AddComponent<PathFollower>();
        follower.Points.AddRange(PathOf(m));
        follower.Speed = m.Speed;
        follower.Loop = m.Loop;
        follower.TurnRate = 120f;
        follower.Reset();
        o.AddComponent<populationregdol>();
        Bumper(s, o);
        return o;
    }

    /// <summary>
    /// A sensor round a traffic car's hull. The car and the pedestrians are both moved by their paths
    /// (kinematic), and two kinematic bodies never collide; the sensor tells the car's
    /// <see cref="populationregdol"/> when it runs into someone, so that it knocks them over.
    /// </summary>
    private static void Bumper(Scene s, SceneObject car)
    {
        var o = s.CreateObject("bumper", car);
        o.LocalPosition = new Vector3(0, CarSetup.HullCentreHeight, 0);
        var c = o.AddComponent<Collider>();
        c.Shape = ColliderShape.Box;
        c.Size = CarSetup.HullSize + new Vector3(0.1f, 0f, 0.2f);
        c.IsTrigger = true;
    }

    private static readonly Rgba[] Clothes =
    [
        Rgba.Hex("#e76f51"), Rgba.Hex("#2a9d8f"), Rgba.Hex("#e9c46a"), Rgba.Hex("#264653"),
        Rgba.Hex("#9b5de5"), Rgba.Hex("#f15bb5"), Rgba.Hex("#00bbf9"), Rgba.Hex("#8d6e63"),
    ];

    /// <summary>A pedestrian tagged "ENEMIES": a kinematic body on a path, with its walk.</summary>
    private static SceneObject Person(Scene s, string name, SceneObject parent, int look, Rgba? color = null)
    {
        var o = s.CreateObject(name, parent);
        o.Tag = WorldTags.ENEMIES;
        // The person shape stands on its origin at its own height: the object stays at scale 1.
        var v = o.AddComponent<Visual>();
        v.Shape = Shape.Person;
        v.Color = color ?? Clothes[look % Clothes.Length];
        o.AddComponent<Animation>().Rate = 1.5f + (look % 3) * 0.15f;
        var shape = o.AddComponent<Collider>();
        shape.Shape = ColliderShape.Capsule;
        shape.Size = new Vector3(0.5f, PersonHeight, 0.5f);
        shape.Center = new Vector3(0, PersonHeight / 2, 0);
        var body = o.AddComponent<Rigidbody>();
        body.Mass = 70f;
        body.IsKinematic = true;
        return o;
    }

    private static SceneObject Walker(Scene s, string name, SceneObject parent, MoverPath m, int look)
    {
        var o = Person(s, name, parent, look, m.Paint is { } hex ? Rgba.Hex(hex) : null);
        var f = o.AddComponent<PathFollower>();
        f.Points.AddRange(PathOf(m));
        f.Speed = m.Speed;
        f.Loop = m.Loop;
        f.Reset();
        return o;
    }

    /// <summary>A pedestrian who stands and talks: a slow idle, and a follower that keeps it on its spot and facing its way.</summary>
    private static SceneObject Talker(Scene s, string name, SceneObject parent, StandingPerson p, int look)
    {
        var o = Person(s, name, parent, look + 5, p.Color is { } hex ? Rgba.Hex(hex) : null);
        o.GetComponent<Animation>()!.Rate = 0.4f + look * 0.05f;
        var at = Ground(p.At!);
        var f = o.AddComponent<PathFollower>();
        f.Points.AddRange([at, at + Vector3.Transform(Vector3.UnitZ, MathUtil.Yaw(p.Yaw)) * 0.2f]);
        f.Speed = 0.05f;
        f.TurnRate = 0f;
        f.Reset();
        return o;
    }

    /// <summary>
    /// Height of a guide arrow's middle above the road, metres: high enough that the chasing camera
    /// (2.4 m up) passes under it with room to spare as the car drives beneath, low enough to be seen
    /// from down the road.
    /// </summary>
    public const float GuideArrowHeight = 5.2f;

    /// <summary>A floating chevron, glowing, pointing the way (bobbing gently so it reads as a guide, not scenery).</summary>
    private static void GuideArrow(Scene s, SceneObject holder, SpotPose p)
    {
        SetPose(holder, p);
        var bob = s.CreateObject("arrow bob", holder);
        bob.LocalPosition = new Vector3(0, GuideArrowHeight, 0);
        bob.AddComponent<Bob>();
        var dir = Vector3.Transform(Vector3.UnitZ, MathUtil.Yaw(p.Yaw));
        var tip = s.CreateObject("arrow tip", bob);
        tip.LocalPosition = new Vector3(0, 0, 0.6f);
        // The cone's axis (+y) turned onto the way the arrow points.
        tip.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)), MathF.PI / 2);
        tip.Scale = new Vector3(1.4f, 1.4f, 1.4f);
        Look(tip, Shape.Cone, Palette.BayTarget, Material.Emissive);
        var shaft = s.CreateObject("arrow shaft", bob);
        shaft.LocalPosition = new Vector3(0, 0, -0.5f);
        shaft.Scale = new Vector3(0.45f, 0.45f, 1.4f);
        Look(shaft, Shape.Box, Palette.BayTarget, Material.Emissive);
    }

    private static Visual Look(SceneObject o, Shape shape, Rgba color, Material material)
    {
        var v = o.AddComponent<Visual>();
        v.Shape = shape;
        v.Color = color;
        v.Material = material;
        v.CastShadow = false;
        return v;
    }

    /// <summary>The target: bay lines, a glowing floor and a marker above the bay, all moving with the marker object.</summary>
    private static void TargetMarker(Scene s, SceneObject marker)
    {
        void Line(string name, Vector3 at, Vector3 size)
        {
            var o = s.CreateObject(name, marker);
            o.LocalPosition = at;
            o.Scale = size;
            Look(o, Shape.Box, Palette.BayTarget, Material.Paint);
        }
        Line("bay left", new Vector3(-1.5f, 0.03f, 0), new Vector3(0.15f, 0.01f, 5f));
        Line("bay right", new Vector3(1.5f, 0.03f, 0), new Vector3(0.15f, 0.01f, 5f));
        Line("bay back", new Vector3(0, 0.03f, 2.5f), new Vector3(3.15f, 0.01f, 0.15f));
        var floor = s.CreateObject("bay glow", marker);
        floor.LocalPosition = new Vector3(0, 0.025f, 0);
        floor.Scale = new Vector3(2.8f, 0.01f, 4.8f);
        Look(floor, Shape.Box, Palette.BayTarget.WithAlpha(0.35f), Material.Emissive);
        var bob = s.CreateObject("marker bob", marker);
        bob.LocalPosition = new Vector3(0, 3.4f, 0);
        bob.AddComponent<Bob>();
        var cone = s.CreateObject("marker cone", bob);
        cone.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI); // tip down, onto the bay
        cone.Scale = new Vector3(1.2f, 1.4f, 1.2f);
        Look(cone, Shape.Cone, Palette.BayTarget, Material.Emissive);
        var sign = s.CreateObject("marker sign", bob);
        sign.LocalPosition = new Vector3(0, 1.3f, 0);
        sign.Scale = new Vector3(1.1f, 1.1f, 0.08f);
        Look(sign, Shape.Box, Rgba.Hex("#1d6fd1"), Material.Plain);
        var p = sign.AddComponent<Decal>();
        p.Text = "P";
        p.Color = Rgba.White;
        p.Height = 0.7f;
        p.TwoSided = true;
    }

    /// <summary>A checkpoint gate: two posts, a banner across the road and the volume between them.</summary>
    private static void Gate(LevelBuild b, SceneObject holder, CheckpointGate g, int i)
    {
        var s = b.Scene;
        var gate = s.CreateObject($"gate {i}", holder);
        gate.SetPose(Ground(g.At!), MathUtil.Yaw(g.Yaw));
        foreach (float side in new[] { -1f, 1f })
        {
            var post = s.CreateObject("gate post", gate);
            post.LocalPosition = new Vector3(side * g.Width / 2, 2.3f, 0);
            post.Scale = new Vector3(0.25f, 4.6f, 0.25f);
            Look(post, Shape.Box, Rgba.Hex("#f1faee"), Material.Metal);
        }
        var banner = s.CreateObject("gate banner", gate);
        banner.LocalPosition = new Vector3(0, 4.3f, 0);
        banner.Scale = new Vector3(g.Width, 0.9f, 0.12f);
        Look(banner, Shape.Box, Rgba.Hex("#2a9d8f"), Material.Emissive);
        var text = banner.AddComponent<Decal>();
        text.Text = "Checkpoint!";
        text.Color = Rgba.White;
        text.Height = 0.6f;
        text.TwoSided = true;
        var kit = b.Parts.Kit(gate);
        kit.GroundVolume(VolumeTags.checkpoint_trigger, DrivingLevels.Flat(new SpotPose(g.At)), new Vector2(g.Width - 1f, 3f), g.Yaw, parent: gate);
    }
}
