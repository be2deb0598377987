using System.Text.RegularExpressions;

namespace Kerbside.Tests.Hosting;

/// <summary>
/// A headless autopilot run is a tool: it plays its level to the end with no --seconds, prints the
/// run's lines and says by its exit code whether the level was completed (0) or failed (1).
/// </summary>
public class AutopilotRunEndTests
{
    /// <summary>Car park 1 with a "levelfail" volume laid across its way in: the autopilot fails it.</summary>
    private static void FailingCarPark(string dir)
    {
        var content = Path.Combine(dir, "content");
        CopyTree(Path.Combine(Path.GetDirectoryName(RepoPaths.BuiltDll("src/Kerbside.Desktop", "Kerbside.Desktop"))!, "content"), content);
        var file = Path.Combine(content, "parking", "carpark-0.json");
        var text = File.ReadAllText(file);
        text = text.Replace("\"Pieces\": [", "\"Pieces\": [\n    { \"kind\": \"volume\", \"tag\": \"levelfail\", \"at\": [0, 8], \"size\": [8, 2] },", StringComparison.Ordinal);
        File.WriteAllText(file, text);
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to, StringComparison.Ordinal));
    }

    public static TheoryData<string, int, string, bool, int, string> Runs => new()
    {
        // scene, level, autopilot's hands, failing content, exit code, the run line's start
        { "carparking", 0, "", false, 0, "run: carparking 0 completed in " },
        { "carparking", 0, "keyboard", false, 0, "run: carparking 0 completed in " },
        { "cardrifting", 0, "keyboard", false, 0, "run: cardrifting 0 completed in " },
        { "carparking", 0, "keyboard", true, 1, "run: carparking 0 failed in " },
    };

    [Theory, MemberData(nameof(Runs))]
    public async Task A_headless_autopilot_run_ends_with_its_level_and_exits_with_how_it_ended(
        string scene, int level, string hands, bool failing, int code, string runLine)
    {
        using var dir = new TempDir();
        if (failing) FailingCarPark(dir.Path);
        string[] args = ["--headless", "--scene", scene, "--level", $"{level}", "--autopilot", .. hands.Length > 0 ? [hands] : Array.Empty<string>(), "--prefs", "{dir}/prefs.json"];
        var env = failing ? new Dictionary<string, string?> { ["KERBSIDE_CONTENT"] = Path.Combine(dir.Path, "content") } : null;
        var (exit, output) = await CommandLineRuns.Start(args, dir.Path, env);
        Assert.True(exit == code, $"exit code {exit}, not {code}:\n{output}");
        var lines = output.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        int run = lines.FindIndex(l => l.StartsWith(runLine, StringComparison.Ordinal));
        Assert.True(run > 0, $"no \"{runLine}...\" line:\n{output}");
        Assert.Matches($"^replay: {scene} {level} [0-9a-f]{{16}}$", lines[run - 1]);
        // The run took longer than the ten seconds a headless run stops after without the autopilot,
        // and nothing of a second run follows (the result panel is not idled on).
        var seconds = double.Parse(Regex.Match(lines[run], @"in ([0-9.]+) s").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(failing || seconds > 10, $"the run ended after {seconds} s");
        Assert.DoesNotContain(lines.Skip(run + 1), l => l.StartsWith("scene: ", StringComparison.Ordinal));
    }
}
