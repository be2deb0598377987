/*
 * Checks how a run's result reaches the screen: the time text, the stars and record badge on the
 * complete panel, and the stars in the menu. Two tests let the autopilot finish parking level 0
 * and compare the LevelResult with what RunResultView shows. The menu test drives no car; it fills
 * the store through LevelRecords.Submit in the callback that runs before the menu visit, then
 * reads the mode cards and the level page. Records a test relies on must be submitted before the
 * run completes or the menu opens.
 */
using Kerbside.Game.Menus;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;
using Kerbside.Game.Scenes.Menu;
using Kerbside.Game.Scenes.Mode;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using Kerbside.Tests.Menus;
using Kerbside.Tests.Parking;

namespace Kerbside.Tests.Scenes;

public class StarsOnScreenTests
{
    /// <summary>
    /// Tenths are rounded, not cut, so 9.96 reads 10.0. Seconds are padded to two digits and
    /// minutes are not: 62.43 is one minute and 2.43 s, hence 1:02.4.
    /// </summary>
    [Theory]
    [InlineData(62.43f, "1:02.4")]
    [InlineData(9.96f, "0:10.0")]
    [InlineData(0f, "0:00.0")]
    [InlineData(3599.9f, "59:59.9")]
    public void A_time_reads_in_minutes_seconds_and_tenths(float seconds, string text) => Assert.Equal(text, RunResultView.Time(seconds));

    [Fact]
    public void The_complete_panel_lights_the_earned_stars_one_after_the_other_then_says_it_is_a_new_record()
    {
        using var run = ParkingRun.Start(0, autopilot: true);
        var view = run.Get(() => run.C.complete_panel.GetComponent<RunResultView>()!);
        Assert.True(run.Host.RunUntil(() => run.C.complete_panel.ActiveSelf, 60 * 90));
        var update = run.Get(() => run.C.Owner.GetComponent<Game.Levels.LevelResult>()!.Update!.Value);
        Assert.Equal(3, update.Run.Stars);
        Assert.True(update.NewRecord);

        // Frame by frame: each star comes on its own moment, none earlier, and the badge last.
        var lit = new List<(double At, int Lit, bool Badge)>();
        // The star times below count from here, the moment the panel was first seen active.
        double shown = run.Host.Run.Clock.RealTime;
        for (int i = 0; i < 120; i++)
        {
            run.Host.Frame();
            lit.Add((run.Host.Run.Clock.RealTime - shown, view.Lit, view.Badge.Owner.ActiveSelf));
        }
        // First throws when no sample matches, so a star or badge that does not come within the
        // 120 frames fails the test as well.
        double When(Func<(double At, int Lit, bool Badge), bool> f) => lit.First(f).At;
        Assert.InRange(When(l => l.Lit >= 1), RunResultView.FirstStarSeconds, RunResultView.FirstStarSeconds + 0.05);
        // Both ends of this gap are rounded to a frame, so it may measure slightly short, hence
        // the 0.02 below. The first star has no such slack and may only be late.
        Assert.InRange(When(l => l.Lit >= 2) - When(l => l.Lit >= 1), RunResultView.StarSeconds - 0.02, RunResultView.StarSeconds + 0.05);
        Assert.InRange(When(l => l.Lit >= 3) - When(l => l.Lit >= 2), RunResultView.StarSeconds - 0.02, RunResultView.StarSeconds + 0.05);
        Assert.True(When(l => l.Badge) > When(l => l.Lit >= 3));
        Assert.All(view.Stars, s => Assert.Equal(Game.Scenes.Kit.UiKit.Gold, s.Color));
        var line = run.Get(() => view.Line.Text);
        // The store held no earlier record, so the run's own time appears in both places.
        Assert.Equal($"Time {RunResultView.Time(update.Run.Value)}  ·  Record {RunResultView.Time(update.Run.Value)}", line);
        // The buttons work while the stars come: Replay starts its interlude.
        Assert.True(run.Get(() => run.Host.Scene.FindByName("replay button")!.GetComponent<Button>()!.Interactable));
    }

    [Fact]
    public void A_replay_slower_than_the_record_keeps_it_and_shows_no_badge()
    {
        using var run = ParkingRun.Start(0, autopilot: true);
        run.Prefs.SetInt(Keys.UnlockLevel_drive, 1);
        LevelRecords.Submit(run.Prefs, SceneNames.CarParking, 0, new RunScore(3, 5f));
        Assert.True(run.Host.RunUntil(() => run.C.complete_panel.ActiveSelf, 60 * 90));
        // The autopilot parks cleanly, but not in 5 s: three stars again, and no new record.
        var update = run.Get(() => run.C.Owner.GetComponent<Game.Levels.LevelResult>()!.Update!.Value);
        Assert.False(update.NewRecord);
        // Waits out the star sequence, so that a hidden badge means none is coming, not that it is
        // still due.
        run.Host.RunGameSeconds(3);
        var v = run.Get(() => run.C.complete_panel.GetComponent<RunResultView>()!);
        Assert.False(v.Badge.Owner.ActiveSelf);
        Assert.EndsWith("Record 0:05.0", run.Get(() => v.Line.Text));
        Assert.Equal(new LevelRecord(3, 5f, 2), LevelRecords.Read(run.Prefs, SceneNames.CarParking, 0));
    }

    [Fact]
    public void The_level_pages_show_each_level_s_best_stars_and_the_mode_cards_their_totals()
    {
        using var v = new MenuVisit(before: p =>
        {
            p.SetInt(Keys.UnlockLevel_drive, 3);
            LevelRecords.Submit(p, SceneNames.Gameplay, 0, new RunScore(3, 60f));
            LevelRecords.Submit(p, SceneNames.Gameplay, 1, new RunScore(1, 60f));
            LevelRecords.Submit(p, SceneNames.CarParking, 0, new RunScore(2, 20f));
            LevelRecords.Submit(p, SceneNames.Gameplay, 7, new RunScore(2, 20f)); // an edited store: a locked level with stars
        });
        v.Do(() => { v.Menu.Mainmenu.SetActive(false); v.Menu.mode.SetActive(true); });
        v.Host.Frame();
        string Total(string card) => v.Host.Scene.FindByName(card)!.FindChild("stars pill")!.FindChild("stars total")!.GetComponent<Label>()!.Text;
        // The total counts every stored star, the locked level's included: 3 + 1 + 2 = 6, out of
        // 10 levels with 3 stars each.
        Assert.Equal("6 / 30 ★", Total("driving school button"));
        Assert.Equal("2 / 30 ★", Total("parking button"));
        Assert.Equal("0 / 15 ★", Total("drift button"));

        v.Do(v.Menu.level_function);
        v.Host.RunFrames(2);
        var page = v.Menu.level.GetComponent<LevelPage>()!;
        int[] earned = page.Buttons.Select(b => b.GetComponent<LevelStars>()!.Earned).ToArray();
        Assert.Equal([3, 1, 0, 0, 0, 0, 0, 2, 0, 0], earned);
        for (int i = 0; i < page.Buttons.Count; i++)
        {
            var row = page.Buttons[i].GetComponent<LevelStars>()!;
            // The unlock value is 3, so indices 0 to 3 are open. Index 7 has two stars in the
            // store, yet its row must be hidden.
            bool open = i <= 3;
            Assert.All(row.Stars, s => Assert.Equal(open, s.Enabled)); // a locked level's cover hides its stars
            // Colours are checked on locked rows too: two of index 7's stars are gold although
            // they are disabled.
            for (int k = 0; k < 3; k++) Assert.Equal(k < earned[i] ? Game.Scenes.Kit.UiKit.Gold : LevelStars.Unearned, row.Stars[k].Color);
        }
        // Nothing here is the newest level's marker: that stays the play badge.
        Assert.NotEqual(IconKind.Star, page.Buttons[3].Owner.GetChild(LevelPage.OpenMarkerChild).GetComponentInChildren<Icon>()!.Kind);
    }
}
