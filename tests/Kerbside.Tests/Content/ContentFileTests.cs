/*
 * Checks what becomes of content JSON on its way from text to scene objects. ContentFile.Parse
 * turns a text into records, taking a file name that the expected messages start with, and
 * PieceBuilder.Build then makes the pieces through a WorldKit in a scene of a FixtureGame host.
 * Sound input is judged by the objects it leaves in the scene, bad input by the message of the
 * ContentException. The lamp test and the stop line call the kit directly, without JSON. Tests
 * that build make their own host, so no scene carries over between them.
 */
using Kerbside.Game.Content;

namespace Kerbside.Tests.Content;

public class ContentFileTests
{
    /// <summary>
    /// Neither parameter has a default, which the case without a "Name" relies on: a missing value
    /// must be refused and not filled in.
    /// </summary>
    private sealed record Car(string Name, int Price);
    private sealed record Cars(List<Car> List);

    [Theory]
    [InlineData("""{"List": [{"Name": "a", "Price": 1}""", "cars.json:")]
    [InlineData("""{"List": [{"Name": "a", "Price": "cheap"}]}""", "$.List[0].Price")]
    [InlineData("""{"List": [{"Name": "a", "Price": 1, "Colour": "red"}]}""", "Colour")]
    [InlineData("""{"List": [{"Price": 1}]}""", "Name")]
    public void A_broken_file_fails_with_one_line_naming_the_file_and_the_place(string text, string expected)
    {
        // Assert.Throws takes this exact exception type, so a bare JSON exception escaping from
        // the parser fails the test too.
        var e = Assert.Throws<ContentException>(() => ContentFile.Parse<Cars>(text, "cars.json"));
        Assert.StartsWith("cars.json: ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain("\n", e.Message);
    }
}

public class LevelPieceTests
{
    /// <summary>
    /// The texts below spell the key "pieces", while Cars is read from "List", so the loader has to
    /// accept either casing.
    /// </summary>
    private sealed record Level(List<Kerbside.Game.Content.Piece> Pieces);

    [Fact]
    public void Pieces_are_built_with_their_ids_and_a_volume_carries_its_tag()
    {
        // The volume gives its tag before its kind, so the loader must not depend on "kind" coming
        // first in a piece.
        var level = ContentFile.Parse<Level>("""
            {"pieces": [
              {"kind": "road", "from": [0, 0], "to": [0, 60]},
              {"tag": "speed_trigger", "kind": "volume", "at": [0, 30], "size": [8, 20], "id": "zone"},
              {"kind": "trafficLight", "at": [5, 40], "yaw": 180, "id": "light"},
              {"kind": "treeRow", "from": [10, 0], "to": [10, 60], "spacing": 10}
            ]}
            """, "level-0.json");
        using var host = FixtureGame.Host(_ => { });
        var kit = new Kerbside.Game.Scenes.Kit.WorldKit(host.Scene, host.Scene.CreateObject("level"));
        var built = Kerbside.Game.Scenes.Kit.PieceBuilder.Build(kit, level.Pieces, "level-0.json");
        Assert.Equal("speed_trigger", built.Get("zone", "level-0.json").Tag);
        Assert.True(built.Light("light", "level-0.json").Red.ActiveSelf);
        // Both ends of the row get a tree: 60 m at 10 m spacing is 6 gaps, hence 7 trees.
        Assert.Equal(7, host.Scene.AllObjects.Count(o => o.Name == "tree"));
    }

    [Theory]
    [InlineData("""{"kind": "road", "from": [0, 0, 1], "to": [0, 60]}""", "pieces[0] (road, line 1): \"from\" must be a point [x, z]")]
    [InlineData("""{"kind": "sign", "at": [0, 0], "yaw": 0, "sign": "Stopp"}""", "sign \"Stopp\" is not one of")]
    [InlineData("""{"kind": "volume", "tag": "", "at": [0, 0], "size": [1, 1]}""", "a volume needs a tag")]
    [InlineData("""{"kind": "building", "at": [0, 0], "size": [4, 4], "height": 0}""", "\"height\" 0 must be above 0")]
    [InlineData("""{"kind": "tower", "at": [0, 0]}""", "level-0.json:")]
    [InlineData("""{"kind": "volume", "tag": "Parking_trigger", "at": [0, 0], "size": [1, 1]}""", "did you mean \"parking_trigger\"")]
    [InlineData("""{"kind": "cone", "at": [0, 0], "tag": "hitfail"}""", "the tag \"hitfail\" is unknown")]
    public void A_bad_piece_fails_with_one_line_naming_the_file_and_the_piece(string piece, string expected)
    {
        // Parsing and building both stand inside the lambda, because a bad piece may be refused at
        // either step; the message has to look the same to the reader.
        var e = Assert.Throws<ContentException>(() =>
        {
            var level = ContentFile.Parse<Level>($$"""{"pieces": [{{piece}}]}""", "level-0.json");
            using var host = FixtureGame.Host(_ => { });
            Kerbside.Game.Scenes.Kit.PieceBuilder.Build(new(host.Scene, host.Scene.CreateObject("level")), level.Pieces, "level-0.json");
        });
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("level-0.json: ", e.Message);
    }

    [Fact]
    public void A_file_read_again_names_the_lines_of_its_new_text()
    {
        const string good = """{"kind": "tree", "at": [0, 0]}""";
        const string bad = """{"kind": "building", "at": [0, 0], "size": [4, 4], "height": 0}""";
        string Message(params string[] pieces)
        {
            var level = ContentFile.Parse<Level>("{\"pieces\": [\n" + string.Join(",\n", pieces) + "\n]}", "level-lines.json");
            using var host = FixtureGame.Host(_ => { });
            // Parsing is outside the assertion here: a height of 0 must get through it and be
            // refused by the builder, which still has to know the line.
            return Assert.Throws<ContentException>(() =>
                Kerbside.Game.Scenes.Kit.PieceBuilder.Build(new(host.Scene, host.Scene.CreateObject("level")), level.Pieces, "level-lines.json")).Message;
        }
        Assert.Contains("pieces[3] (building, line 5)", Message(good, good, good, bad));
        Assert.Contains("pieces[1] (building, line 3)", Message(good, bad));
        Assert.Contains("pieces[0] (building, line 2)", Message(bad, good, good));
    }
}

public class TrafficLightLookTests
{
    [Theory]
    [InlineData(false, Kerbside.Platform.Visuals.Shape.Sphere, Kerbside.Platform.Visuals.Shape.Sphere)]
    [InlineData(true, Kerbside.Platform.Visuals.Shape.Box, Kerbside.Platform.Visuals.Shape.Sphere)]
    public void Shaped_lamps_tell_stop_wait_and_go_apart_without_their_colours(bool shaped, Kerbside.Platform.Visuals.Shape stop, Kerbside.Platform.Visuals.Shape go)
    {
        using var host = FixtureGame.Host(_ => { });
        // Set before the light is built, as the lamps are looked at straight after, with no frame
        // run in between.
        host.Run.Get<Kerbside.Platform.App.AccessibilitySettings>().ColourBlindLights = shaped;
        var light = new Kerbside.Game.Scenes.Kit.WorldKit(host.Scene, host.Scene.CreateObject("level")).TrafficLight(new(0, 0), 0);
        Kerbside.Platform.Visuals.Shape ShapeOf(Kerbside.Platform.Engine.SceneObject o) => o.GetComponent<Kerbside.Platform.Visuals.Visual>()!.Shape;
        Assert.Equal(stop, ShapeOf(light.Red));
        Assert.Equal(go, ShapeOf(light.Green));
        // The wait lamp: a square on its corner when shaped, so unlike the stop lamp even in outline.
        Assert.Equal(shaped, Math.Abs(light.Yellow.EulerAngles.Z - 45f) < 0.5f);
        // The order from top to bottom holds with and without shapes, so place alone also tells
        // the lamps apart.
        Assert.True(light.Red.Position.Y > light.Yellow.Position.Y && light.Yellow.Position.Y > light.Green.Position.Y);
    }
}

public class KitOrientationTests
{
    [Fact]
    public void A_stop_line_lies_across_its_road_and_a_building_row_stands_side_by_side_along_its_line()
    {
        using var host = FixtureGame.Host(_ => { });
        var kit = new Kerbside.Game.Scenes.Kit.WorldKit(host.Scene, host.Scene.CreateObject("level"));
        // A road running along +z: its stop line spans x, not z.
        var line = kit.StopLine(new(0, 10), 0, 4f);
        // Turns the line's own x extent into world space. Lying across the road it keeps nearly
        // all of its 4 m in x; turned a quarter it would have about 0 there. The sign doesn't
        // matter, hence the absolute value.
        var across = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(line.Scale.X, 0, 0), line.Rotation);
        Assert.True(MathF.Abs(across.X) > 3.9f, $"the line spans {across}");

        var level = ContentFile.Parse<Row>("""{"pieces": [{"kind": "buildingRow", "from": [0, 0], "to": [0, 100], "depth": 12}]}""", "row.json");
        Kerbside.Game.Scenes.Kit.PieceBuilder.Build(kit, level.Pieces, "row.json");
        foreach (var b in host.Scene.AllObjects.Where(o => o.Name == "building"))
        {
            // Height is dropped and the two ground sides are turned together. At a quarter turn
            // they swap axes, perhaps with a minus sign, so world x shows whichever side really
            // lies across the row, and that must be the depth of 12.
            var extent = System.Numerics.Vector3.Transform(b.Scale with { Y = 0 }, b.Rotation);
            Assert.Equal(12f, MathF.Abs(extent.X), 2); // as deep as the row, across it
        }
    }

    private sealed record Row(List<Piece> Pieces);
}
