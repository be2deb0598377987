/*
 * Checks car park content at three depths: the parser on JSON text, the scene builder on a level
 * with a bad piece, and the built scene of the levels that ship. Parse is expected to throw a
 * ContentException, while a failure during scene loading is expected to end up in the log with the
 * current scene kept. The parser tests share one sound text, and each broken case is that text
 * with one fragment replaced.
 */
using Kerbside.Game.Content;
using Kerbside.Game.Rules;
using Kerbside.Game.Scenes;
using Kerbside.Game.Scenes.Parking;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;

namespace Kerbside.Tests.Parking;

public class ParkingContentTests
{
    /// <summary>
    /// Must stay valid, and its wording matters: the broken cases below find their fragments by
    /// exact text, spaces included.
    /// </summary>
    private const string Good = """
        {
          "Name": "carpark.3.name",
          "Hint": "carpark.3.hint",
          "Start": { "At": [0, 0], "Yaw": 0 },
          "Bay": { "At": [0, 20], "Yaw": 0, "Size": [2.9, 5.6] },
          "Pieces": [ { "kind": "ground", "min": [-20, -20], "max": [20, 40] } ],
          "Route": [ { "x": 0, "z": 0 }, { "x": 0, "z": 20.8, "speed": 6, "stop": true } ]
        }
        """;

    [Fact]
    public void A_sound_car_park_reads()
    {
        var level = ParkingLevels.Parse(Good, "parking/carpark-3.json");
        Assert.Equal("carpark.3.name", level.Name);
        Assert.True(level.Route[1].Stop);
        Assert.Single(level.Pieces);
    }

    /// <summary>
    /// Each row gives the fragment to find, its replacement and a part of the expected message.
    /// Moving the first route point to x 9 while the start stays at 0, 0, for example, must be
    /// reported as 9.0 m away.
    /// </summary>
    [Theory]
    [InlineData("\"Size\": [2.9, 5.6] }", "\"Size\": [2.9, 5.6] ", "(line")]
    [InlineData("\"Hint\": \"carpark.3.hint\",", "\"Hint\": \"carpark.3.hint\", \"Colour\": 1,", "Colour")]
    [InlineData("\"Hint\": \"carpark.3.hint\",", "\"Hint\": \"Park here.\",", "Hint \"Park here.\" is not a key of lang/en.json")]
    [InlineData("\"Size\": [2.9, 5.6]", "\"Size\": [2.0, 5.6]", "Bay.Size [2, 5.6] leaves a car")]
    [InlineData("\"Size\": [2.9, 5.6]", "\"Size\": [2.9]", "Bay.Size must be [width, length]")]
    [InlineData("\"Size\": [2.9, 5.6]", "\"Size\": [2.9, 5.6], \"Open\": \"side\"", "Bay.Open \"side\" is not one of")]
    [InlineData("{ \"x\": 0, \"z\": 0 }, ", "", "Route has 1 points")]
    [InlineData("{ \"x\": 0, \"z\": 0 }, ", "{ \"x\": 9, \"z\": 0 }, ", "Route[0] lies 9.0 m from Start.At")]
    [InlineData("\"speed\": 6", "\"speed\": 0", "Route[1].Speed must be above 0")]
    [InlineData("\"Start\": { \"At\": [0, 0], \"Yaw\": 0 },", "", "Start")]
    [InlineData("\"kind\": \"ground\"", "\"kind\": \"lake\"", "parking/carpark-3.json:")]
    public void A_broken_car_park_fails_with_one_line_naming_the_file_and_what_is_wrong(string find, string replace, string expected)
    {
        // Without this, a fragment that no longer occurs would leave the text sound, and the
        // failure would point at the parser instead of at the row.
        Assert.Contains(find, Good);
        var e = Assert.Throws<ContentException>(() => ParkingLevels.Parse(Good.Replace(find, replace), "parking/carpark-3.json"));
        Assert.StartsWith("parking/carpark-3.json: ", e.Message);
        Assert.Contains(expected, e.Message);
        // The message must fit on one log line, even when it comes from a JSON syntax error.
        Assert.DoesNotContain("\n", e.Message);
    }

    [Fact]
    public void A_bad_piece_in_a_car_park_stops_the_scene_loading_with_one_line_and_the_menu_stays()
    {
        var levels = ParkingLevels.LoadAll().ToArray();
        // The copy made by "with" gets all the sound pieces and one wall of length 0 at the end,
        // so only the added piece can be at fault.
        levels[4] = levels[4] with { Pieces = [.. levels[4].Pieces, new WallPiece([0, 0], 0)] };
        // The menu is an empty scene, there only to be the one that must survive; the car park
        // scene is built from the altered levels.
        using var host = new HeadlessHost(new FixtureGame(("mainmenu", _ => { }), ("carparking", s => CarParkingScene.Build(s, levels))));
        host.Start("mainmenu");
        using (host.Run.Enter()) host.Run.Scenes.Load("carparking");
        host.Frame();
        // The failed load must not replace the scene that was running.
        Assert.Equal("mainmenu", host.Scene.Name);
        // Exactly one error is allowed, so a failure logged twice would fail here too.
        var error = Assert.Single(host.Run.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("parking/carpark-4.json: pieces[", error.Text);
        Assert.Contains("\"length\" 0 must be above 0", error.Text);
    }

    [Fact]
    public void Every_car_park_marks_its_obstacles_and_keeps_its_bay_volume_back_until_the_car_is_in()
    {
        using var run = ParkingRun.Start(0);
        run.Host.Frame();
        run.Do(() =>
        {
            var c = run.C;
            // The run starts car park 0, but the objects of all the levels hang under the
            // controller, so one run can check them all.
            for (int level = 0; level < ParkingLevels.Count; level++)
            {
                var all = new List<Collider>();
                // The search has to return inactive objects too, as the bay volume expected below
                // is switched off.
                c.levels[level].GetComponentsInChildren(all);
                foreach (var col in all.Where(k => k.Owner.Name is "parked car" or "cone" or "barrier"))
                    Assert.True(col.Owner.Tag == VolumeTags.hit_fail, $"car park {level}: a {col.Owner.Name} at {col.Owner.Position} is not marked");
                var bays = all.Where(k => k.Owner.Tag == VolumeTags.car_parking).ToList();
                // One bay volume per level, and inactive at the start, so that it cannot be
                // reached before the car is in the bay.
                var bay = Assert.Single(bays);
                Assert.False(bay.Owner.ActiveSelf);
                // Counts colliders, not objects. It also catches a level with no obstacles, for
                // which the loop above would pass without checking anything.
                Assert.True(all.Count(k => k.Owner.Tag == VolumeTags.hit_fail) >= 4, $"car park {level} has hardly anything to crash into");
            }
        });
    }
}
