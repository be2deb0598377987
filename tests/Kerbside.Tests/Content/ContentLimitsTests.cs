/*
 * Checks that content with bad values is refused with a clear message and that values right on the
 * bounds are still accepted. The table of cases drives the main theory: each entry edits the JSON
 * tree of one file in a temporary copy of the content folder, the tree is written back, and the
 * content check builds the scenes reading that file. The copy must be made and spoilt before the
 * content root is pointed at it, and the root must stay in force while the scenes are built. The
 * remaining tests build a level at the bounds, parse short car lists directly, and play the whole
 * game with a broken car list.
 */
using System.Text.Json.Nodes;
using Kerbside.Game;
using Kerbside.Game.Content;
using Kerbside.Game.Scenes;
using Kerbside.Game.Scenes.Menu;
using Kerbside.Game.Scenes.Parking;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.UI;

namespace Kerbside.Tests.Content;

/// <summary>
/// Content spoilt the way a hostile or careless file spoils it — an empty entry in a list, a piece
/// without its kind, a place kilometres away, a spacing that makes a million trees, a negative gap —
/// built from a spoilt copy of the content folder by the real loader and scene builders. Each is
/// refused with one line naming the file and the place, and nothing crashes or runs away.
/// </summary>
public class ContentLimitsTests
{
    /// <summary>A spoilt copy: the file, what is done to it, and what its line must say.</summary>
    public sealed record Case(string File, Action<JsonNode> Spoil, params string[] Says);

    /// <summary>
    /// The casts make a wrong path fail while the case is being spoilt: a node of another kind
    /// throws at the cast, and a missing property comes back as null and throws on first use. A
    /// case therefore can't pass by leaving its file unspoilt.
    /// </summary>
    private static JsonArray A(JsonNode n, string path) => (JsonArray)Walk(n, path)!;
    private static JsonObject O(JsonNode n, string path) => (JsonObject)Walk(n, path)!;

    /// <summary>
    /// Follows a path written like those in the messages, without the leading "$.". For
    /// "traffic[0].path" it takes the property traffic, then its entry 0, then the property path.
    /// Property names are matched by case, so "Pieces" and "pieces" are different lists and each
    /// case must use its own file's spelling.
    /// </summary>
    private static JsonNode? Walk(JsonNode n, string path)
    {
        JsonNode? at = n;
        foreach (var part in path.Split('.'))
        {
            // The name is empty when a part starts with its bracket, and then only the index is
            // applied.
            var name = part.Split('[')[0];
            if (name.Length > 0) at = at![name];
            // Takes the text between the first bracket and the part's last character, so a part
            // can hold one index, and the index must end it.
            if (part.Contains('[')) at = at![int.Parse(part[(part.IndexOf('[') + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)];
        }
        return at;
    }

    /// <summary>
    /// Parses the piece afresh on each call, because a JSON node can have only one parent. Adding
    /// at the end leaves the indexes of the existing entries as they were.
    /// </summary>
    private static void Add(JsonNode n, string list, string piece) => A(n, list).Add(JsonNode.Parse(piece));

    /// <summary>
    /// The key is the name the theory gets, and each text after the edit must appear in the one
    /// line reported. Texts about a line stop at "(line " because the file is written out again
    /// before it is read, which can move its lines. Row counts include both ends: 3800 m at 1 m
    /// spacing makes 3801 trees, and 10 to 800 at 1 m makes 791 cones.
    /// </summary>
    public static readonly Dictionary<string, Case> Cases = new()
    {
        // Empty entries, found by the loader with their place and line.
        ["a null car"] = new("cars.json", n => A(n, "Cars").Insert(1, null), "an empty entry (null) in a list at $.Cars[1] (line "),
        ["a null drift node"] = new("drift/course-0.json", n => A(n, "track.nodes")[1] = null, "at $.track.nodes[1] (line "),
        ["a null pole"] = new("drift/course-0.json", n => A(n, "poles")[0] = null, "at $.poles[0] (line "),
        ["a null route point"] = new("drift/course-0.json", n => A(n, "route")[2] = null, "at $.route[2] (line "),
        ["a null checkpoint"] = new("drift/course-0.json", n => A(n, "checkpoints")[0] = null, "at $.checkpoints[0] (line "),
        ["a null car park piece"] = new("parking/carpark-0.json", n => A(n, "Pieces")[0] = null, "at $.Pieces[0] (line "),
        ["a null city piece"] = new("driving/city.json", n => A(n, "pieces")[3] = null, "at $.pieces[3] (line "),
        ["a null path point"] = new("driving/level2.json", n => A(n, "traffic[0].path")[1] = null, "at $.traffic[0].path[1] (line "),
        ["a piece without a kind"] = new("parking/carpark-0.json", n => O(n, "Pieces[0]").Remove("kind"), "a piece has no \"kind\" (one of ground, road,", "at $.Pieces[0] (line "),
        ["a piece of an unknown kind"] = new("driving/level0.json", n => O(n, "pieces[0]")["kind"] = "tower", "'tower'", "at $.pieces[0] (line "),

        // Places and sizes beyond the world's bounds: refused before the physics sees them.
        ["a ground 1e8 m away"] = new("parking/carpark-0.json", n => Add(n, "Pieces", """{"kind": "ground", "min": [-1e8, -1e8], "max": [1e8, 1e8]}"""),
            "\"min\" [-100000000, -100000000] lies more than 2000 m from the middle of the world"),
        ["a building 1e8 m away"] = new("driving/city.json", n => Add(n, "pieces", """{"kind": "building", "at": [1e8, 0], "size": [10, 10], "height": 10}"""),
            "lies more than 2000 m from the middle of the world"),
        ["a building 10 km wide"] = new("parking/carpark-1.json", n => Add(n, "Pieces", """{"kind": "building", "at": [0, 0], "size": [1e4, 10], "height": 10}"""),
            "\"size\" 10000 must be above 0 and at most 1000 m"),
        ["a wall 5 km tall"] = new("parking/carpark-1.json", n => Add(n, "Pieces", """{"kind": "wall", "at": [0, 0], "length": 10, "height": 5000}"""),
            "\"height\" 5000 must be above 0 and at most 200 m"),
        ["a wall of negative thickness"] = new("parking/carpark-1.json", n => Add(n, "Pieces", """{"kind": "wall", "at": [0, 0], "length": 10, "thickness": -1}"""),
            "\"thickness\" -1 must be 0.01 or more"),
        ["a ground turned inside out"] = new("parking/carpark-2.json", n => Add(n, "Pieces", """{"kind": "ground", "min": [10, 10], "max": [-10, 20]}"""),
            "\"max\" must lie beyond \"min\""),
        ["a road of no length"] = new("driving/level1.json", n => Add(n, "pieces", """{"kind": "road", "from": [5, 5], "to": [5, 5]}"""),
            "\"from\" and \"to\" are less than 0.5 m apart"),
        ["a start 1e8 m away"] = new("driving/level0.json", n => O(n, "start")["at"] = new JsonArray(1e8, 0), "\"start.at\" lies more than 2000 m"),
        ["a car park start 5 km away"] = new("parking/carpark-3.json", n => O(n, "Start")["At"] = new JsonArray(5000, 0), "Start.At lies more than 2000 m"),
        ["a drift node 1e8 m away"] = new("drift/course-0.json", n => O(n, "track.nodes[0]")["at"] = new JsonArray(1e8, 0), "track.nodes[0]: \"at\" lies more than 2000 m"),
        ["a cut-scene camera 1e8 m up"] = new("driving/level3.json", n => O(n, "cutscene.keys[0]")["at"] = new JsonArray(0, 1e8, 0), "cutscene.keys[0].at\" lies more than 2000 m"),
        ["traffic at a million m/s"] = new("driving/level2.json", n => O(n, "traffic[0]")["speed"] = 1e6, "traffic[0].speed must be above 0 and at most 60 m/s"),
        // A car shape past the garage's would be drawn as another without a word.
        ["traffic of car shape 7"] = new("driving/level0.json", n => O(n, "traffic[1]")["model"] = 7, "traffic[1].model 7 is not a car shape (0 to 3)"),
        ["a parked car of shape -1"] = new("parking/carpark-0.json", n => Add(n, "Pieces", """{"kind": "parkedCar", "at": [0, 20], "model": -1}"""),
            "\"model\" -1 is not a car shape (0 to 3)"),

        // Counts: every count a record can make is bounded.
        ["a building row with a gap of -18"] = new("parking/carpark-4.json", n => Add(n, "Pieces", """{"kind": "buildingRow", "from": [0, 0], "to": [0, 100], "gap": -18}"""),
            "\"gap\" -18 must be 0 or more"),
        ["a building row too long"] = new("driving/city.json", n => Add(n, "pieces", """{"kind": "buildingRow", "from": [-1990, -1990], "to": [1990, 1990], "gap": 0}"""),
            "a row makes at most 500 (make it shorter)"),
        ["a building row with heights upside down"] = new("parking/carpark-4.json", n => Add(n, "Pieces", """{"kind": "buildingRow", "from": [0, 0], "to": [0, 100], "minHeight": 20, "maxHeight": 5}"""),
            "\"maxHeight\" 5 is below \"minHeight\" 20"),
        ["a tree row 0.0001 m apart"] = new("parking/carpark-5.json", n => Add(n, "Pieces", """{"kind": "treeRow", "from": [0, 0], "to": [0, 100], "spacing": 0.0001}"""),
            "\"spacing\" 0.0001 must be 1 m or more"),
        ["a tree row of 3801 trees"] = new("parking/carpark-5.json", n => Add(n, "Pieces", """{"kind": "treeRow", "from": [-1900, 0], "to": [1900, 0], "spacing": 1}"""),
            "the row makes 3801 trees; a row makes at most 500"),
        ["a cone row 0.01 m apart"] = new("parking/carpark-6.json", n => Add(n, "Pieces", """{"kind": "coneRow", "from": [0, 0], "to": [0, 10], "spacing": 0.01}"""),
            "\"spacing\" 0.01 must be 0.5 m or more"),
        ["a drift cone row of 791 cones"] = new("drift/course-4.json", n => A(n, "coneRows")[0] = JsonNode.Parse("""{"from": 10, "to": 800, "offset": 6.6, "spacing": 1}"""),
            "coneRows[0]: the row makes 791 cones; a row makes at most 500"),
    };

    /// <summary>
    /// Hands over only the names, since xUnit can serialise a string but not a case holding a
    /// delegate; this lets each case be listed and run by itself.
    /// </summary>
    public static TheoryData<string> Names() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public async Task A_spoilt_record_is_refused_with_one_line_naming_the_file_and_the_place(string name)
    {
        var c = Cases[name];
        using var dir = new TempDir();
        BrokenContentTests.CopyTree(BrokenContentTests.ContentDir, dir.Path);
        var path = Path.Combine(dir.Path, c.File);
        // Comments and trailing commas have to be allowed here, as the strict default would throw
        // on them before the case is spoilt.
        var root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        c.Spoil(root);
        // Indenting puts entries on lines of their own, so the line number in a message points at
        // something definite.
        File.WriteAllText(path, root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));

        List<string> problems;
        // Runs as a separate task so that the test can give up waiting on it. The root is set
        // inside the task and put back only when the check has returned.
        var run = Task.Run(() =>
        {
            using (ContentFile.UseRoot(dir.Path)) return ContentCheck.Run(BrokenContentTests.ScenesReading(c.File), out _);
        });
        // WhenAny gives back whichever task ends first, so after 60 seconds it is the delay and
        // the comparison fails.
        Assert.Same(run, await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60)))); // else the check runs away
        // Awaiting the finished task also rethrows whatever the check threw, which fails the test
        // with the real exception.
        problems = await run;

        // One line: the car list is read by every scene, which each say the same.
        var line = Assert.Single(problems.Select(p => p[(p.IndexOf(": ", StringComparison.Ordinal) + 2)..]).Distinct());
        Assert.Contains(c.File, line);
        foreach (var says in c.Says) Assert.Contains(says, line);
        // A message carrying one of these names would mean a bad value got as far as ordinary code
        // and failed there, instead of being refused by a check.
        Assert.DoesNotMatch(@"(NullReference|IndexOutOfRange|ArgumentOutOfRange|InvalidCast|KeyNotFound|NotSupported|Argument)Exception", line);
        Assert.DoesNotContain("\n", line);
    }

    /// <summary>
    /// The counterpart of the refusals: the limits themselves are allowed values, so tightening a
    /// comparison from "at most" to "below" breaks this test.
    /// </summary>
    [Fact]
    public void A_level_at_the_edge_of_the_bounds_still_builds_and_drives()
    {
        var levels = ParkingLevels.LoadAll().ToArray();
        float r = ContentLimits.Reach;
        // Copies the record with a longer list of pieces and replaces only this array slot. The
        // tree row is one spacing short of MaxRowItems spacings because a tree stands at both
        // ends, which brings it to exactly the highest count.
        levels[0] = levels[0] with
        {
            Pieces =
            [
                .. levels[0].Pieces,
                new GroundPiece([-r, -r], [r, r]),
                new BuildingPiece([r, r], [ContentLimits.MaxSize, ContentLimits.MaxSize], ContentLimits.MaxHeight),
                new TreeRowPiece([-r, -r + 5], [-r + (ContentLimits.MaxRowItems - 1) * ContentLimits.MinTreeSpacing, -r + 5], ContentLimits.MinTreeSpacing),
            ],
        };
        using var host = new HeadlessHost(new FixtureGame(("carparking", s => CarParkingScene.Build(s, levels))));
        host.Start("carparking");
        host.RunGameSeconds(2);
        // A scene that can't be built is logged as an error, so a count of zero covers the build
        // as well as the two seconds of driving.
        Assert.Equal(0, host.Run.Log.ErrorCount);
    }

    [Theory]
    [InlineData("{\n  \"Cars\": [\n    null\n  ]\n}", "an empty entry (null) in a list at $.Cars[0] (line 3)")]
    [InlineData("{\n  \"Cars\": [\n    {\"Name\": \"a\", \"Price\": 0, \"OwnershipKey\": \"k\", \"Model\": 0, \"Paint\": \"#ffffff\",\n     \"Preset\": 0},\n    null]}", "at $.Cars[1] (line 5)")]
    public void An_empty_entry_is_named_by_its_path_and_line(string text, string says) =>
        Assert.Contains(says, Assert.Throws<ContentException>(() => CarList.Parse(text)).Message);

    [Fact]
    public void A_content_error_in_play_shows_a_plain_screen_with_the_file_and_line_and_a_quit_button()
    {
        using var dir = new TempDir();
        BrokenContentTests.CopyTree(BrokenContentTests.ContentDir, dir.Path);
        var cars = Path.Combine(dir.Path, "cars.json");
        File.WriteAllText(cars, File.ReadAllText(cars).Replace("\"Price\": 1000", "\"Price\": \"cheap\"", StringComparison.Ordinal));
        // Declared after the folder and before the host, so the game reads the copy from its
        // start; disposal runs backwards, ending the host before the root is put back and the
        // folder deleted.
        using var _ = ContentFile.UseRoot(dir.Path);
        using var host = new HeadlessHost(new KerbsideGame());
        host.Start();
        host.RunUntil(() => host.Scene.Name == ProblemScene.Name, 60 * 10);

        Assert.Equal(ProblemScene.Name, host.Scene.Name);
        // Exactly one failure means the menu failed once and the problem screen itself was built
        // without another.
        Assert.Equal(1, host.Run.Scenes.BuildFailures);
        var error = Assert.Single(host.Run.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("Scene 'mainmenu' could not be built: cars.json: a value of the wrong type", error.Text);
        Assert.Matches(@"\(line \d+\)", error.Text);
        string message;
        Button quit;
        // The scene's objects are looked up inside the run's scope, and the text and button are
        // kept for the checks after it.
        using (host.Run.Enter())
        {
            message = host.Scene.FindByName("message")!.GetComponent<Label>()!.Text;
            quit = host.Scene.FindByName("quit button")!.GetComponent<Button>()!;
        }
        Assert.Contains("cars.json", message);
        Assert.Contains("$.Cars[1].Price", message);
        host.Click(quit.Center);
        Assert.True(host.Run.App.QuitRequested);
    }
}
