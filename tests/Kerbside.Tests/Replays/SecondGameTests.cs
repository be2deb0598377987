using System.Diagnostics;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Replays;
using Kerbside.Tests.Hosting;

namespace Kerbside.Tests.Replays;

/// <summary>
/// A game that does not own its store writes nothing at all: not the store, not a best run, not a
/// refused run moved aside. Two real processes on one store: a first game (the store probe holding the
/// store) and the built game playing a level to its end, which would keep its run if it could.
/// </summary>
public class SecondGameTests
{
    private const string Store = """{"int": {"UserMoney": 5000, "GamePlayFirstTime": 1, "UnlockLevel_drive": 3}, "float": {}}""";

    private static readonly Lazy<byte[]> firstGamesRun = new(() => ReplayFile.ToBytes(ReplayRuns.Autopilot(SceneNames.CarParking, 0)));

    /// <summary>Every file under the folder with a digest of its bytes (the lock file holds nothing and is left out).</summary>
    private static string Snapshot(string folder) => string.Join("\n",
        Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".lock", StringComparison.Ordinal)).Order(StringComparer.Ordinal)
            .Select(f => File.Exists(f) ? $"{f} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))}" : $"{f}/"));

    /// <summary>The save's folder, apart from the log's (which a second game keeps as a log of its own).</summary>
    private const string Save = "save";

    private static readonly string[] PlayLevel =
        ["--headless", "--scene", SceneNames.CarParking, "--level", "0", "--autopilot", "--prefs", "{dir}/" + Save + "/prefs.json", "--seconds", "300"];

    /// <summary>The store probe holding the store at <paramref name="prefs"/> until it is disposed, as a first game would.</summary>
    private sealed class FirstGame : IDisposable
    {
        private readonly Process p;

        public FirstGame(string prefs)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { RepoPaths.BuiltDll("tests/Kerbside.StoreProbe", "Kerbside.StoreProbe"), "--hold", prefs }) psi.ArgumentList.Add(a);
            p = Process.Start(psi)!;
            var first = p.StandardOutput.ReadLineAsync();
            Assert.True(first.Wait(TimeSpan.FromSeconds(30)) && first.Result == "holding", $"the first game did not take the store: {first.Result}");
        }

        /// <summary>Lets go of the store; true when the first game owned it all along.</summary>
        public bool End()
        {
            p.StandardInput.Close();
            var rest = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(30_000));
            return rest.Contains("owned: yes", StringComparison.Ordinal);
        }

        public void Dispose()
        {
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
    }

    [LinuxFact("the store's lock is tried across processes as Linux has it")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public async Task A_second_game_plays_a_level_to_its_end_and_writes_nothing_beside_the_first()
    {
        using var dir = new TempDir();
        var save = Directory.CreateDirectory(dir.File(Save)).FullName;
        File.WriteAllText(Path.Combine(save, "prefs.json"), Store);
        Directory.CreateDirectory(Path.Combine(save, "replays"));
        File.WriteAllBytes(Path.Combine(save, "replays/carparking-0.kbr"), firstGamesRun.Value);
        var before = Snapshot(save);

        using var first = new FirstGame(Path.Combine(save, "prefs.json"));
        var (code, output) = await CommandLineRuns.Start(PlayLevel, dir.Path);
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.Contains("is in use by another Kerbside; this one reads it and saves nothing", output);
        // The run still ends as a run does, and says so.
        Assert.Contains("replay: carparking 0 ", output);
        Assert.Contains("run: carparking 0 completed in ", output);
        Assert.True(first.End(), "the first game lost its store");

        // The first game's store and best run stand as they were; nothing was added (not even a temp file).
        Assert.Equal(before, Snapshot(save));
    }

    [LinuxFact("the store's lock is tried across processes as Linux has it")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public async Task A_lock_that_is_a_folder_makes_every_game_read_only_with_its_cause()
    {
        using var dir = new TempDir();
        var save = Directory.CreateDirectory(dir.File(Save)).FullName;
        var prefs = Path.Combine(save, "prefs.json");
        File.WriteAllText(prefs, Store);
        Directory.CreateDirectory(prefs + ".lock");
        var before = Snapshot(save);

        // One game (the probe) and then the built game: neither can take the lock, so neither may write.
        var session = Progress.OtherUser.Run(prefs, "UserMoney=7");
        Assert.False(session.Saved);
        Assert.Equal($"the lock file {prefs}.lock is a folder", session.Problem);
        Assert.Contains("cannot be locked (the lock file", Assert.Single(session.Findings));

        var (code, output) = await CommandLineRuns.Start(PlayLevel, dir.Path);
        Assert.True(code == 0, $"exit code {code}:\n{output}");
        Assert.Contains($"error: Preferences file {prefs} cannot be locked (the lock file {prefs}.lock is a folder)", output);
        Assert.Contains("run: carparking 0 completed in ", output);
        Assert.Equal(before, Snapshot(save));
    }
}
