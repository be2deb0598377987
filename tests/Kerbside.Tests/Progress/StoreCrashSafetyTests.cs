using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Kerbside.Tests.Progress;

/// <summary>
/// A process writing the store is killed with SIGKILL at random moments; afterwards the store always
/// parses, holds one whole generation of values (never a mix), and has lost no completed write.
/// KERBSIDE_CRASH_RUNS sets the number of kills (200 for the full run; CI runs fewer).
/// </summary>
public class StoreCrashSafetyTests
{
    [LinuxFact("SIGKILL semantics: the run is made on Linux")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public async Task A_killed_writer_leaves_a_sound_store_with_the_old_or_the_new_values()
    {
        int runs = int.TryParse(Environment.GetEnvironmentVariable("KERBSIDE_CRASH_RUNS"), out var n) ? n : 20;
        var probe = RepoPaths.BuiltDll("tests/Kerbside.StoreProbe", "Kerbside.StoreProbe");
        Assert.True(File.Exists(probe), $"the store probe is not built: {probe}");
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        var random = new Random(1234);
        int lastFlushed = 0;

        for (int run = 0; run < runs; run++)
        {
            var psi = new ProcessStartInfo("dotnet", [probe, path]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(psi)!;
            int flushedThisRun = 0;
            var reader = Task.Run(() =>
            {
                string? line;
                while ((line = p.StandardOutput.ReadLine()) is not null)
                    if (line.StartsWith("flushed ", StringComparison.Ordinal)) Volatile.Write(ref flushedThisRun, int.Parse(line[8..]));
            });
            // Wait until it has written at least once, then a random while longer.
            var started = Stopwatch.StartNew();
            while (Volatile.Read(ref flushedThisRun) == 0 && started.ElapsedMilliseconds < 10_000 && !p.HasExited) await Task.Delay(2);
            await Task.Delay(random.Next(0, 40));
            p.Kill(); // SIGKILL on Linux: no chance to tidy up
            await p.WaitForExitAsync();
            await reader;
            lastFlushed = Math.Max(lastFlushed, Volatile.Read(ref flushedThisRun));

            Assert.True(File.Exists(path), $"run {run}: the store file is missing");
            var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            var ints = root["int"]!.AsObject();
            var floats = root["float"]!.AsObject();
            int generation = (int)ints["k0"]!;
            for (int k = 0; k < 10; k++) Assert.Equal(generation, (int)ints[$"k{k}"]!);
            for (int k = 0; k < 5; k++) Assert.Equal(generation + 0.5, (double)floats[$"f{k}"]!, 3);
            Assert.True(generation >= lastFlushed, $"run {run}: the store holds generation {generation}, but {lastFlushed} had been written");
        }
    }
}
