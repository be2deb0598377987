using Kerbside.Game;
using Kerbside.Game.Driving;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;

namespace Kerbside.Tests.Progress;

public class LevelRecordsTests
{
    // penalties, faults, stars
    [Theory]
    [InlineData(0, 0, 3)]
    [InlineData(1, 0, 2)]
    [InlineData(0, 2, 2)]
    [InlineData(1, 1, 2)]
    [InlineData(2, 1, 1)]
    [InlineData(0, 5, 1)]
    public void A_lesson_earns_three_stars_clean_two_with_up_to_two_marks_and_one_beyond(int penalties, int faults, int stars) =>
        Assert.Equal(stars, StarRules.School(penalties, faults));

    // crashes, seconds left, clock, stars
    [Theory]
    [InlineData(0, 41f, 120f, 3)]
    [InlineData(0, 40f, 120f, 2)]   // a third left exactly is not more than a third
    [InlineData(1, 100f, 120f, 2)]
    [InlineData(1, 0.5f, 120f, 2)]
    [InlineData(0, 0f, 120f, 1)]    // parked after the clock reached 00:00
    [InlineData(2, 100f, 120f, 1)]
    [InlineData(0, 150f, 600f, 2)]  // the last car park's clock is the scene's
    public void A_car_park_earns_its_stars_from_the_crashes_and_the_clock_left(int crashes, float left, float clock, int stars) =>
        Assert.Equal(stars, StarRules.Parking(crashes, left, clock));

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(99.9f, 1)]
    [InlineData(100f, 2)]
    [InlineData(299f, 2)]
    [InlineData(300f, 3)]
    public void A_drift_run_earns_its_stars_from_the_course_s_scores(float score, int stars) =>
        Assert.Equal(stars, StarRules.Drift(score, 100f, 300f));

    // scene, runs handed in as stars:value, then the stars, best and runs kept, and which runs were records
    [Theory]
    [InlineData(SceneNames.Gameplay, "2:60 3:70 1:50 1:55", 3, 50f, 4, "yes no yes no")]
    [InlineData(SceneNames.CarParking, "1:30 1:30", 1, 30f, 2, "yes no")]
    [InlineData(SceneNames.CarDrifting, "2:150 1:90 3:420", 3, 420f, 3, "yes no yes")]
    public void A_replay_keeps_the_best_stars_and_the_best_record_and_counts_every_run(string scene, string runs, int stars, float best, int count, string records)
    {
        var store = PreferenceStore.InMemory();
        var news = new List<string>();
        foreach (var run in runs.Split(' '))
        {
            var parts = run.Split(':');
            var u = LevelRecords.Submit(store, scene, 4, new RunScore(int.Parse(parts[0]), float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)));
            news.Add(u.NewRecord ? "yes" : "no");
            Assert.True(u.After.Stars >= u.Before.Stars);
        }
        Assert.Equal(new LevelRecord(stars, best, count), LevelRecords.Read(store, scene, 4));
        Assert.Equal(records, string.Join(' ', news));
        // Under the game's own keys; nothing else is written.
        Assert.Equal(stars, store.GetInt($"rec.{scene}.4.stars"));
        Assert.Equal(best, store.GetFloat($"rec.{scene}.4.best", -1f));
        Assert.Equal(count, store.GetInt($"rec.{scene}.4.runs"));
        Assert.All(store.Ints.Keys.Concat(store.Floats.Keys), k => Assert.StartsWith(LevelRecords.Prefix, k));
    }

    [Fact]
    public void Values_edited_from_outside_read_as_the_nearest_sound_record_and_the_total_adds_a_mode_up()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(LevelRecords.StarsKey(SceneNames.Gameplay, 0), 7);
        store.SetFloat(LevelRecords.BestKey(SceneNames.Gameplay, 0), -3f);
        store.SetInt(LevelRecords.RunsKey(SceneNames.Gameplay, 0), -2);
        store.SetInt(LevelRecords.StarsKey(SceneNames.Gameplay, 1), 2);
        Assert.Equal(new LevelRecord(3, null, 0), LevelRecords.Read(store, SceneNames.Gameplay, 0));
        // The store's repair leaves the game's own keys as they are: only reading them is careful.
        StoreRepair.Run(store, new DiagnosticLog());
        Assert.Equal(7, store.GetInt(LevelRecords.StarsKey(SceneNames.Gameplay, 0)));
        Assert.Equal((5, 30), LevelRecords.Total(store, SceneNames.Gameplay, 10));
        // A sound run still goes in over them.
        var u = LevelRecords.Submit(store, SceneNames.Gameplay, 0, new RunScore(1, 80f));
        Assert.Equal(new LevelRecord(3, 80f, 1), u.After);
    }

    [Fact]
    public void Records_earned_in_a_level_survive_a_restart_the_store_s_repair_and_a_damaged_file()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        LevelRecord earned;
        // A first car park parked by the autopilot, in a game on a store file.
        using (var store = PreferenceStore.Open(path))
        using (var host = new HeadlessHost(new KerbsideGame(), store))
        {
            host.Run.Prefs.SetInt(PlayerSettings.ControlsSeenKey(SceneNames.CarParking), 1);
            host.Run.Get<AutopilotRequest>().Enabled = true;
            host.Start(SceneNames.CarParking);
            Assert.True(host.RunUntil(() => host.Run.Instance<Game.Levels.carparking>()!.complete_panel.ActiveSelf, 60 * 120));
            earned = LevelRecords.Read(host.Run.Prefs, SceneNames.CarParking, 0);
            Assert.Equal(1, earned.Runs);
            Assert.NotNull(earned.Best);
            // Values the repair corrects, beside the records.
            host.Run.Prefs.SetInt(Keys.UnlockLevel_drive, 99);
            host.Run.Prefs.SetInt(Keys.UserMoney, -40);
        }
        // The next start repairs the store: the records stay as they are.
        var log = new DiagnosticLog();
        using (var store = PreferenceStore.Open(path, log))
        using (var host = new HeadlessHost(new KerbsideGame(), store, log))
        {
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("UnlockLevel_drive 99 -> 10"));
            Assert.Equal(earned, LevelRecords.Read(host.Run.Prefs, SceneNames.CarParking, 0));
            host.Run.Prefs.SetInt(Keys.UserMoney, 10); // one more write, so that the backup holds the records too
        }
        // A damaged file: the game starts from its backup, records and all.
        File.WriteAllText(path, "{\"int\": {\"rec.carparking.0.stars\": ");
        using var again = PreferenceStore.Open(path, new DiagnosticLog());
        Assert.NotNull(again.SetAsidePath);
        Assert.Equal(earned, LevelRecords.Read(again, SceneNames.CarParking, 0));
    }
}
