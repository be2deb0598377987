using System.Globalization;
using Kerbside.Game.Menus;
using Kerbside.Game.Replays;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Replays;
using Kerbside.Tests.Progress;

namespace Kerbside.Tests.Replays;

/// <summary>
/// Keeping a level's best run beside the real store where something is in the way: each case gives
/// one line (none where nothing is wrong), keeps the run in memory whatever happens, writes it once it
/// can and never before the store, tells the menu while it cannot, and loses none of the bytes that
/// stood there.
/// </summary>
public class BestRunKeepingTests
{
    private static readonly Lazy<Replay> parkingRun = new(() => ReplayRuns.Autopilot(SceneNames.CarParking, 0));

    private static string Stamp(int seconds) => DateTime.UtcNow.AddSeconds(seconds).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    /// <param name="Prepare">Spoils the folder before the game opens the store (the folder, its store path).</param>
    /// <param name="Line">What the one line about the run says, or nothing when there is none.</param>
    /// <param name="Kept">Whether the run reached its file after a few seconds of frames.</param>
    /// <param name="Notice">How the menu's notice starts while the run is not kept, or nothing.</param>
    public sealed record Case(Action<StoreFolder, string> Prepare, string? Line, bool Kept, string? Notice = null, bool SecondGame = false);

    private static string RunFile(StoreFolder f) => f.File("replays/carparking-0.kbr");

    /// <summary>A replay's mark and format with garbage after them: a file that is damaged, not foreign.</summary>
    private static byte[] Damaged(string tail) => [.. "KBRP"u8, 1, .. System.Text.Encoding.UTF8.GetBytes(tail)];

    public static readonly Dictionary<string, Case> Cases = new()
    {
        ["nothing in the way"] = new((_, _) => { }, null, Kept: true),
        ["the replays folder is a file"] = new((f, _) => f.Write(f.File("replays"), "my notes"),
            "replays is a file, not a folder. It is kept in memory and tried again every so often", Kept: false,
            Notice: "Best runs are not being kept: "),
        ["the run's file is a folder"] = new((f, _) =>
        {
            Directory.CreateDirectory(RunFile(f));
            f.Write(Path.Combine(RunFile(f), "inside.txt"), "kept inside");
        }, "carparking-0.kbr was refused: it is a folder, not a file; kept it as carparking-0.kbr.refused-", Kept: true),
        ["a damaged best run"] = new((f, _) =>
        {
            Directory.CreateDirectory(f.File("replays"));
            f.Write(RunFile(f), Damaged("and then garbage"));
        }, "carparking-0.kbr was refused: it is damaged (its checksum does not match); kept it as carparking-0.kbr.refused-", Kept: true),
        // Names this second's and the next's set-aside would take: a folder, and a file of someone else's.
        ["a damaged best run whose set-aside names are taken"] = new((f, _) =>
        {
            Directory.CreateDirectory(f.File("replays"));
            f.Write(RunFile(f), Damaged("and then garbage, again"));
            for (int s = 0; s < 3; s++)
            {
                Directory.CreateDirectory(RunFile(f) + ".refused-" + Stamp(s));
                f.Write(RunFile(f) + ".refused-" + Stamp(s) + "-2", "someone else's");
            }
        }, $"kept it as carparking-0.kbr.refused-{Stamp(0)[..8]}", Kept: true),
        ["the store cannot be written"] = new((f, store) =>
        {
            f.Write(store, """{"int": {"GamePlayFirstTime": 1}}""");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(store, UnixFileMode.UserRead);
        }, null, Kept: false, Notice: "Progress can't be saved: "),
        ["another game owns the store, and a damaged best run"] = new((f, _) =>
        {
            Directory.CreateDirectory(f.File("replays"));
            f.Write(RunFile(f), Damaged("and then garbage, the first game's"));
        }, "carparking-0.kbr was refused: it is damaged (its checksum does not match); it is left as it is (this game saves nothing)", Kept: false,
            Notice: "Progress can't be saved: another Kerbside", SecondGame: true),
    };

    public static TheoryData<string> Names() => new(Cases.Keys);

    [LinuxTheory("file modes as Linux has them")]
    [MemberData(nameof(Names))]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_best_run_is_kept_once_it_can_be_and_nothing_in_its_way_is_lost(string name)
    {
        var c = Cases[name];
        var run = parkingRun.Value;
        using var f = new StoreFolder();
        c.Prepare(f, f.Store);
        using var first = c.SecondGame ? PreferenceStore.Open(f.Store) : null;
        var log = new DiagnosticLog();
        using var store = PreferenceStore.Open(f.Store, log);
        double now = 0;
        store.TimeSource = () => now;
        var best = new BestRuns();
        best.Use(store, log, cars: 3);
        int storeLines = log.Lines.Count;

        Assert.Null(best.Get(SceneNames.CarParking, 0));
        Assert.True(best.Offer(run));
        store.SetInt("UserMoney", 1234); // the run's record, handed in in the same frame
        // Ten minutes of frames, then the game quits.
        for (int frame = 0; frame < 36_000; frame++, now += 1 / 60.0)
        {
            store.Flush();
            if (frame == 60 && c.Notice is { } notice) Assert.StartsWith(notice, MenuNotices.SaveText(store));
        }
        Assert.Same(run, best.Get(SceneNames.CarParking, 0)); // whatever happened, this game still has it

        var lines = StoreFolder.Findings(log).Skip(storeLines).Where(l => !l.Text.StartsWith("Could not save preferences", StringComparison.Ordinal)).ToList();
        if (c.Line is { } line) Assert.Contains(line, Assert.Single(lines).Text);
        else Assert.Empty(lines);
        // Spaced out, not tried every frame.
        Assert.InRange(store.FailedSideAttempts, 0, 20);

        store.Flush(final: true);
        bool kept = File.Exists(RunFile(f)) && File.ReadAllBytes(RunFile(f)).AsSpan().SequenceEqual(ReplayFile.ToBytes(run));
        Assert.Equal(c.Kept, kept);
        if (!c.Kept && !c.SecondGame && c.Line is not null)
            Assert.Contains(log.Lines, l => l.Text.StartsWith("At quit, the best run of carparking 0 could not be kept", StringComparison.Ordinal));
        if (c.Kept) Assert.Null(store.SideProblem);

        if (File.Exists(f.Store)) File.SetUnixFileMode(f.Store, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        AssertNothingLost(f);
    }

    /// <summary>Every byte the case wrote stands whole in some file of the folder, however deep.</summary>
    private static void AssertNothingLost(StoreFolder f)
    {
        // The store's lock is held while the game runs; it holds nothing.
        var files = Directory.EnumerateFiles(f.Path, "*", SearchOption.AllDirectories).Where(p => !p.EndsWith(".lock", StringComparison.Ordinal)).Select(File.ReadAllBytes).ToList();
        foreach (var bytes in f.Written)
            Assert.True(files.Exists(b => b.AsSpan().SequenceEqual(bytes)), $"the bytes \"{System.Text.Encoding.UTF8.GetString(bytes)}\" are gone");
    }

    [LinuxFact("file modes as Linux has them")]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_run_that_could_not_be_kept_is_written_as_soon_as_its_folder_can_be_and_the_menu_clears()
    {
        var run = parkingRun.Value;
        using var f = new StoreFolder();
        File.WriteAllText(f.File("replays"), "in the way");
        var log = new DiagnosticLog();
        using var store = PreferenceStore.Open(f.Store, log);
        double now = 0;
        store.TimeSource = () => now;
        var best = new BestRuns();
        best.Use(store, log, cars: 3);
        best.Offer(run);
        store.Flush();
        Assert.NotNull(store.SideProblem);
        File.Delete(f.File("replays"));
        for (int frame = 0; frame < 60 * 5 && store.PendingSideFiles > 0; frame++, now += 1 / 60.0) store.Flush();
        Assert.Equal(0, store.PendingSideFiles);
        Assert.Null(MenuNotices.SaveText(store));
        Assert.Equal(run.EndHash, ReplayFile.Read(RunFile(f)).EndHash);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Info && l.Text.Contains("again", StringComparison.Ordinal));
    }

    [Fact]
    public void Temp_files_of_killed_writers_are_cleared_by_the_stores_owner_only()
    {
        using var f = new StoreFolder();
        Directory.CreateDirectory(f.File("replays"));
        string[] stale = ["carparking-0.kbr.4242-7.tmp", "gameplay-9.kbr.tmp", "cardrifting-4.kbr.99-1234.tmp"];
        string[] mine = ["carparking-0.kbr", "carparking-0.kbr.refused-20260101-000000", "notes.tmp", "carparking-0.kbr.4242-7.tmp.keep"];
        foreach (var n in stale.Concat(mine)) File.WriteAllText(f.File("replays/" + n), n);

        // A second game on the store must not touch them: the owner's write may be under way.
        using (var owner = PreferenceStore.Open(f.Store))
        using (var second = PreferenceStore.Open(f.Store))
        {
            new BestRuns().Use(second, new DiagnosticLog(), cars: 3);
            foreach (var n in stale) Assert.True(File.Exists(f.File("replays/" + n)), n);
        }
        using (var owner = PreferenceStore.Open(f.Store)) new BestRuns().Use(owner, new DiagnosticLog(), cars: 3);
        foreach (var n in stale) Assert.False(File.Exists(f.File("replays/" + n)), n);
        foreach (var n in mine) Assert.True(File.Exists(f.File("replays/" + n)), n);
    }

    [Fact]
    public void A_store_holding_keys_no_replay_can_carry_still_has_its_best_runs_kept_and_played_back()
    {
        using var dir = new TempDir();
        var prefs = ReplayRuns.StoreFor(SceneNames.CarParking, 0, PreferenceStore.Open(dir.File("prefs.json")));
        string longKey = new('k', 300), controlKey = "bell\u0007";
        prefs.SetInt(longKey, 1);
        prefs.SetInt(controlKey, 2);
        Replay? recorded;
        using (var host = ReplayRuns.LevelHost(SceneNames.CarParking, 0, autopilot: true, prefs))
        {
            recorded = ReplayRuns.UntilRecorded(host);
            Assert.NotNull(recorded);
            Assert.DoesNotContain(host.Run.Log.Lines, l => l.Level == LogLevel.Error);
        }
        var kept = ReplayFile.Read(Path.Combine(dir.Path, "replays", "carparking-0.kbr"));
        Assert.Equal(recorded!.EndHash, kept.EndHash);
        Assert.DoesNotContain(kept.Store, e => e.Key == longKey || e.Key == controlKey);
        using var played = ReplayRuns.Play(kept);
        Assert.Equal(ReplayHost.Outcome.Reproduced, played.State);
    }

    [Fact]
    public void A_store_of_more_values_than_a_replay_carries_keeps_the_ones_the_game_reads()
    {
        var prefs = ReplayRuns.StoreFor(SceneNames.CarParking, 0);
        // Keys that sort before the game's own ("A…" < "CurrentLevel_drive"), more than a replay carries.
        for (int i = 0; i < ReplayFile.MaxStoreEntries + 10; i++) prefs.SetInt($"A{i:00000}", i);
        using var host = ReplayRuns.LevelHost(SceneNames.CarParking, 0, autopilot: true, prefs);
        var recorded = ReplayRuns.UntilRecorded(host)!;
        Assert.Equal(ReplayFile.MaxStoreEntries, recorded.Store.Count);
        Assert.Contains(recorded.Store, e => e.Key == "CurrentLevel_drive");
        Assert.Null(Simulation.Refusal(ReplayFile.FromBytes(ReplayFile.ToBytes(recorded)), carCount: 3));
    }
}
