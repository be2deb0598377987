/*
 * Checks the driving-school scene as the game builds it, from the state before its first frame
 * through the opening cut-scene to the start of driving, and the level files it is built from.
 * Scene tests begin with Started, which puts the level into a fresh in-memory store, then step the
 * host and read the public fields of the gameplay component. The level-file tests need no scene:
 * they load the shipped files, or alter one entry in the JSON of a good one and expect a
 * ContentException.
 */
using System.Numerics;
using System.Reflection;
using Kerbside.Game;
using Kerbside.Game.Content;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.Rules;
using Kerbside.Game.Scenes;
using Kerbside.Game.World;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.UI;
using Kerbside.Platform.Waypoints;

namespace Kerbside.Tests.DrivingSchool;

public class GameplaySceneTests
{
    private static HeadlessHost Started(int level, bool autopilot = false)
    {
        // The store and the autopilot request are both filled before Start, because the scene is
        // built from them. The store is new for each call, so no test sees another's progress.
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(Keys.CurrentLevel_drive, level);
        prefs.SetInt(Keys.UnlockLevel_drive, level);
        var host = new HeadlessHost(new KerbsideGame(), prefs);
        host.Run.Get<Game.Driving.AutopilotRequest>().Enabled = autopilot;
        host.Start(SceneNames.Gameplay);
        return host;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(9)]
    public void Every_member_the_rules_use_is_set_and_starts_as_they_expect(int level)
    {
        using var host = Started(level);
        var gp = host.Scene.FindOne<gameplay>()!;
        // Reflection walks the public instance fields, so a field added later with one of these
        // types is checked without editing the test. Fields of other types pass through unchecked.
        foreach (var f in typeof(gameplay).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var v = f.GetValue(gp);
            if (f.FieldType == typeof(SceneObject) || f.FieldType == typeof(AudioSource) || f.FieldType == typeof(Label))
                Assert.True(v is not null, $"{f.Name} is not set");
            else if (v is List<SceneObject> list)
            {
                // The least number of entries each list must hold; more are allowed. A list not
                // named here is taken to be indexed by level, so a new list with another meaning
                // needs its own arm.
                int need = f.Name switch
                {
                    "cars" => CarListCount(),
                    "waypoint_traffic" => DrivingLevels.TrafficCars,
                    "steering_sprite" or "arrow_sprite" or "tilt_sprite" => 1,
                    _ => DrivingLevels.LevelCount,
                };
                Assert.True(list.Count >= need, $"{f.Name} holds {list.Count} entries, the rules index {need}");
                Assert.All(list, o => Assert.NotNull(o));
            }
        }
        Assert.Equal(level, gp.levels_no);
        // Only the first three traffic cars are checked for the components that move them and let
        // them be hit.
        Assert.All(gp.waypoint_traffic.Take(3), t =>
        {
            Assert.NotNull(t.GetComponent<PathFollower>());
            Assert.NotNull(t.GetComponent<traffic>());
            Assert.NotNull(t.GetComponent<populationregdol>());
        });
        Assert.All(gp.checkpoint, c => Assert.NotNull(c.GetComponent<NextCheckpoint>()));

        // What the scene shows before its first frame: the rules and the cut-scene take it from here.
        Assert.False(gp.car_camera.ActiveSelf);
        Assert.True(gp.black_panel.ActiveSelf);
        Assert.True(gp.talikng_people.ActiveSelf);
        Assert.True(gp.ARROW1.ActiveSelf);
        Assert.True(gp.red_traffic_light.ActiveSelf);
        foreach (var hidden in new[]
        {
            gp.yellow_traffic_light, gp.green_traffic_light, gp.ARROW2, gp.walking_people, gp.traffic_9, gp.partical,
            gp.excellent_panel, gp.level_neglect_panel, gp.hate_emoji, gp.leftindicator_panel, gp.rightindicator_panel,
            gp.passing_peoeple_panel, gp.waypoint_traffic_panel, gp.wait_panel, gp.go_panel, gp.wronyway_panel,
            gp.uturn_sign, gp.speed_panel, gp.speed_sign, gp.cutscene_object, gp.ending_cutscene_object,
        })
            Assert.False(hidden.ActiveSelf, $"{hidden.Name} is shown at the start");
        Assert.All(gp.cutscene_scene, t => Assert.False(t.ActiveSelf));
        Assert.All(gp.ending_scene, t => Assert.False(t.ActiveSelf));

        // Once the level is up, its lamps are the members and its pedestrians are tagged for the traffic to knock over.
        host.Frame();
        // ActiveInHierarchy also needs each parent to be active, so this proves more than the
        // ActiveSelf check above: the lamp belongs to a level that is really showing.
        Assert.True(gp.red_traffic_light.ActiveInHierarchy);
        var people = new List<SceneObject>();
        host.Scene.FindObjectsWithTag(WorldTags.ENEMIES, people);
        Assert.NotEmpty(people);
    }

    /// <summary>
    /// Counted from the loaded car list, so the length demanded of "cars" follows the content.
    /// </summary>
    private static int CarListCount() => CarList.Load().Count;

    [Fact]
    public void The_gauges_wait_for_the_end_of_the_opening_and_no_card_covers_the_lesson()
    {
        using var host = Started(0);
        host.RunGameSeconds(2);
        var gp = host.Scene.FindOne<gameplay>()!;
        var card = host.Scene.FindByName("controls card")!;
        var gauges = host.Scene.FindByName("gauges")!;
        Assert.False(card.ActiveSelf);
        Assert.False(gauges.ActiveSelf);
        Vector2 at;
        // The button's centre is read inside the run's context, and the click is then sent to that
        // point on the screen, so the button must really lie there.
        using (host.Run.Enter()) at = host.Scene.FindByName("skip button")!.GetComponent<Button>()!.Center;
        host.Click(at);
        // The gauges get two frames to appear after the click.
        host.RunFrames(2);
        Assert.True(gauges.ActiveSelf);
        Assert.True(gp.EngineRunning);
        // The first start's controls card is the menu's, shown before the scene: nothing opens over the lesson.
        host.RunGameSeconds(13);
        Assert.False(card.ActiveInHierarchy);
    }

    [Fact]
    public void The_skip_button_ends_the_cut_scene_and_goes_with_it()
    {
        using var host = Started(6);
        host.RunGameSeconds(2);
        var gp = host.Scene.FindOne<gameplay>()!;
        var skip = host.Scene.FindByName("skip button")!.GetComponent<Button>()!;
        Assert.True(skip.IsActiveAndEnabled);
        // The car stays inactive while the cut-scene plays; skipping is what switches it on.
        Assert.False(gp.Car.ActiveSelf);
        Vector2 at;
        using (host.Run.Enter()) at = skip.Center;
        host.Click(at);
        // These four hold as soon as Click returns, with no frames run in between. The cut-scene
        // objects are looked at only after two more frames, by which time they must be destroyed
        // and not just hidden.
        Assert.True(gp.Car.ActiveSelf);
        Assert.True(gp.EngineRunning);
        Assert.True(gp.car_canvas.ActiveSelf);
        Assert.False(skip.IsActiveAndEnabled);
        host.RunFrames(2);
        Assert.All(gp.cutscene_scene, t => Assert.True(t.IsDestroyed));
        // Past the cut-scene's own end (25 s) nothing more happens: the car still drives.
        host.RunGameSeconds(25);
        Assert.True(gp.EngineRunning);
        Assert.Equal(0, host.Run.Log.ErrorCount);
    }

    [Fact]
    public void An_opening_cut_scene_flies_its_camera_and_tells_the_lesson_for_the_level_s_time()
    {
        using var host = Started(5);
        var gp = host.Scene.FindOne<gameplay>()!;
        // The cut-scene lists hold one entry per level, so index 5 belongs to the level started
        // above.
        var timeline = gp.cutscene_scene[5].GetComponent<Platform.Timeline.TimelinePlayer>()!;
        host.RunGameSeconds(3);
        Assert.True(timeline.IsPlaying);
        Assert.True(timeline.CaptionLabel.Owner.ActiveInHierarchy);
        Assert.False(string.IsNullOrWhiteSpace(timeline.CaptionLabel.Text));
        // Position is a struct, so this keeps the early place while the camera moves on.
        var early = timeline.CameraObject.Position;
        host.RunGameSeconds(6);
        Assert.True(Vector3.Distance(early, timeline.CameraObject.Position) > 10f, "the camera did not fly");
        Assert.Equal(gameplay.CutsceneSeconds[5], timeline.Duration);
        // Nine seconds (3 + 6) have been played already, so this runs the remainder and 0.2 s
        // over. A cut-scene of 20 s, for example, would get another 11.2 s. The sum only works for
        // one longer than 9 s.
        host.RunGameSeconds(gameplay.CutsceneSeconds[5] - 9 + 0.2);
        Assert.True(gp.Car.ActiveSelf);
        Assert.False(gp.cutscene_object.ActiveSelf);
    }

    [Fact]
    public void Every_driving_school_tag_is_used_by_some_level_and_every_level_ends_on_its_target()
    {
        var content = DrivingLevels.Load();
        var used = new HashSet<string>(StringComparer.Ordinal) { VolumeTags.parking_trigger }; // built on each target
        foreach (var l in content.Levels)
        {
            // A level without a piece list adds nothing. Checkpoints are kept in a list of their
            // own, so their tag is counted below from that list not being empty.
            foreach (var p in l.Pieces ?? []) if (p is VolumePiece v) used.Add(v.Tag);
            if (l.Checkpoints is { Count: > 0 }) used.Add(VolumeTags.checkpoint_trigger);
        }
        string[] school =
        [
            VolumeTags.parking_trigger, VolumeTags.checkpoint_trigger, VolumeTags.arrow, VolumeTags.trafic_trigger_9,
            VolumeTags.leftindicator_trigger, VolumeTags.left_indicator, VolumeTags.rightindicator_trigger, VolumeTags.right_indicator,
            VolumeTags.people_trigger, VolumeTags.traffic_lightt, VolumeTags.traffic_lightdelay, VolumeTags.traffic_light,
            VolumeTags.wrongway_trigger, VolumeTags.uturn_trigger, VolumeTags.speed_trigger, WorldTags.waypoint_traffic_light,
        ];
        // Except leaves the school tags that no level uses, so a failure names the missing ones.
        Assert.Empty(school.Except(used));
        // No level of the school uses another mode's volumes.
        Assert.DoesNotContain(VolumeTags.car_parking, used);
        Assert.DoesNotContain(VolumeTags.drift_parking, used);
    }

    /// <summary>
    /// Read once for the whole class and kept as text. It has to be a level that has each entry the
    /// cases below change, with at least three traffic cars and one route point.
    /// </summary>
    private static readonly string Good = File.ReadAllText(ContentFile.PathOf(DrivingLevels.LevelFile(1)));

    [Theory]
    [InlineData("drop start", "car_pos")]
    [InlineData("drop target", "parkingpoint_pos")]
    [InlineData("bad final", "carparking_pos")]
    [InlineData("drop cutscene", "cutscene_scene")]
    [InlineData("trim traffic", "waypoint_traffic")]
    [InlineData("bad light", "light.at")]
    [InlineData("far route", "route[0]")]
    public void A_level_file_lacking_an_entry_fails_with_one_line_naming_the_file_and_the_list(string change, string names)
    {
        // Each case parses its own tree, so a change made for one cannot reach another.
        var level = System.Text.Json.Nodes.JsonNode.Parse(Good)!.AsObject();
        switch (change)
        {
            case "drop start": level.Remove("start"); break;
            case "drop target": level.Remove("target"); break;
            // The replacement has a yaw but no position, so the entry is present and still
            // incomplete.
            case "bad final": level["final"] = System.Text.Json.Nodes.JsonNode.Parse("{\"yaw\": 90}"); break;
            case "drop cutscene": level.Remove("cutscene"); break;
            // Removing index 2 drops the third car and leaves the list one short.
            case "trim traffic": level["traffic"]!.AsArray().RemoveAt(2); break;
            // The array holds a single number, too few for a place.
            case "bad light": level["light"]!["at"] = System.Text.Json.Nodes.JsonNode.Parse("[5.6]"); break;
            case "far route": level["route"]![0]!["z"] = 2000; break;
        }
        // Parse takes the JSON as text; the path is passed only so that the message can open with
        // it.
        var e = Assert.Throws<ContentException>(() => DrivingLevels.Parse(level.ToJsonString(), 1, "driving/level1.json"));
        Assert.StartsWith("driving/level1.json: ", e.Message);
        Assert.Contains(names, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void The_shipped_level_files_load()
    {
        var content = DrivingLevels.Load();
        // Load throws on a bad file, so reaching the count already means that each level was
        // parsed.
        Assert.Equal(DrivingLevels.LevelCount, content.Levels.Count);
    }
}
