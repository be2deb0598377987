using Kerbside.Game.Scenes;
using Kerbside.Tests.Hosting;

namespace Kerbside.Tests.Replays;

/// <summary>
/// The same run in every process: the built game, started afresh, drives a level by the autopilot
/// headless twice over and prints the same replay line and result both times, and a third process plays
/// the kept replay file back to the same line and result, and to the same marks. Anything in the
/// simulation that depends on the process (a solver's order, a hash seed, threads) shows here as a
/// different hash.
/// </summary>
public class ReplayAcrossProcessesTests
{
    public static TheoryData<string, int> OneLevelOfEachMode => new()
    {
        { SceneNames.Gameplay, 0 },
        { SceneNames.CarParking, 0 },
        { SceneNames.CarDrifting, 0 },
    };

    /// <summary>The "replay:" and "run:" lines of a run's output, in order.</summary>
    private static string[] RunLines(string output) =>
        output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("replay: ", StringComparison.Ordinal) || l.StartsWith("run: ", StringComparison.Ordinal)).ToArray();

    /// <summary>The "mark:" lines of a run's output, in order.</summary>
    private static string[] MarkLines(string output) =>
        output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("mark: ", StringComparison.Ordinal)).ToArray();

    private static async Task<(string[] Lines, string File, string[] Marks)> Record(string scene, int level, TempDir dir)
    {
        var (code, output) = await CommandLineRuns.Start(
            ["--headless", "--scene", scene, "--level", $"{level}", "--autopilot", "--prefs", "{dir}/prefs.json", "--seconds", "300", "--marks"], dir.Path);
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        var lines = RunLines(output);
        Assert.True(lines.Length == 2, $"the run printed no replay and result line:\n{output}");
        Assert.Matches($"^replay: {scene} {level} [0-9a-f]{{16}}$", lines[0]);
        Assert.StartsWith($"run: {scene} {level} completed in ", lines[1]);
        var file = Path.Combine(dir.Path, "replays", $"{scene}-{level}.kbr");
        Assert.True(File.Exists(file), $"the run was not kept beside the store:\n{output}");
        return (lines, file, MarkLines(output));
    }

    [Theory, MemberData(nameof(OneLevelOfEachMode))]
    public async Task An_autopilot_run_ends_the_same_in_every_process_and_its_replay_reproduces_it_in_another(string scene, int level)
    {
        using var first = new TempDir();
        using var second = new TempDir();
        var (recorded, file, marks) = await Record(scene, level, first);
        var (again, _, marksAgain) = await Record(scene, level, second);
        Assert.Equal(recorded, again);
        Assert.Equal(marks, marksAgain);

        using var player = new TempDir();
        var (code, output) = await CommandLineRuns.Start(["--headless", "--replay", file, "--prefs", "{dir}/prefs.json", "--marks"], player.Path);
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.Equal(recorded, RunLines(output));
        Assert.Equal(marks, MarkLines(output));
    }
}
