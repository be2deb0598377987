using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.Driving;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes.Mode;
using Kerbside.Game.World;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Visuals;

namespace Kerbside.Game.Scenes.School;

/// <summary>
/// The driving-school scene "gameplay": the city, the played level's lesson (its signs, light, traffic,
/// pedestrians, volumes and checkpoints), the ten opening and ending cut-scenes, the rule panels and
/// cues, the minimap, on the shared mode-scene base. Only the played level's world is built: the other
/// level roots hold just the points and objects the controller's lists index, since a level is only
/// ever played after a scene load. The level is read from "CurrentLevel_drive" and clamped as the
/// controller reads it, so the single members (the traffic light's lamps, the crossing traffic, the
/// pedestrian groups, the arrows) belong to the level the controller will play.
/// </summary>
public static partial class GameplayScene
{
    /// <summary>Extra coins of a first completion, on top of the fixed 500.</summary>
    public const int ShowMoney = 100;

    public static void Build(Scene scene)
    {
        // Every file is read and checked before anything is made, so a broken one stops the load with its line.
        var content = DrivingLevels.Load();
        var parts = ModeScene.Build(scene, new ModeSceneSetup<gameplay>
        {
            LevelCount = DrivingLevels.LevelCount,
            Look = CityLook,
            SetMusic = (c, a) => c.bg = a,
            Tilt = c => c.tiltcontrol(),
            SetFailPanel = (c, p) => c.level_fail = p,
            ShowMoney = ShowMoney,
        });
        var c = parts.Controller;
        int played = PlayedLevel(scene.Run, c);
        var ctx = new LevelBuild(parts, content, played);

        BuildCity(ctx);
        for (int i = 0; i < DrivingLevels.LevelCount; i++) BuildPoints(ctx, i);
        BuildPlayedLevel(ctx);
        BuildCutscenes(ctx);
        BuildEndings(ctx);
        BuildRulePanels(ctx);
        BuildMinimap(ctx);
        BuildLessonReport(ctx);
        foreach (var car in c.cars) car.AddComponent<populationregdol>();

        if (scene.Run.Get<AutopilotRequest>().Enabled)
            SchoolAutopilot.Attach(c, content.Levels[played].Route!);
    }

    /// <summary>The level the controller will play: the stored one, clamped to the levels there are.</summary>
    public static int PlayedLevel(GameRun run, gameplay c) =>
        Math.Clamp(run.Prefs.GetInt(Keys.CurrentLevel_drive), 0, Math.Min(c.Traits.LastLevel, c.levels.Count - 1));

    /// <summary>A bright city under a warm afternoon sun.</summary>
    private static void CityLook(SceneLook look)
    {
        look.SunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.85f, 0.35f));
        look.SunColor = Rgba.Hex("#ffe2b0");
        look.Ambient = Rgba.Hex("#9fb3c8");
        look.SkyTop = Rgba.Hex("#4f9de0");
        look.SkyHorizon = Rgba.Hex("#f3e1c4");
        look.FogColor = Rgba.Hex("#efe0c8");
        look.FogStart = 120f;
        look.FogEnd = 480f;
        look.ShadowExtent = 70f;
    }

    /// <summary>What the parts of the builder share.</summary>
    private sealed class LevelBuild(ModeSceneParts<gameplay> parts, DrivingLevels content, int played)
    {
        public ModeSceneParts<gameplay> Parts { get; } = parts;
        public DrivingLevels Content { get; } = content;
        public int Played { get; } = played;
        public Scene Scene => Parts.Scene;
        public gameplay C => Parts.Controller;
        public DrivingLevel Level => Content.Levels[Played];
        public SceneObject Root => C.levels[Played];
        public string File => DrivingLevels.LevelFile(Played);
    }

    private static Vector3 Ground(float[] p, float y = 0f) => new(p[0], y, p[1]);

    private static void SetPose(SceneObject o, SpotPose p, float y = 0f) =>
        o.SetPose(Ground(p.At!, y), MathUtil.Yaw(p.Yaw));
}
