using System.Diagnostics;
using System.Text.Json.Nodes;
using Kerbside.Game.Replays;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Prefs;
using Kerbside.Tests.Hosting;

namespace Kerbside.Tests.Replays;

/// <summary>
/// A level's record (in the store) and its best run (beside it) are kept together: the run is staged
/// under the new store's digest, the store written, then the run put in place, and the next owner
/// settles what a killed game left. So after any kill and the next start, there is a run only with its
/// record and a record only with its run, and no staged or temp file is left.
/// </summary>
public class BestRunCrashTests
{
    [LinuxFact("SIGKILL semantics: the run is made on Linux")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public async Task A_game_killed_as_it_keeps_a_best_run_leaves_the_record_and_its_run_together()
    {
        int runs = int.TryParse(Environment.GetEnvironmentVariable("KERBSIDE_CRASH_RUNS"), out var n) ? n : 10;
        var game = RepoPaths.BuiltDll("src/Kerbside.Desktop", "Kerbside.Desktop");
        var random = new Random(4321);
        int between = 0;
        for (int run = 0; run < runs; run++)
        {
            using var dir = new TempDir();
            var prefs = dir.File("prefs.json");
            var psi = Psi(game, dir.Path, "--headless", "--scene", SceneNames.CarParking, "--level", "0", "--autopilot", "--prefs", prefs, "--seconds", "300");
            using (var p = Process.Start(psi)!)
            {
                // The store and then the run are written at the end of the frame whose run ends: its line is printed in that frame.
                string? line;
                while ((line = await p.StandardOutput.ReadLineAsync()) is not null && !line.StartsWith("replay: ", StringComparison.Ordinal)) { }
                Assert.NotNull(line);
                Thread.Sleep(random.Next(0, 20));
                p.Kill();
                await p.WaitForExitAsync();
            }
            var kept = Path.Combine(dir.Path, "replays", BestRuns.FileName(SceneNames.CarParking, 0));
            if (HasRecord(prefs) && !File.Exists(kept)) between++;

            // The next game on the store settles it.
            using (var next = Process.Start(Psi(game, dir.Path, "--headless", "--seconds", "0", "--prefs", prefs))!) await next.WaitForExitAsync();
            Assert.True(HasRecord(prefs) == File.Exists(kept), $"run {run}: the record {(HasRecord(prefs) ? "is there" : "is not")}, its run {(File.Exists(kept) ? "is" : "is not")}");
            if (Directory.Exists(Path.GetDirectoryName(kept)))
                Assert.DoesNotContain(Directory.GetFiles(Path.GetDirectoryName(kept)!), f => f.EndsWith(".tmp", StringComparison.Ordinal) || f.EndsWith(".pending", StringComparison.Ordinal));
        }
        // How often a kill fell between the store and its run (the case the settling is for); the figure, not a target.
        Console.WriteLine($"best-run kills: {runs}, between the store and its run: {between}");
    }

    private static bool HasRecord(string prefs)
    {
        if (!File.Exists(prefs)) return false;
        var root = JsonNode.Parse(File.ReadAllText(prefs))!.AsObject();
        return new[] { "int", "float" }.Any(s => root[s]?.AsObject().Any(kv => kv.Key.StartsWith("rec.carparking.0.", StringComparison.Ordinal)) == true);
    }

    private static ProcessStartInfo Psi(string game, string dir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "data");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(dir, "state");
        return psi;
    }

    [Fact]
    public void What_a_killed_game_staged_is_put_in_place_only_with_the_store_that_chose_it()
    {
        using var dir = new TempDir();
        var prefs = dir.File("prefs.json");
        const string store = """{"int": {"rec.carparking.0.stars": 3}, "float": {}}""";
        File.WriteAllText(prefs, store);
        var folder = Directory.CreateDirectory(dir.File("replays")).FullName;
        string Digest(string text) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text)))[..16];
        // Staged with the store that stands (it was written, then the game was killed), and with one that never was.
        File.WriteAllText(Path.Combine(folder, $"carparking-0.kbr.{Digest(store)}.pending"), "the run its record chose");
        File.WriteAllText(Path.Combine(folder, $"carparking-1.kbr.{Digest("a store never written")}.pending"), "a run without its record");
        File.WriteAllText(Path.Combine(folder, "carparking-1.kbr"), "the run the record still names");

        var log = new DiagnosticLog();
        using (var second = PreferenceStore.Open(prefs))
        {
            // A game that does not own the store settles nothing: the owner's write may be under way.
            using var other = PreferenceStore.Open(prefs);
            new BestRuns().Use(other, log, cars: 3);
            Assert.Equal(2, Directory.GetFiles(folder, "*.pending").Length);
        }
        using (var owner = PreferenceStore.Open(prefs, log)) new BestRuns().Use(owner, log, cars: 3);
        Assert.Equal("the run its record chose", File.ReadAllText(Path.Combine(folder, "carparking-0.kbr")));
        Assert.Equal("the run the record still names", File.ReadAllText(Path.Combine(folder, "carparking-1.kbr")));
        Assert.Empty(Directory.GetFiles(folder, "*.pending"));
        Assert.Contains(log.Lines, l => l.Text.StartsWith("carparking-0.kbr was put in place", StringComparison.Ordinal));
    }
}
