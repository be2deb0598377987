/*
 * Builds replay files with one known fault each, feeds them to the file reader, the headless check
 * and the store of best runs, and checks the reason given and what is left on disk. Almost
 * everything starts from one autopilot run of the first parking level, turned into bytes and then
 * altered, with the checksum recomputed where a deeper check has to be reached. The later tests go
 * the other way: a run is played to its end, and the kept file or the kept replay object is
 * compared with it. Tests that touch the disk work in a temporary folder of their own.
 */
using Kerbside.Game.Progress;
using Kerbside.Game;
using Kerbside.Game.Replays;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Replays;

namespace Kerbside.Tests.Replays;

/// <summary>
/// Replay files that cannot be played are refused with one reason, whatever is wrong with them, and the
/// best run kept beside the store is read back, or moved aside when it is damaged, foreign or stale.
/// </summary>
public class ReplayFileTests
{
    /// <summary>
    /// Recorded on first use and then shared by the tests here, so none may alter it: they change
    /// serialized bytes, arrays copied from it, or a copy with other values.
    /// </summary>
    private static readonly Lazy<Replay> parkingRun = new(() => ReplayRuns.Autopilot(SceneNames.CarParking, 0));

    /// <summary>Bytes with the checksum made right again, so that only what was changed is wrong.</summary>
    private static byte[] Resealed(byte[] bytes)
    {
        // The last eight bytes hold the checksum, little-endian, over all the bytes before them.
        // The array is changed in place and handed back.
        var sum = Fnv64.Of(bytes.AsSpan(0, bytes.Length - 8));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(bytes.Length - 8), sum);
        return bytes;
    }

    /// <summary>
    /// The first string picks a case in Damaged, which throws on a name it does not know; the
    /// second is a piece of text the refusal's message must contain.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "empty", "not a replay" },
        { "text", "not a replay" },
        { "flipped", "damaged" },
        { "cut short", "damaged" },
        { "newer format", "format 2" },
        { "scene name not text", "not text" },
        { "packed tape broken", "damaged" },
        { "junk after the end", "after its end" },
    };

    private static byte[] Damaged(string how)
    {
        var good = ReplayFile.ToBytes(parkingRun.Value);
        switch (how)
        {
            case "empty": return [];
            case "text": return "{\"int\": {}, \"float\": {}}"u8.ToArray();
            // Left unsealed on purpose: the XOR always changes the byte, so the stored checksum no
            // longer fits the content.
            case "flipped": good[good.Length / 2] ^= 0x40; return good;
            case "cut short": return good[..^20];
            // Byte 4 is the format number, right after the four bytes of the mark. Resealing makes
            // the format the only thing left to refuse.
            case "newer format": good[4] = 2; return Resealed(good);
            // The scene's name starts after the mark, the format and the fingerprint.
            case "scene name not text": good[4 + 1 + 8 + 1] = 0xff; return Resealed(good);
            case "packed tape broken":
                // Overwrites 80 bytes that end 120 before the end of the file, well clear of the
                // checksum, which Resealed then makes right for the broken content.
                for (int i = good.Length - 200; i < good.Length - 120; i++) good[i] = 0xff;
                return Resealed(good);
            case "junk after the end":
                // The old checksum is left out of the copy, so three zero bytes follow the content
                // and the new checksum comes last. For a file of 1000 bytes, 992 are copied, 992
                // to 994 stay zero and the sum fills 995 to 1002.
                var longer = new byte[good.Length + 3];
                good.AsSpan(0, good.Length - 8).CopyTo(longer);
                return Resealed(longer);
            default: throw new ArgumentException(how);
        }
    }

    [Theory, MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_file_is_refused_with_its_reason(string how, string reason)
    {
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.FromBytes(Damaged(how)));
        Assert.Contains(reason, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Garbage_tapes_stop_the_playback_with_a_reason_and_never_throw(int seed)
    {
        // A fixed seed for each case, so that a failure comes back with the same garbage.
        var rng = new Random(seed);
        var r = parkingRun.Value;
        var frames = r.Frames.ToArray();
        var steps = r.Steps.ToArray();
        // The first eight bytes of the frame tape are left alone. A position can be drawn twice or
        // get the value it had, so 40 is the most that change.
        for (int i = 0; i < 40; i++) frames[rng.Next(8, frames.Length)] = (byte)rng.Next(256);
        for (int i = 0; i < 40; i++) steps[rng.Next(steps.Length)] = (byte)rng.Next(256);
        // All but the two tapes is taken over from the real run, its end hash included, so the
        // playback is still measured against the result of the run that was recorded.
        var garbled = new Replay
        {
            Scene = r.Scene, Level = r.Level, Car = r.Car, Fingerprint = r.Fingerprint, StartClock = r.StartClock, Store = r.Store,
            Frames = frames, Steps = steps, FrameCount = r.FrameCount, StepCount = r.StepCount, Seconds = r.Seconds, Result = r.Result, EndHash = r.EndHash,
        };
        using var host = ReplayRuns.Play(garbled);
        // Which of the two it is depends on where the garbage lands: a tape that cannot be read
        // on, or one that still plays but to something else.
        Assert.True(host.State is ReplayHost.Outcome.Damaged or ReplayHost.Outcome.Differs, $"{host.State}");
        Assert.False(string.IsNullOrEmpty(host.Problem));
    }

    [Fact]
    public void A_headless_replay_prints_the_line_of_the_run_it_reproduces_and_a_damaged_one_says_why()
    {
        using var dir = new TempDir();
        var path = dir.File("run.kbr");
        File.WriteAllBytes(path, ReplayFile.ToBytes(parkingRun.Value));
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, Desktop.Replays.CheckHeadless(new KerbsideGame(), path, new DiagnosticLog(), output, error));
        var r = parkingRun.Value;
        Assert.Equal([r.Line, Replay.ResultLine(r.Scene, r.Level, r.Result)], output.ToString().Trim().Split('\n'));
        Assert.Matches("^replay: carparking 0 [0-9a-f]{16}$", parkingRun.Value.Line);

        File.WriteAllBytes(path, Damaged("flipped"));
        // A new writer, so that the single line counted below comes from the damaged file alone.
        error = new StringWriter();
        Assert.Equal(2, Desktop.Replays.CheckHeadless(new KerbsideGame(), path, new DiagnosticLog(), new StringWriter(), error));
        Assert.Single(error.ToString().Trim().Split('\n'));
        Assert.Contains("refused", error.ToString());
        Assert.True(File.Exists(path), "a file given on the command line stays where it is");
    }

    /// <summary>
    /// "another simulation" has no arm of its own in the test's switch and is made by the default
    /// one.
    /// </summary>
    public static TheoryData<string, string> UnplayableKept => new()
    {
        { "damaged", "damaged" },
        { "another level's run", "holds a run of carparking 1" },
        { "another simulation", "simulation differs" },
    };

    [Theory, MemberData(nameof(UnplayableKept))]
    public void An_unplayable_best_run_is_refused_with_one_line_and_moved_aside(string what, string reason)
    {
        using var dir = new TempDir();
        var store = PreferenceStore.Open(dir.File("prefs.json"));
        var log = new DiagnosticLog();
        var lines = new List<string>();
        log.AddSink(l => lines.Add(l.Text));
        var best = new BestRuns();
        // The store must be one opened on a file: the folder for kept runs lies beside it.
        best.Use(store, log, cars: 3);
        var path = best.PathOf(SceneNames.CarParking, 0)!;
        Assert.Equal(Path.Combine(dir.Path, "replays", "carparking-0.kbr"), path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var run = parkingRun.Value;
        // The second case changes the level in the run's recorded store as well, so the replay
        // agrees with itself and only its place under level 0 is wrong. In the last, XOR with 1
        // flips one bit, so the fingerprint is sure to differ.
        File.WriteAllBytes(path, what switch
        {
            "damaged" => Damaged("flipped"),
            "another level's run" => ReplayFile.ToBytes(ReplayRuns.Copy(run, level: 1, store: [.. run.Store.Select(e => e.Key == "CurrentLevel_drive" ? e with { Int = 1 } : e)])),
            _ => ReplayFile.ToBytes(ReplayRuns.Copy(run, fingerprint: run.Fingerprint ^ 1)),
        });

        // Asking for the run is what reads the file, so the log line and the move checked below
        // are effects of this call.
        Assert.Null(best.Get(SceneNames.CarParking, 0));
        var line = Assert.Single(lines);
        Assert.Contains("carparking-0.kbr was refused", line);
        Assert.Contains(reason, line);
        Assert.False(File.Exists(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, "carparking-0.kbr.refused-*"));

        // The next run of the level is kept in its place, written with the store at the end of the frame.
        Assert.True(best.Offer(run));
        store.Flush();
        // A second instance has nothing in memory, so the run it returns must have come from the
        // file.
        var fresh = new BestRuns();
        fresh.Use(store, log, cars: 3);
        Assert.Equal(run.EndHash, fresh.Get(SceneNames.CarParking, 0)?.EndHash);
    }

    [Fact]
    public void A_finished_run_is_kept_beside_the_store_and_a_replay_s_run_keeps_nothing()
    {
        using var dir = new TempDir();
        var store = ReplayRuns.StoreFor(SceneNames.CarParking, 0, PreferenceStore.Open(dir.File("prefs.json")));
        Replay recorded;
        // The host is closed before the folder is looked at, so the file is checked as the
        // finished game leaves it.
        using (var host = ReplayRuns.LevelHost(SceneNames.CarParking, 0, autopilot: true, store))
        {
            recorded = ReplayRuns.UntilRecorded(host)!;
            Assert.Same(recorded, host.Run.Get<LevelRuns>().Last);
        }
        var path = Path.Combine(dir.Path, "replays", "carparking-0.kbr");
        Assert.Equal(recorded.EndHash, ReplayFile.Read(path).EndHash);

        // Playing it back changes nothing in the folder: no store write, no run kept.
        var before = Snapshot(dir.Path);
        using (var played = ReplayRuns.Play(ReplayFile.Read(path)))
        {
            Assert.Equal(ReplayHost.Outcome.Reproduced, played.State);
            Assert.Null(played.Run.Get<LevelRuns>().Last);
            Assert.Null(played.Run.Prefs.Path);
            Assert.Null(played.Run.Tape.LastRecorded);
        }
        Assert.Equal(before, Snapshot(dir.Path));
    }

    [Theory]
    [InlineData(false, true)] // a first completion sets the record: it is the best run
    [InlineData(true, false)] // a record it does not better, with as many stars: the kept run stays
    public void A_completed_run_replaces_the_kept_best_only_when_it_betters_the_level_s_record(bool recordToBeat, bool replaced)
    {
        // The driving school keeps records and has no ghost (which would play the kept run meanwhile).
        var earlier = ReplayRuns.Autopilot(SceneNames.Gameplay, 0);
        var prefs = ReplayRuns.StoreFor(SceneNames.Gameplay, 0);
        if (recordToBeat)
        {
            // The stars are already at their maximum, so the new run can at most equal them, and
            // the best value of 1 is one it does not better. All three are set before the host is
            // made.
            prefs.SetInt(LevelRecords.StarsKey(SceneNames.Gameplay, 0), LevelRecords.MaxStars);
            prefs.SetFloat(LevelRecords.BestKey(SceneNames.Gameplay, 0), 1f);
            prefs.SetInt(LevelRecords.RunsKey(SceneNames.Gameplay, 0), 1);
        }
        using var host = ReplayRuns.LevelHost(SceneNames.Gameplay, 0, autopilot: true, prefs);
        var best = host.Run.Get<LevelRuns>().Best;
        // A run is already kept in both cases, so the first shows a replacement and not just an
        // empty place being filled.
        Assert.True(best.Offer(earlier));
        var now = ReplayRuns.UntilRecorded(host);
        Assert.True(now is { Result.Completed: true }, "the autopilot did not complete the lesson");
        // Compared by identity, because both runs are the autopilot's on the same level and could
        // hold equal values.
        Assert.Same(replaced ? now : earlier, best.Get(SceneNames.Gameplay, 0));
    }

    /// <summary>
    /// One line for each file, its path and the hash of its content, so a file added, removed,
    /// renamed or changed shows as a difference. Sorted, since the order in which the folder lists
    /// its files is not guaranteed.
    /// </summary>
    private static string Snapshot(string folder) => string.Join("\n",
        // The store's lock is held while the game runs; it holds nothing.
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".lock", StringComparison.Ordinal)).Order(StringComparer.Ordinal)
            .Select(f => $"{f} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))}"));
}
