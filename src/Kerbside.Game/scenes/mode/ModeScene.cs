using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.Drift;
using Kerbside.Game.Effects;
using Kerbside.Game.Replays;
using Kerbside.Game.Levels;
using Kerbside.Game.Menus;
using Kerbside.Game.Rules;
using Kerbside.Game.Scenes.Kit;
using Kerbside.Game.World;
using Kerbside.Platform.UI;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;
using Kerbside.Platform.Visuals;

namespace Kerbside.Game.Scenes.Mode;

/// <summary>What a mode scene tells the shared builder about itself.</summary>
public sealed class ModeSceneSetup<T> where T : ModeController
{
    /// <summary>How many levels the mode has (10 or 5); the per-level lists get this many entries.</summary>
    public required int LevelCount { get; init; }

    /// <summary>The light and air of the mode's setting.</summary>
    public required Action<SceneLook> Look { get; init; }

    /// <summary>Sets the controller's music member (`bg` or `BG`).</summary>
    public required Action<T, AudioSource> SetMusic { get; init; }

    /// <summary>The mode's tilt setter (`tiltcontrol` or `tiltcontrols`).</summary>
    public required Action<T> Tilt { get; init; }

    /// <summary>Sets the failure panel (`level_fail`) where the mode has one.</summary>
    public Action<T, SceneObject>? SetFailPanel { get; init; }

    /// <summary>Extra coins of a first completion (`show_money`).</summary>
    public int ShowMoney { get; init; }

    /// <summary>The drift car carries the drift scorer.</summary>
    public bool DriftScorer { get; init; }

    /// <summary>The ghost of the level's best run drives beside the player, switched from the pause panel.</summary>
    public bool Ghost { get; init; }

    /// <summary>How many icons each scheme list holds: 1, or 2 in the drift scene (apply on the first, setters on the second).</summary>
    public int SchemeIconCount { get; init; } = 1;

    public string MusicClip { get; init; } = "drive_music";
}

/// <summary>What the shared builder made, for the mode's own builder to go on with.</summary>
public sealed class ModeSceneParts<T> where T : ModeController
{
    public required Scene Scene { get; init; }
    public required T Controller { get; init; }

    /// <summary>Parent of the scenery shared by every level of the scene.</summary>
    public required SceneObject World { get; init; }

    /// <summary>Parent of the heads-up display (coins, pause, speed); hidden with the driving controls' panels where a mode wants it.</summary>
    public required SceneObject Hud { get; init; }

    /// <summary>Parent of the driving gauges (speedometer, minimap): shown while the car can be driven, hidden during cut-scenes.</summary>
    public required SceneObject Gauges { get; init; }

    /// <summary>Parent of the full-screen panels (pause, complete, fail, rule panels), drawn above the HUD.</summary>
    public required SceneObject Panels { get; init; }

    public required CarList CarList { get; init; }

    /// <summary>Keeps the run's stars and record: the mode's builder says how a run is scored.</summary>
    public LevelResult Result => Controller.Owner.GetComponent<LevelResult>()!;

    /// <summary>Makes a sound source tagged "sound" (its volume follows the sound setting).</summary>
    public AudioSource Sound(string name, string clip, bool loop = false)
    {
        var o = Scene.CreateObject(name, Controller.Owner);
        o.Tag = AudioTags.Sound;
        var a = o.AddComponent<AudioSource>();
        a.Clip = clip;
        a.Loop = loop;
        return a;
    }

    /// <summary>The world kit building under <paramref name="parent"/> (a level root, or the shared world).</summary>
    public WorldKit Kit(SceneObject? parent = null) => new(Scene, parent ?? World);
}

/// <summary>
/// Builds what the three mode scenes share: the controller and its common members, the garage's cars
/// (all inactive, the controller shows the chosen one), the driving camera and controls, the HUD, the
/// pause, complete and fail panels with their buttons, the music and sounds, the volume scripts and the
/// scheme icons. The mode's own builder then adds its levels, cut-scenes and rule members.
/// Wiring, for every mode: the HUD's pause button (and Esc, once no opening runs: during one Esc skips it) pauses; the pause panel resumes (and Esc),
/// restarts, goes home, turns the music on or off, chooses the control scheme and sets the sound volume;
/// the complete panel goes on to the next level, restarts or goes home; the fail panel restarts or goes home.
/// </summary>
public static partial class ModeScene
{
    public static ModeSceneParts<T> Build<T>(Scene scene, ModeSceneSetup<T> setup) where T : ModeController, new()
    {
        var look = scene.CreateObject("scene look").AddComponent<SceneLook>();
        setup.Look(look);

        // The controller comes first, so that its steps run before the rest of the scene's.
        var root = scene.CreateObject(scene.Name);
        var c = root.AddComponent<T>();
        c.show_money = setup.ShowMoney;
        // The run's stars and record, scored by the mode's builder when the level completes.
        root.AddComponent<LevelResult>();
        // Volumes: the getter scales every source at scene start; the pause panel's slider sets sounds later.
        root.AddComponent<volumeGetter>();

        var world = scene.CreateObject("world");
        var cars = CarList.Load();

        var hud = scene.CreateObject("hud");
        var parts = new ModeSceneParts<T>
        {
            Scene = scene, Controller = c, World = world, CarList = cars,
            Hud = hud,
            Gauges = scene.CreateObject("gauges", hud),
            Panels = scene.CreateObject("panels"),
        };

        BuildCars(parts, setup);
        var ghost = setup.Ghost ? GhostCar.Build(scene, c) : null;
        BuildCamera(parts);
        BuildSounds(parts, setup);
        BuildHud(parts, setup);
        BuildPanels(parts, setup, ghost);
        BuildRunResult(parts);

        for (int i = 0; i < setup.LevelCount; i++)
        {
            var level = scene.CreateObject($"level {i}", world);
            level.SetActive(false);
            c.levels.Add(level);
            c.car_pos.Add(scene.CreateObject($"car start {i}", level));
            c.parkingpoint_pos.Add(scene.CreateObject($"target place {i}", level));
        }
        c.parking_point = scene.CreateObject("target marker", world);
        return parts;
    }

    private static void BuildCars<T>(ModeSceneParts<T> parts, ModeSceneSetup<T> setup) where T : ModeController
    {
        var c = parts.Controller;
        var trails = TyreTrails(parts.Scene);
        var fade = RecoveryFade(parts.Scene);
        for (int i = 0; i < parts.CarList.Count; i++)
        {
            var entry = parts.CarList.Cars[i];
            var o = parts.Scene.CreateObject($"car {i} {entry.Name}");
            var drive = CarSetup.Assemble(o, isPlayer: true, model: entry.Model, paint: Rgba.Hex(entry.Paint));
            drive.OwnPreset = entry.Preset;
            drive.Character = entry.DrivingCharacter;
            SoundSetting.ForCar(o);
            o.AddComponent<PlayerDriver>();
            o.AddComponent<playerscript>();
            o.AddComponent<RunMeter>();
            if (setup.DriftScorer) o.AddComponent<DriftManager>();
            var trail = o.AddComponent<TyreTrail>();
            (trail.Marks, trail.Smoke, trail.Sparks) = trails;
            var voice = o.AddComponent<TyreVoice>();
            voice.Squeal = CarSound(parts.Scene, o, "tyre squeal", "squeal", loop: true);
            voice.Knock = CarSound(parts.Scene, o, "impact knock", "impact", loop: false);
            o.AddComponent<CarRecovery>().Fade = fade;
            o.SetActive(false);
            c.cars.Add(o);
        }
    }

    /// <summary>The scene's skid marks, tyre smoke and sparks, which every car's tyres leave.</summary>
    private static (SkidMarks, Particles, Particles) TyreTrails(Scene s)
    {
        var marks = s.CreateObject("skid marks").AddComponent<SkidMarks>();
        var smoke = s.CreateObject("tyre smoke").AddComponent<Particles>();
        smoke.Kind = ParticleKind.Smoke;
        var sparks = s.CreateObject("sparks").AddComponent<Particles>();
        sparks.Kind = ParticleKind.Sparks;
        sparks.Capacity = 96;
        sparks.StartColor = new Rgba(1f, 0.92f, 0.55f, 1f);
        sparks.EndColor = new Rgba(1f, 0.35f, 0.05f, 0f);
        sparks.Lift = -9.81f;
        sparks.Drag = 0.4f;
        sparks.Growth = 0.6f;
        return (marks, smoke, sparks);
    }

    /// <summary>A "sound" source on a car (its volume follows the sound setting).</summary>
    private static AudioSource CarSound(Scene s, SceneObject car, string name, string clip, bool loop)
    {
        var o = s.CreateObject(name, car);
        o.Tag = AudioTags.Sound;
        var a = o.AddComponent<AudioSource>();
        a.Clip = clip;
        a.Loop = loop;
        return a;
    }

    /// <summary>Layer of the fade behind which a car is put back on the road: above the HUD and panels, below the loading overlay.</summary>
    public const int RecoveryFadeLayer = 700;

    /// <summary>The black panel a car's recovery fades through; it takes no pointer and shows only while it fades.</summary>
    private static Panel RecoveryFade(Scene s)
    {
        var fade = s.CreateObject("recovery fade").AddComponent<Panel>();
        fade.Size = new(Widget.CanvasWidth, Widget.CanvasHeight);
        fade.Color = Rgba.Black.WithAlpha(0f);
        fade.Roundness = 0;
        fade.Layer = RecoveryFadeLayer;
        fade.Owner.SetActive(false);
        return fade;
    }

    private static void BuildCamera<T>(ModeSceneParts<T> parts) where T : ModeController
    {
        var s = parts.Scene;
        var c = parts.Controller;
        // The driving camera, shown by the level (at once in parking, when the opening ends elsewhere).
        var cam = s.CreateObject("car camera");
        var camera = cam.AddComponent<Camera>();
        camera.Priority = Camera.DrivingPriority;
        cam.AddComponent<CameraController>();
        cam.AddComponent<FollowChosenCar>().Controller = c;
        cam.SetActive(false);
        c.car_camera = cam;

        // A still view of the scene for the moments no other camera is shown.
        var still = s.CreateObject("scene camera");
        still.AddComponent<Camera>().Priority = Camera.DefaultPriority;
        still.AddComponent<StillView>().Controller = c;
    }

    private static void BuildSounds<T>(ModeSceneParts<T> parts, ModeSceneSetup<T> setup) where T : ModeController
    {
        var s = parts.Scene;
        var c = parts.Controller;
        var music = s.CreateObject("music", c.Owner);
        music.Tag = AudioTags.Music;
        var bg = music.AddComponent<AudioSource>();
        bg.Clip = setup.MusicClip;
        bg.Loop = true;
        bg.Volume = 0.6f;
        setup.SetMusic(c, bg);
        c.btn_sound = parts.Sound("button sound", "click");
        c.ending_sound = parts.Sound("ending sound", "ending");
    }
}

/// <summary>Points the driving camera at whichever car the controller drives.</summary>
public sealed class FollowChosenCar : Component
{
    public ModeController Controller { get; set; } = null!;

    protected override void OnStart() => Aim();

    protected override void OnLateUpdate()
    {
        if (GetComponent<CameraController>() is { Target: null }) Aim();
    }

    private void Aim()
    {
        var cam = GetComponent<CameraController>();
        if (cam is null || Controller.cars.Count == 0) return;
        cam.Target = Controller.Car;
        if (Controller.Car.ActiveInHierarchy) cam.Snap();
    }
}

/// <summary>A still camera above and behind the car's start, for the moments when no other camera is shown.</summary>
public sealed class StillView : Component
{
    public ModeController Controller { get; set; } = null!;

    protected override void OnStart()
    {
        if (Controller.car_pos.Count == 0) return;
        var start = Controller.car_pos[Math.Clamp(Controller.levels_no, 0, Controller.car_pos.Count - 1)];
        var back = start.Position - start.Forward * 12f + new Vector3(0, 6f, 0);
        Owner.Position = back;
        var to = start.Position - back;
        Owner.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(to.X, to.Z), MathF.Atan2(-to.Y, new Vector2(to.X, to.Z).Length()), 0);
    }
}
