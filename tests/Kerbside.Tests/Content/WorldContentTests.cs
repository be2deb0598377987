using System.Text.Json.Nodes;
using Kerbside.Game.Content;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;
using Kerbside.Tests.World;

namespace Kerbside.Tests.Content;

/// <summary>
/// The content lint's world checks (the ones <c>--check-content</c> runs): every shipped level passes
/// them, and a copy of a level spoilt the way a level author might spoil it is caught by the check
/// meant for it, with a line naming the level and what is wrong.
/// </summary>
public class WorldContentTests
{
    public static IEnumerable<object[]> Levels() => ClosedWorldTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_passes_the_world_checks(string scene, int level)
    {
        var problems = ContentCheck.World(scene, level);
        Assert.True(problems.Count == 0, $"{scene} level {level}: " + string.Join("; ", problems.Take(8)));
    }

    /// <summary>A level's file, a piece added to it, and the start of the one line the lint must give.</summary>
    public sealed record Case(string File, string Scene, int Level, string List, string Piece, string Says);

    public static readonly Dictionary<string, Case> Cases = new()
    {
        // Entering both would fail the level twice over.
        ["two failure volumes laid over each other"] = new("parking/carpark-0.json", SceneNames.CarParking, 0, "Pieces",
            """{"kind": "volume", "tag": "levelfail", "at": [20, 50], "size": [4, 4]}, {"kind": "volume", "tag": "levelfail", "at": [21, 51], "size": [4, 4]}""",
            "volumes: two \"levelfail\" volumes lie over each other"),
        // A ramp up to the edge launches a car over it.
        ["a ramp up to the world's edge"] = new("parking/carpark-0.json", SceneNames.CarParking, 0, "Pieces",
            """{"kind": "ramp", "from": [0, 81], "yaw": 0, "length": 8.5, "width": 40, "height": 3}""",
            "world: a car driven out from (0, 78) towards (0, 1) ends"),
        ["a tree twenty metres tall"] = new("parking/carpark-1.json", SceneNames.CarParking, 1, "Pieces",
            """{"kind": "tree", "at": [40, 40], "height": 20}""",
            "size: tree (Tree) stands at scale"),
        // The lesson's opening flight starts at (12, 30, -66).
        ["a tower where the opening's camera starts"] = new("driving/level0.json", SceneNames.Gameplay, 0, "pieces",
            """{"kind": "building", "at": [12, -66], "size": [10, 10], "height": 40}""",
            "camera: cutscene 0 at 0.00 s is inside building"),
        // Its walls end 0.5 m under the camera, clear of its box; its roof slab is drawn over them,
        // where the near plane would cut it.
        ["a roof just under the opening's camera"] = new("driving/level0.json", SceneNames.Gameplay, 0, "pieces",
            """{"kind": "building", "at": [12, -66], "size": [10, 10], "height": 29.5}""",
            "camera: cutscene 0 at 0.00 s is inside roof"),
    };

    public static TheoryData<string> Names() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_spoilt_level_is_caught_by_its_world_check(string name)
    {
        var c = Cases[name];
        using var dir = new TempDir();
        BrokenContentTests.CopyTree(BrokenContentTests.ContentDir, dir.Path);
        var path = Path.Combine(dir.Path, c.File);
        var root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        foreach (var piece in JsonNode.Parse($"[{c.Piece}]")!.AsArray().ToArray())
            root[c.List]!.AsArray().Add(piece!.DeepClone());
        File.WriteAllText(path, root.ToJsonString());

        var family = c.Scene == SceneNames.CarDrifting ? LevelFamily.Drift : LevelFamily.Drive;
        List<string> problems;
        int built;
        using (ContentFile.UseRoot(dir.Path)) problems = ContentCheck.Run([(c.Scene, family, c.Level)], out built, world: true);
        Assert.Equal(1, built);
        Assert.Contains(problems, p => p.StartsWith($"{c.Scene} level {c.Level}: {c.Says}", StringComparison.Ordinal));
    }
}
