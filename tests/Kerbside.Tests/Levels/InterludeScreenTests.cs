using Kerbside.Game;
using Kerbside.Game.Effects;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;
using Kerbside.Game.Scenes.Mode;
using Kerbside.Platform.Ads;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.UI;

namespace Kerbside.Tests.Levels;

/// <summary>The interludes of the real mode scenes as the player sees them: what the overlay says, its bar, and where the card stands.</summary>
public class InterludeScreenTests
{
    /// <summary>
    /// The preferences are filled in before the host starts, because the scene reads its level from
    /// them. Two frames run before the skip so that the controller is there to be found, and two
    /// after it so that the skip takes effect. The car park has neither of the two controllers
    /// looked for, so nothing is skipped there.
    /// </summary>
    private static HeadlessHost Driving(string mode, Action<PreferenceStore>? prefs = null)
    {
        var store = PreferenceStore.InMemory();
        prefs?.Invoke(store);
        var host = new HeadlessHost(new KerbsideGame(), store);
        host.Start(mode);
        host.RunFrames(2);
        using (host.Run.Enter())
        {
            if (host.Scene.FindOne<gameplay>() is { } g) g.skip();
            if (host.Scene.FindOne<cardrifting>() is { } d) d.skip();
        }
        host.RunFrames(2);
        return host;
    }

    /// <summary>
    /// Controller calls are made inside Run.Enter. A word that is not listed does nothing, so a
    /// mistyped action shows up as an overlay that never appears.
    /// </summary>
    private static void Act(HeadlessHost host, string action)
    {
        using (host.Run.Enter())
        {
            var c = host.Scene.FindOne<ModeController>()!;
            switch (action)
            {
                case "pause": c.pause(); break;
                case "restart": c.Restart(); break;
                case "next": c.Next(); break;
                case "home": c.home(); break;
                case "complete": c.Complete(); break;
            }
        }
    }

    [Theory]
    [InlineData(SceneNames.CarParking, "pause", "Pausing…", "pause panel")]
    [InlineData(SceneNames.Gameplay, "pause", "Pausing…", "pause panel")]
    [InlineData(SceneNames.CarDrifting, "complete", "Well done!", "complete panel")]
    [InlineData(SceneNames.CarParking, "restart", "Restarting…", SceneNames.CarParking)]
    [InlineData(SceneNames.CarParking, "next", "On to car park 2…", SceneNames.CarParking)]
    [InlineData(SceneNames.Gameplay, "home", "Back to the menu…", SceneNames.MainMenu)]
    public void The_overlay_says_what_the_interlude_leads_to_and_the_card_stands_only_inside_it(string mode, string action, string caption, string after)
    {
        using var host = Driving(mode);
        var ads = host.Run.Ads;
        var scene = host.Scene;
        var overlay = scene.FindOne<ModeController>()!.loading_panel;
        var wait = overlay.GetComponent<WaitOverlay>()!;
        Act(host, action);
        host.RunGameSeconds(1.0);
        Assert.True(overlay.ActiveSelf);
        Assert.Equal(caption, wait.Caption.Text);
        Assert.InRange(wait.Progress, 1.0 / 4.5 - 0.02, 1.0 / 4.5 + 0.02);
        Assert.False(ads.InterstitialShowing);

        // Asked for at 2.5 s, the card stands in the overlay's slot while the overlay is up.
        host.RunGameSeconds(2.0);
        Assert.True(ads.InterstitialShowing);
        var slots = new List<InterstitialSlot>();
        overlay.GetComponentsInChildren(slots);
        var slot = slots.Single();
        using (host.Run.Enter())
        {
            Assert.Equal(slot.Rect, ads.InterstitialPlace);
            // One line of a tip inside the wait's own card, under its bar: no block of its own.
            var (head, headSize) = overlay.FindChild("wait head")!.GetComponent<Panel>()!.Rect;
            var (at, size) = slot.Rect;
            Assert.True(at.X >= head.X && at.Y >= head.Y && at.X + size.X <= head.X + headSize.X && at.Y + size.Y <= head.Y + headSize.Y, $"the card's line {at} {size} is outside the wait's card {head} {headSize}");
            Assert.True(size.Y <= 40, "more than a line");
        }
        Assert.InRange(wait.Progress, 3.0 / 4.5 - 0.02, 3.0 / 4.5 + 0.02);

        // At the end of the interlude the overlay goes, and the card with it: nothing covers what comes next.
        host.RunGameSeconds(1.6);
        Assert.False(ads.InterstitialShowing);
        if (after.EndsWith(" panel"))
        {
            Assert.Same(scene, host.Scene);
            Assert.False(overlay.ActiveSelf);
            Assert.True(host.Scene.FindByName(after)!.ActiveSelf);
            host.Frame();
            // Keyboard focus starts on the panel's way on.
            Assert.Equal(after == "pause panel" ? "resume button" : "next button", (host.Run.Get<UiSystem>().Focus as Button)?.Owner.Name);
        }
        else
        {
            Assert.Equal(after, host.Scene.Name);
            Assert.NotSame(scene, host.Scene);
        }
        host.RunGameSeconds(3);
        Assert.False(ads.InterstitialShowing);
    }

    [Fact]
    public void A_request_with_no_overlay_up_shows_no_card_over_the_level()
    {
        // As the menu asks for one in the step that loads the mode scene: the scene starts uncovered.
        using var host = Driving(SceneNames.CarParking);
        // The request is made outside an interlude, so there is no overlay whose slot could hold
        // the card.
        using (host.Run.Enter()) host.Run.Ads.RequestInterstitial(host.Run.Clock.RealTime);
        host.Frame();
        Assert.False(host.Run.Ads.InterstitialShowing);
    }

    // mode, the level's runs before in the school and in parking (-1: the level not yet finished; a drift course has its own runs only), checkpoint coins paid on the way, the complete panel's line and the words under it
    [Theory]
    [InlineData(SceneNames.CarParking, -1, -1, 0, "+650 coins", "")]
    [InlineData(SceneNames.Gameplay, -1, -1, 0, "+600 coins", "")]
    [InlineData(SceneNames.CarParking, 1, 0, 0, "No coins this time", "Finishing lesson 2 already paid for this level")]
    [InlineData(SceneNames.Gameplay, 0, 2, 0, "No coins this time", "Finishing car park 2 already paid for this level")]
    [InlineData(SceneNames.CarParking, 1, 1, 0, "No coins this time", "You finished this car park before: it pays once")]
    [InlineData(SceneNames.CarParking, 0, 0, 0, "No coins this time", "This level was finished before: it pays once")]
    [InlineData(SceneNames.CarDrifting, -1, -1, 2, "+850 coins", "750 for the course, 100 from checkpoints")]
    [InlineData(SceneNames.CarDrifting, 0, 2, 3, "+150 coins from checkpoints", "You finished this course before: it pays once")]
    public void The_complete_panel_says_what_the_run_paid_and_why(string mode, int schoolRuns, int parkingRuns, int checkpoints, string line, string detail)
    {
        var family = mode == SceneNames.CarDrifting ? LevelFamily.Drift : LevelFamily.Drive;
        bool done = schoolRuns >= 0;
        using var host = Driving(mode, p =>
        {
            p.SetInt(family.CurrentLevelKey, 1);
            p.SetInt(family.UnlockKey, done ? 2 : 1);
            string own = mode == SceneNames.CarDrifting ? SceneNames.CarDrifting : SceneNames.Gameplay;
            if (schoolRuns > 0) p.SetInt(LevelRecords.RunsKey(own, 1), schoolRuns);
            if (parkingRuns > 0) p.SetInt(LevelRecords.RunsKey(mode == SceneNames.CarDrifting ? SceneNames.CarDrifting : SceneNames.CarParking, 1), parkingRuns);
        });
        using (host.Run.Enter())
            for (int i = 0; i < checkpoints; i++) ProgressRules.DriftCheckpoint(host.Run.Prefs);
        Act(host, "complete");
        host.RunGameSeconds(4.6);
        Assert.True(host.Scene.FindByName("complete panel")!.ActiveSelf);
        Assert.Equal(line, host.Scene.FindByName("reward line")!.GetComponent<Label>()!.Text);
        Assert.Equal(detail, host.Scene.FindByName("reward detail")!.GetComponent<Label>()!.Text);
    }
}
