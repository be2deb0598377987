using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.Drift;
using Kerbside.Game.Driving;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes.Kit;
using Kerbside.Game.Scenes.Mode;
using Kerbside.Platform.Engine;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.Drift;

/// <summary>
/// The drift scene "cardrifting": the shared mode scene with the drift scorer on every car, then the
/// five courses of content/drift/ (all five are read and checked, so a broken file stops the scene
/// before it starts; only the course being played is built, since leaving a course always loads the
/// scene again), their opening flights, the checkpoint gates, the drift HUD and the sounds of the
/// course. With the run's autopilot request on, every car drives its course's route by itself.
/// </summary>
public static partial class CarDriftingScene
{
    /// <summary>Extra coins of a first completion of a drift course.</summary>
    public const int ShowMoney = 250;

    public static void Build(Scene scene)
    {
        var courses = DriftCourse.LoadAll();
        int played = PlayedLevel(scene.Run);
        var course = courses[played];

        var parts = ModeScene.Build(scene, new ModeSceneSetup<cardrifting>
        {
            Ghost = true,
            LevelCount = DriftCourse.Count,
            Look = look => Look(look, course.Setting),
            SetMusic = (c, a) => c.BG = a,
            Tilt = c => c.tiltcontrols(),
            ShowMoney = ShowMoney,
            DriftScorer = true,
            SchemeIconCount = 2,
        });
        var c = parts.Controller;
        c.sound1 = parts.Sound("knock sound", "crash");
        c.sound1.Pitch = 1.4f; // a lighter thud than the pole's
        c.sound2 = parts.Sound("pole sound", "pole");
        c.sound3 = parts.Sound("crash sound", "crash");
        c.checkpoint_sound = parts.Sound("checkpoint sound", "checkpoint");

        var hud = DriftHud.Build(scene, parts.Hud, parts.Gauges, SpeedometerBottom);
        c.checkpoint_panel = hud.CheckpointPanel;
        var hide = c.Owner.AddComponent<HideDuringCutscenes>();
        hide.Cutscenes.Add(() => c.cutsceneobject);
        hide.Target = parts.Hud;
        c.car_canvas.AddComponent<NoIndicatorButtons>();

        for (int i = 0; i < DriftCourse.Count; i++)
        {
            var level = c.levels[i];
            var line = courses[i].Line;
            c.car_pos[i].SetPose(On(line.Place(courses[i].Start, 0f)), MathUtil.Yaw(line.YawAt(courses[i].Start)));
            c.parkingpoint_pos[i].SetPose(On(line.Place(courses[i].Finish, 0f)), MathUtil.Yaw(line.YawAt(courses[i].Finish)));
            c.checkpoint.Add(scene.CreateObject($"checkpoints {i}", level));
        }
        BuildDriftGuide(parts, course);
        BuildCourse(parts, course, c.levels[played], c.checkpoint[played]);
        BuildFinishMarker(parts, course);
        BuildOpenings(parts, courses);
        c.go_panel = CourseCard(parts, course, played);
        foreach (var car in c.cars) hud.Wire(Scorer(car));
        ScoreCourse(parts, course);

        if (scene.Run.Get<AutopilotRequest>().Enabled)
            foreach (var car in c.cars) DriftPilot.TakeOver(car, DriftRoute.Of(course));
    }

    /// <summary>The course the scene will play: the stored drift level, kept within the courses there are.</summary>
    private static int PlayedLevel(GameRun run) => Math.Clamp(run.Prefs.GetInt(Keys.CurrentLevel_drift), 0, DriftCourse.Count - 1);

    /// <summary>Bottom edge of the shared speedometer, canvas units (it hangs under the coin badge).</summary>
    private const float SpeedometerBottom = L.Margin + L.IconButton + 10 + 150;

    private static DriftManager Scorer(SceneObject car)
    {
        var scorer = car.GetComponent<DriftManager>()!;
        scorer.playerRB = car.GetComponent<Platform.Physics.Rigidbody>()!;
        return scorer;
    }

    /// <summary>The played course: its scenery, track, poles, cones, obstacles and gates.</summary>
    private static void BuildCourse(ModeSceneParts<cardrifting> parts, DriftCourse course, SceneObject level, SceneObject checkpoints)
    {
        var kit = parts.Kit(level);
        BuildSetting(kit, course);
        PieceBuilder.Build(kit, course.Pieces, course.File);
        BuildTrack(kit, course);
        var line = course.Line;
        foreach (var p in course.Poles) Pole(kit, line.Place(p.Along, p.Offset), line.YawAt(p.Along));
        foreach (var cone in course.Cones) Cone(kit, line.Place(cone.Along, cone.Offset));
        foreach (var row in course.ConeRows)
        {
            int n = Math.Max(1, (int)MathF.Floor((row.To - row.From) / row.Spacing));
            for (int k = 0; k <= n; k++) Cone(kit, line.Place(row.From + (row.To - row.From) * k / n, row.Offset));
        }
        foreach (var o in course.Obstacles) ObstaclePair(kit, course, o);

        var guide = parts.Controller.Owner.GetComponent<DriftGuide>();
        SceneObject? previous = null;
        foreach (var along in course.Checkpoints.Order())
        {
            var gate = Gate(kit, course, along, checkpoints);
            guide?.Gates.Add((along, gate));
            var link = gate.GetComponent<World.NextCheckpoint>()!;
            link.PreviusCheckpoint = previous;
            if (previous?.GetComponent<World.NextCheckpoint>() is { } before) before.NxtCheckpoint = gate;
            previous = gate;
        }
        var finish = line.Place(course.Finish, 0f);
        var end = kit.GroundVolume(Rules.VolumeTags.drift_parking, finish, new Vector2(course.Track.Width + 1f, 3f), line.YawAt(course.Finish), 4f);
        if (line.Loop)
        {
            // A lap's finish lies just behind its start: it opens only once the car is half way round,
            // so that backing over the line is no way to the end.
            var gate = parts.Controller.Owner.AddComponent<LapGate>();
            gate.Controller = parts.Controller;
            gate.Line = line;
            gate.Finish = end;
            end.SetActive(false);
        }
    }

    /// <summary>
    /// The panel shown over the opening flight: which course this is and what it asks. The end of the
    /// opening hides it (the controller's `go_panel`).
    /// </summary>
    private static SceneObject CourseCard(ModeSceneParts<cardrifting> parts, DriftCourse course, int played)
    {
        var s = parts.Scene;
        // On the opening's holder, under the controls card that a first start may show over it.
        var card = L.CardAt(s, "course card", parts.Controller.cutsceneobject, new(0, 0), new(L.Margin, Letterbox + 18), new(420, 132), L.Night.WithAlpha(0.8f));
        card.Roundness = 0.25f;
        var title = L.Text(s, "course title", card.Owner, $"Course {played + 1} of {DriftCourse.Count}", 22, new(380, 30), new(20, 14), L.Gold, Platform.UI.TextAlign.Left);
        title.Anchor = title.Pivot = new(0, 0);
        var name = L.Text(s, "course name", card.Owner, course.Name, 36, new(380, 44), new(20, 42), L.Paper, Platform.UI.TextAlign.Left);
        name.Anchor = name.Pivot = new(0, 0);
        string gates = course.Checkpoints.Count == 1 ? "1 checkpoint" : $"{course.Checkpoints.Count} checkpoints";
        var info = L.Text(s, "course info", card.Owner, $"{gates} · {ProgressRules.DriftCheckpointCoins} coins each", 22, new(380, 30), new(20, 92), L.Paper.WithAlpha(0.8f), Platform.UI.TextAlign.Left);
        info.Anchor = info.Pivot = new(0, 0);
        return card.Owner;
    }

    /// <summary>
    /// The way to the next gate (an arrow turned from the car's heading, with the gate's number and
    /// distance) under the pause button, and under it the button that puts the car back at the last
    /// gate passed (key R).
    /// </summary>
    private static void BuildDriftGuide(ModeSceneParts<cardrifting> parts, DriftCourse course)
    {
        var s = parts.Scene;
        var group = s.CreateObject("gate guide", parts.Hud);
        var card = L.CardAt(s, "gate pointer", group, new(0, 0), new(L.Margin, L.Margin + L.IconButton + L.Gap), new(290, 60), L.Night.WithAlpha(0.85f));
        card.Roundness = 1f;
        var arrow = L.Icon(s, "gate arrow", card.Owner, Platform.UI.IconKind.Back, 36, new(0, 0.5f), new(14, 0), L.Gold);
        var text = L.Text(s, "gate distance", card.Owner, "", 22, new(222, 44), new(58, 0), L.Paper, Platform.UI.TextAlign.Left);
        text.Anchor = text.Pivot = new(0, 0.5f);
        var guide = parts.Controller.Owner.AddComponent<DriftGuide>();
        guide.Controller = parts.Controller;
        guide.Line = course.Line;
        guide.StartAlong = course.Start;
        guide.FinishAlong = course.Finish;
        guide.Arrow = arrow;
        guide.Text = text;
        guide.Card = group;
        var reset = L.Button(s, "gate reset button", group, DriftGuideTexts.Reset(DriftGuideTexts.ResetKey), Platform.UI.IconKind.Restart,
            new(290, 44), L.Secondary, parts.Controller.btn_ssound, guide.Reset);
        reset.FontSize = 20;
        reset.Anchor = reset.Pivot = new(0, 0);
        reset.Offset = new(L.Margin, L.Margin + L.IconButton + L.Gap + 68);
        reset.Focusable = false;
    }

    private static Vector3 On(Vector2 p) => new(p.X, 0f, p.Y);
}
