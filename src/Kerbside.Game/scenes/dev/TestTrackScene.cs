/*
 * Builds the test track from fixed coordinates, creating each object and adding its components.
 * Build lays out the ground, walls, props and moving traffic, then assembles the player's car and
 * hands its controller to the on-screen controls and to BuildHud. BuildHud creates the labels,
 * buttons and icons and wires them to one TestTrackHud, which handles the clicks.
 */
using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;
using Kerbside.Platform.UI;
using Kerbside.Platform.Vehicle;
using Kerbside.Platform.Visuals;
using Kerbside.Platform.Waypoints;

namespace Kerbside.Game.Scenes.Dev;

/// <summary>
/// The development scene "testtrack", reached only with --scene testtrack: a car on a large pad with
/// crates to hit, walls, a trigger zone that logs "entered" and "left", a traffic car and a walker on
/// paths, the on-screen controls, the three scheme buttons and a preset switch. The car's feel is tuned here.
/// </summary>
public static class TestTrackScene
{
    public const string Name = "testtrack";

    public static void Build(Scene scene)
    {
        var look = scene.CreateObject("scene_look").AddComponent<SceneLook>();
        look.ShadowExtent = 50f;

        // The ground: grass all round, an asphalt pad to drive on.
        Solid(scene, "ground", new Vector3(0, -0.5f, 0), new Vector3(600, 1, 600), Material.Grass, Rgba.Hex("#6a994e"));
        var pad = scene.CreateObject("pad");
        // The pad is only drawn: it has no collider, so the ground box carries what drives here,
        // with its top at y = 0 (-0.5 plus half of 1). The pad fills 0 to 0.02, just clear of the
        // grass surface.
        pad.Position = new Vector3(0, 0.01f, 40);
        pad.Scale = new Vector3(120, 0.02f, 260);
        pad.AddComponent<Visual>().Set(Shape.Box, Rgba.Hex("#5c5f66"), Material.Asphalt, isStatic: true);

        // Walls round the pad and a row of pillars for slaloms.
        Solid(scene, "wall_north", new Vector3(0, 1, 172), new Vector3(124, 2, 2), Material.Concrete, Rgba.Hex("#b0a99f"));
        // The walls follow from the pad, which spans x -60 to 60 and z -90 to 170: the side walls'
        // inner faces lie on its edges and the end walls stand 1 m beyond it. Change the pad and
        // these must change too.
        Solid(scene, "wall_south", new Vector3(0, 1, -92), new Vector3(124, 2, 2), Material.Concrete, Rgba.Hex("#b0a99f"));
        Solid(scene, "wall_east", new Vector3(61, 1, 40), new Vector3(2, 2, 266), Material.Concrete, Rgba.Hex("#b0a99f"));
        Solid(scene, "wall_west", new Vector3(-61, 1, 40), new Vector3(2, 2, 266), Material.Concrete, Rgba.Hex("#b0a99f"));
        for (int i = 0; i < 6; i++)
            Solid(scene, $"pillar_{i}", new Vector3(-20, 1, 30 + i * 14), new Vector3(1, 2, 1), Material.Metal, Rgba.Hex("#e76f51"));

        // Crates to knock about.
        for (int i = 0; i < 12; i++)
        {
            var crate = scene.CreateObject($"crate_{i}");
            // Two layers of two rows of three. Crate 10 has column 10 % 3 = 1 (x 13.3), layer 10 /
            // 6 = 1 (y 1.55) and row 10 % 6 / 3 = 1 (z 51.3). The upper layer starts 5 cm above
            // the lower, so no crates overlap at the start.
            crate.Position = new Vector3(12 + (i % 3) * 1.3f, 0.5f + (i / 6) * 1.05f, 50 + (i % 6 / 3) * 1.3f);
            crate.Scale = Vector3.One;
            crate.AddComponent<Visual>().Set(Shape.Box, Rgba.Hex("#c68b59"), Material.Wood);
            crate.AddComponent<Collider>().Size = Vector3.One;
            crate.AddComponent<Rigidbody>().Mass = 40f;
        }

        // The zone: a trigger volume that says when a body comes and goes.
        var zone = scene.CreateObject("test_zone");
        zone.Position = new Vector3(0, 1.5f, 90);
        zone.Scale = new Vector3(10, 3, 10);
        zone.AddComponent<Visual>().Set(Shape.Box, new Rgba(0.3f, 0.7f, 1f, 0.25f), Material.Plain);
        var zoneCollider = zone.AddComponent<Collider>();
        zoneCollider.Size = zone.Scale;
        zoneCollider.IsTrigger = true;
        zone.AddComponent<TestTrackZone>();

        // A traffic car going round a loop, and a walker pacing a line: both push and are hit.
        var traffic = scene.CreateObject("traffic_car");
        CarSetup.Assemble(traffic, model: 3, paint: Rgba.Hex("#457b9d"));
        // With the controller off and the body kinematic, the path follower moves this car, not
        // its engine or physics forces.
        traffic.GetComponent<CarController>()!.Enabled = false;
        var trafficBody = traffic.GetComponent<Rigidbody>()!;
        trafficBody.IsKinematic = true;
        trafficBody.UseGravity = false;
        var loop = traffic.AddComponent<PathFollower>();
        // The route keeps to x 30 to 40, clear of the crates, the pillars and the player's start.
        // Points and speed are set before Reset, as for the walker.
        loop.Points.AddRange([new Vector3(40, 0, -60), new Vector3(40, 0, 150), new Vector3(30, 0, 160), new Vector3(30, 0, -70)]);
        loop.Speed = 8f;
        loop.Reset();

        var walker = scene.CreateObject("walker");
        walker.AddComponent<Visual>().Set(Shape.Person, Rgba.Hex("#e9c46a"), Material.Plain);
        walker.AddComponent<Animation>();
        var walkerShape = walker.AddComponent<Collider>();
        walkerShape.Shape = ColliderShape.Capsule;
        walkerShape.Size = new Vector3(0.5f, 1.8f, 0.5f);
        // Half the 1.8 m height, which puts the capsule's lower end at the walker's origin, on the
        // ground.
        walkerShape.Center = new Vector3(0, 0.9f, 0);
        var walkerBody = walker.AddComponent<Rigidbody>();
        walkerBody.Mass = 70f;
        walkerBody.IsKinematic = true;
        var pace = walker.AddComponent<PathFollower>();
        pace.Points.AddRange([new Vector3(-8, 0, 120), new Vector3(8, 0, 120)]);
        pace.Speed = 1.4f;
        pace.Reset();

        // The player's car.
        var car = scene.CreateObject("player_car");
        car.Position = new Vector3(0, 0, -60);
        // The driving controls and the read-outs share this controller, so the car is assembled
        // before both.
        var controller = CarSetup.Assemble(car, isPlayer: true);
        car.AddComponent<PlayerDriver>();

        var cameraObject = scene.CreateObject("car_camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.Priority = Camera.DrivingPriority;
        cameraObject.AddComponent<CameraController>().Target = car;

        var canvas = scene.CreateObject("car_canvas");
        canvas.AddComponent<DrivingControls>().Car = controller;

        BuildHud(scene, controller);
    }

    private static void BuildHud(Scene scene, CarController car)
    {
        var hud = scene.CreateObject("hud");
        // OnStart applies the scheme only with all three icons set and labels the preset only if
        // its button is set, so these references must be filled in before it runs.
        var director = hud.AddComponent<TestTrackHud>();
        director.Car = car;

        var speed = scene.CreateObject("speed_label", hud).AddComponent<Label>();
        speed.Anchor = speed.Pivot = new Vector2(1, 0);
        speed.Offset = new Vector2(-30, 20);
        speed.Size = new Vector2(260, 50);
        speed.FontSize = 40;
        speed.Align = TextAlign.Right;
        director.SpeedLabel = speed;

        var info = scene.CreateObject("info_label", hud).AddComponent<Label>();
        info.Anchor = info.Pivot = new Vector2(1, 0);
        info.Offset = new Vector2(-30, 70);
        info.Size = new Vector2(420, 30);
        info.FontSize = 20;
        info.Align = TextAlign.Right;
        director.InfoLabel = info;

        // The three scheme buttons, each with the icon of its scheme beside it.
        string[] captions = ["Wheel", "Arrows", "Tilt (stick / pointer)"];
        // Entry i of captions and icons, button i and scheme number i belong together, so reorder
        // them as one.
        IconKind[] icons = [IconKind.SteeringWheel, IconKind.Arrows, IconKind.Tilt];
        var iconObjects = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            var b = scene.CreateObject($"scheme_{i}", hud).AddComponent<Button>();
            b.Text = captions[i];
            b.FontSize = 20;
            b.Focusable = false;
            b.Anchor = b.Pivot = new Vector2(0, 0);
            // Rows start at 20, 70 and 120; the last ends at 162, above the preset button at 180.
            b.Offset = new Vector2(20, 20 + i * 50);
            b.Size = new Vector2(240, 42);
            // A copy for each pass: the lambda would otherwise capture the loop's single i, and
            // every button would pass 3 once the loop has ended.
            int scheme = i;
            b.Clicked += () => director.ChooseScheme(scheme);
            director.SchemeButtons[i] = b;

            var icon = scene.CreateObject($"scheme_icon_{i}", hud);
            var ic = icon.AddComponent<Icon>();
            ic.Kind = icons[i];
            ic.Anchor = ic.Pivot = new Vector2(0, 0);
            ic.Offset = new Vector2(270, 20 + i * 50);
            ic.Size = new Vector2(42, 42);
            iconObjects[i] = icon;
        }
        director.SteeringIcon = iconObjects[0];
        director.ArrowIcon = iconObjects[1];
        director.TiltIcon = iconObjects[2];

        var preset = scene.CreateObject("preset_button", hud).AddComponent<Button>();
        preset.FontSize = 20;
        preset.Focusable = false;
        preset.Anchor = preset.Pivot = new Vector2(0, 0);
        preset.Offset = new Vector2(20, 180);
        preset.Size = new Vector2(240, 42);
        // The button gets no text here: ShowPreset writes it at start and after each click.
        preset.Clicked += director.NextPreset;
        director.PresetButton = preset;
    }

    /// <summary>
    /// Draws and collides at the same size, with no Rigidbody, so the box stays put when hit. The
    /// position is its centre: a box 2 m high needs y = 1 to stand on the ground.
    /// </summary>
    private static SceneObject Solid(Scene scene, string name, Vector3 pos, Vector3 size, Material material, Rgba color)
    {
        var o = scene.CreateObject(name);
        o.Position = pos;
        o.Scale = size;
        o.AddComponent<Visual>().Set(Shape.Box, color, material, isStatic: true);
        o.AddComponent<Collider>().Size = size;
        return o;
    }

    /// <summary>
    /// Writes all five fields, so an argument left out resets its field to not static or no offset.
    /// Leave isStatic false for things that move, such as the crates and the walker.
    /// </summary>
    private static void Set(this Visual v, Shape shape, Rgba color, Material material, bool isStatic = false, Vector3 offset = default)
    {
        v.Shape = shape;
        v.Color = color;
        v.Material = material;
        v.Static = isStatic;
        v.Offset = offset;
    }
}
