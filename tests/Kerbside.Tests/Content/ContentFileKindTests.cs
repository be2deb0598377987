using Kerbside.Game.Content;

namespace Kerbside.Tests.Content;

/// <summary>
/// What stands where a content file should: a link out of the content folder, a FIFO, a folder, text
/// that is not text, a number that is not a number. The real loader and scene builders read a copy of
/// the content folder with the spoilt file in it: each case gives one line naming the file and the
/// cause, never hangs, and never quotes a byte of a file that is not content.
/// </summary>
public class ContentFileKindTests
{
    /// <summary>A secret of the machine's that a link could lead to: its bytes must never reach a message.</summary>
    private const string Secret = "root:$6$saltsalt$hashhashhash:19000:0:99999:7:::";

    /// <param name="File">The content file spoilt.</param>
    /// <param name="Make">Spoils it, given its path and a folder outside the content copy.</param>
    /// <param name="Says">What its one line must say; an empty list means the file is sound and builds.</param>
    public sealed record Case(string File, Action<string, string> Make, params string[] Says);

    public static readonly Dictionary<string, Case> Cases = new()
    {
        ["a link to a file outside the content folder"] = new("cars.json", (path, outside) => Link(path, Path.Combine(outside, "shadow"), Secret),
            "cars.json: leads (through a link) to a file outside the content folder"),
        ["a link to a level outside, through a linked folder"] = new("parking/carpark-0.json", (path, outside) =>
        {
            var level = File.ReadAllText(path);
            var folder = Path.GetDirectoryName(path)!;
            Directory.Move(folder, Path.Combine(outside, "parking"));
            Directory.CreateSymbolicLink(folder, Path.Combine(outside, "parking"));
            File.WriteAllText(Path.Combine(outside, "parking", "carpark-0.json"), level);
        }, "parking/carpark-0.json: leads (through a link) to a file outside the content folder"),
        ["a link inside the content folder"] = new("driving/level0.json", (path, _) =>
        {
            File.Move(path, path + ".real");
            File.CreateSymbolicLink(path, path + ".real");
        }),
        ["a FIFO"] = new("driving/level1.json", (path, _) => { File.Delete(path); Progress.StoreFolder.MakeFifo(path); },
            "driving/level1.json: is a FIFO (named pipe), not a content file"),
        ["a folder"] = new("drift/course-2.json", (path, _) => { File.Delete(path); Directory.CreateDirectory(path); },
            "drift/course-2.json: is a folder, not a content file"),
        ["bytes that are not UTF-8"] = new("parking/carpark-3.json", (path, _) => File.WriteAllBytes(path, [(byte)'{', 0xff, 0xfe, 0x00, (byte)'}']),
            "parking/carpark-3.json: is not UTF-8 text"),
        ["a NaN three lines into a list"] = new("parking/carpark-0.json", (path, _) =>
        {
            var text = File.ReadAllText(path);
            const string arrow = "{ \"kind\": \"arrow\", \"at\": [0, 9], \"yaw\": 0 },";
            Assert.Contains(arrow, text);
            File.WriteAllText(path, text.Replace(arrow, "{ \"kind\": \"arrow\", \"at\": [\n 0,\n NaN], \"yaw\": 0 },", StringComparison.Ordinal));
        }, "NaN is not a number a content file may hold", $"(line {LineOfArrow() + 2})"),
        ["an Infinity"] = new("driving/level0.json", (path, _) =>
            File.WriteAllText(path, File.ReadAllText(path).Replace("\"speed\": 7, \"loop\": true, \"paint\": \"#f4a261\"", "\"speed\": -Infinity, \"loop\": true, \"paint\": \"#f4a261\"", StringComparison.Ordinal)),
            "Infinity is not a number a content file may hold", "(line 10)"),
    };

    private static void Link(string path, string target, string text)
    {
        File.WriteAllText(target, text);
        File.Delete(path);
        File.CreateSymbolicLink(path, target);
    }

    /// <summary>The line of car park 1's arrow in the shipped file.</summary>
    private static int LineOfArrow() =>
        Array.FindIndex(File.ReadAllLines(Path.Combine(BrokenContentTests.ContentDir, "parking/carpark-0.json")), l => l.Contains("\"kind\": \"arrow\"", StringComparison.Ordinal)) + 1;

    public static TheoryData<string> Names() => new(Cases.Keys);

    [LinuxTheory("links and FIFOs are made with Linux's calls")]
    [MemberData(nameof(Names))]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public async Task A_content_file_that_is_not_one_is_refused_with_one_line_and_never_quoted(string name)
    {
        var c = Cases[name];
        using var outside = new TempDir();
        using var dir = new TempDir();
        BrokenContentTests.CopyTree(BrokenContentTests.ContentDir, dir.Path);
        c.Make(Path.Combine(dir.Path, c.File), outside.Path);

        var run = Task.Run(() =>
        {
            using (ContentFile.UseRoot(dir.Path)) return ContentCheck.Run(BrokenContentTests.ScenesReading(c.File), out _);
        });
        Assert.Same(run, await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60)))); // a FIFO opened would wait for ever
        var problems = await run;

        if (c.Says.Length == 0)
        {
            Assert.Empty(problems);
            return;
        }
        var line = Assert.Single(problems.Select(p => p[(p.IndexOf(": ", StringComparison.Ordinal) + 2)..]).Distinct());
        foreach (var says in c.Says) Assert.Contains(says, line);
        Assert.DoesNotContain("root", line);
        Assert.DoesNotContain("'r'", line);
        Assert.DoesNotContain("\n", line);
    }
}
