/*
 * Checks how DriftCourse reads a course and what the game's own courses are like. One small JSON
 * course serves both parsing tests: the first reads it as it stands and compares length, corner,
 * offset and heading with values worked out by hand, the second swaps one fragment per case and
 * checks the error message. The last test loads the real courses and compares each with the one
 * before it. The tests share only constants, so their order does not matter.
 */
using System.Numerics;
using Kerbside.Game.Content;

namespace Kerbside.Tests.DriftMode;

public class CourseFileTests
{
    private const string File = "drift/course-2.json";

    /// <summary>A small sound course: a straight, a right-hander of radius 20 and a run to the finish.</summary>
    private const string Good = """
        {
          // comments are allowed
          "name": "course.2.name", "setting": "mountain",
          "track": { "width": 12, "nodes": [ {"at": [0, 0]}, {"at": [0, 100], "radius": 20}, {"at": [150, 100]} ] },
          "start": 5, "finish": 180,
          "checkpoints": [60],
          "poles": [ {"along": 95, "offset": 8} ],
          "obstacles": [ {"along": 40} ],
          "route": [ {"along": 5, "speed": 50}, {"along": 75, "handbrake": true}, {"along": 200, "speed": 40} ],
          "stars": {"two": 100, "three": 300}
        }
        """;

    [Fact]
    public void A_sound_course_reads_with_its_corner_where_its_nodes_put_it()
    {
        var c = DriftCourse.Parse(Good, File);
        var line = c.Line;
        // 100 + 150 m of legs, less twice the corner's 20 m cut, plus its quarter circle.
        Assert.Equal(250f - 40f + MathF.PI * 10f, line.Length, 0.05f);
        // The end nodes make no corner, so the bend at (0, 100) must be the only one. Its arc
        // begins 20 m short of that node, at (0, 80), and the centre lies one radius to the right
        // of there: (20, 80).
        var corner = Assert.Single(line.Corners);
        Assert.True(corner.Right);
        Assert.Equal(new Vector2(20, 80), corner.Centre);
        // Every point of the arc lies its radius from the centre; the offset is to the right of travel.
        for (float s = corner.From; s <= corner.To; s += 1f)
            Assert.Equal(20f, Vector2.Distance(line.Place(s, 0f), corner.Centre), 0.05f);
        // The first leg runs along +Y, so 10 m along gives Y = 10 and an offset of 3 to the right
        // gives X = 3.
        Assert.Equal(new Vector2(3, 10), line.Place(10f, 3f));
        // Yaw is 0 along +Y and grows to the right, so the last leg, along +X, reads 90.
        Assert.Equal(90f, line.YawAt(line.Length - 1f), 0.01f);
    }

    /// <summary>
    /// Each case breaks one rule against the numbers in Good. For example, the finish is at 180, so
    /// the route must reach 190 and a last point at 185 fails; a 90 degree corner cuts its own
    /// radius off each leg, so radius 120 needs 120 m of a 100 m leg.
    /// </summary>
    [Theory]
    [InlineData("\"start\": 5,", "\"start\": 5", "drift/course-2.json: ")]
    [InlineData("\"checkpoints\"", "\"chekpoints\"", "chekpoints")]
    [InlineData("\"radius\": 20", "\"radius\": 120", "track.nodes[0] to [1]: the corners need 120.0 m of a 100.0 m leg")]
    [InlineData("\"radius\": 20", "\"radius\": 0", "track.nodes[1]: a corner of 90 degrees needs a radius")]
    [InlineData("\"checkpoints\": [60]", "\"checkpoints\": [190]", "checkpoints[0]: 190 is not between the start and the finish")]
    [InlineData("{\"along\": 75, \"handbrake\": true}", "{\"along\": 75, \"offset\": 6}", "route[1]: offset 6 leaves the track")]
    [InlineData("{\"along\": 200, \"speed\": 40}", "{\"along\": 185, \"speed\": 40}", "route[2]: the route must run on 10 m past the finish")]
    [InlineData("{\"along\": 75, \"handbrake\": true}", "{\"along\": 2}", "route[1]: along 2 does not come after the point before it")]
    [InlineData("\"setting\": \"mountain\"", "\"setting\": \"moon\"", "$.setting")]
    [InlineData("\"poles\": [ {\"along\": 95, \"offset\": 8} ]", "\"poles\": [ {\"along\": 95, \"offset\": 18} ]", "poles[0]: offset 18 is more than 14 m from the centreline")]
    [InlineData("\"nodes\": [ {\"at\": [0, 0]},", "\"loop\": true, \"nodes\": [ {\"at\": [0, 0]},", "track.nodes[0]: the first node of a loop must lie on a straight")]
    [InlineData("\"three\": 300", "\"three\": 80", "stars: two (100) must be above 0 and three (80) above two")]
    public void A_broken_course_fails_with_one_line_naming_the_file_and_what_is_wrong_where(string good, string bad, string expected)
    {
        // Replace leaves the text unchanged when the fragment is absent, and the sound course
        // would then be parsed; this shows a stale case for what it is.
        Assert.Contains(good, Good);
        var e = Assert.Throws<ContentException>(() => DriftCourse.Parse(Good.Replace(good, bad), File));
        Assert.StartsWith(File + ": ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Every_course_of_the_game_reads_and_they_grow_longer_and_tighter()
    {
        var all = DriftCourse.LoadAll();
        for (int i = 1; i < all.Length; i++)
        {
            Assert.True(all[i].Finish - all[i].Start > all[i - 1].Finish - all[i - 1].Start, $"course {i} is not longer than course {i - 1}");
            // Equal tightest radii pass, while the length above must strictly grow. Min throws on
            // a course without corners.
            Assert.True(all[i].Line.Corners.Min(k => k.Radius) <= all[i - 1].Line.Corners.Min(k => k.Radius), $"course {i} has no tighter corner than course {i - 1}");
        }
        Assert.Contains(all, c => c.Setting == DriftSetting.Harbour);
        Assert.Contains(all, c => c.Setting == DriftSetting.Mountain);
    }
}
