using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.Driving;
using Kerbside.Game.Effects;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes.Kit;
using Kerbside.Game.Scenes.Mode;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;

namespace Kerbside.Game.Scenes.Parking;

/// <summary>
/// The "carparking" scene: ten car parks on concrete under a clear sky, each a level root with its
/// scenery, start point and painted target bay, on the shared mode-scene base. Beside the base's HUD
/// it shows the countdown, the crash count and the high-view button; the cars carry parking sensors
/// and, when the run asks for it, the autopilot. Every car-park file is read and checked before the
/// scene is made, so a broken one fails the load with one line.
/// </summary>
public static partial class CarParkingScene
{
    /// <summary>The parked car's confetti: a burst of light paper over the car each time the level is completed.</summary>
    public static readonly ConfettiStyle EndingConfetti = new()
    {
        PieceSize = new Vector3(0.16f, 0.02f, 0.1f),
        From = new Vector3(0, 1.6f, 0),
        FromSpread = new Vector3(0.8f, 0.2f, 1.5f),
        Throw = new Vector2(2.8f, 2.8f),
        UpMin = 4.5f,
        UpMax = 8f,
        Gravity = 4.5f,
        Drag = 1.2f,
    };

    /// <summary>Extra coins of a first completion of a car park, on top of the fixed 500.</summary>
    public const int ShowMoney = 150;

    /// <summary>The countdown's scene value, seconds: the last car park has no time of its own in the timer's table.</summary>
    public const float SceneTimeSeconds = 600f;

    /// <summary>Height above the floor at which a car is put down on its start point, metres.</summary>
    public const float StartDrop = 0.05f;

    public static void Build(Scene scene) => Build(scene, ParkingLevels.LoadAll());

    public static void Build(Scene scene, IReadOnlyList<ParkingLevel> levels)
    {
        var parts = ModeScene.Build(scene, new ModeSceneSetup<carparking>
        {
            Ghost = true,
            LevelCount = ParkingLevels.Count,
            Look = CarParkLook,
            SetMusic = (c, a) => c.bg = a,
            Tilt = c => c.tiltcontrol(),
            SetFailPanel = (c, p) => c.level_fail = p,
            ShowMoney = ShowMoney,
        });
        for (int i = 0; i < ParkingLevels.Count; i++) BuildLevel(parts, i, levels[i]);
        BuildMarker(parts);
        BuildEffects(parts);
        BuildHud(parts, levels);
        EquipCars(parts, levels);
        ScoreCarParks(parts);
        BuildFailCause(parts);
        BuildClockWords(parts);
    }

    /// <summary>A bright day over a concrete car park.</summary>
    private static void CarParkLook(SceneLook look)
    {
        look.SkyTop = Rgba.Hex("#6fb0e8");
        look.SkyHorizon = Rgba.Hex("#dcebf3");
        look.FogColor = Rgba.Hex("#dcebf3");
        look.FogStart = 90f;
        look.FogEnd = 380f;
        look.SunDirection = Vector3.Normalize(new Vector3(-0.45f, -1.1f, 0.35f));
    }

    private static void BuildLevel(ModeSceneParts<carparking> parts, int index, ParkingLevel level)
    {
        var s = parts.Scene;
        var c = parts.Controller;
        var root = c.levels[index];
        string file = ParkingLevels.FileOf(index);
        PieceBuilder.Build(parts.Kit(root), level.Pieces, file);
        for (int r = 0; r < level.Raised.Count; r++)
        {
            // Built on the ground, then lifted as one onto its floor.
            var raised = level.Raised[r];
            var floor = s.CreateObject($"raised floor {r}", root);
            PieceBuilder.Build(new WorldKit(s, floor), raised.Pieces, file, $"Raised[{r}].Pieces");
            floor.Position = new Vector3(0, raised.Height, 0);
        }

        // Parked cars never move here: drawn with the merged scenery they cost no draw calls of their own.
        var looks = new List<Visual>();
        root.GetComponentsInChildren(looks);
        foreach (var look in looks)
            if (look.Shape == Shape.Car) look.Static = true;

        var start = level.Start;
        c.car_pos[index].SetPose(new Vector3(start.At[0], StartDrop, start.At[1]), MathUtil.Yaw(start.Yaw));
        var bay = level.Bay;
        var middle = new Vector3(bay.At[0], bay.Floor, bay.At[1]);
        c.parkingpoint_pos[index].SetPose(middle, MathUtil.Yaw(bay.Yaw));
        BuildBay(parts, root, bay, middle);
    }

    /// <summary>The floating arrow over the target bay; the controller puts it on the played level's bay.</summary>
    private static void BuildMarker(ModeSceneParts<carparking> parts)
    {
        var marker = parts.Controller.parking_point;
        var arrow = parts.Scene.CreateObject("bay arrow", marker);
        arrow.Scale = new Vector3(0.9f, 1.1f, 0.9f);
        var v = arrow.AddComponent<Visual>();
        v.Shape = Shape.Cone;
        v.Color = Palette.BayTarget;
        v.Material = Material.Emissive;
        v.CastShadow = false;
        marker.AddComponent<BayMarker>().Arrow = arrow;
    }

    /// <summary>The crash sound and the ending confetti (the base made the ending sound).</summary>
    private static void BuildEffects(ModeSceneParts<carparking> parts)
    {
        var c = parts.Controller;
        c.hit_sound = parts.Sound("hit sound", "crash");
        var confetti = parts.Scene.CreateObject("ending confetti", parts.World);
        Confetti.Make(confetti, EndingConfetti).Anchor = run => run.Instance<carparking>() is { cars.Count: > 0 } p ? p.Car.Position : null;
        confetti.SetActive(false);
        c.ending_partical = confetti;
    }

    /// <summary>Parking sensors on every car, and the autopilot's hook with every car park's route.</summary>
    private static void EquipCars(ModeSceneParts<carparking> parts, IReadOnlyList<ParkingLevel> levels)
    {
        parts.Controller.car_camera.AddComponent<BayUpHighView>().Controller = parts.Controller;
        foreach (var car in parts.Controller.cars)
        {
            var beep = parts.Scene.CreateObject("sensor beep", car);
            beep.Tag = Menus.AudioTags.Sound;
            var source = beep.AddComponent<AudioSource>();
            source.Clip = "beep";
            source.Volume = 0.7f;
            car.AddComponent<ParkingSensor>().Beep = source;

            var pilot = car.AddComponent<ParkingAutopilot>();
            foreach (var level in levels) pilot.Routes.Add(level.Route);
        }
    }
}
