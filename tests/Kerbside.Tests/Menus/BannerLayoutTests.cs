using Kerbside.Game.Levels;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.UI;

namespace Kerbside.Tests.Menus;

/// <summary>The banner strips as the player sees them: one strip of tips, and screens that stay where they are when the top slot comes and goes.</summary>
public class BannerLayoutTests
{
    /// <summary>Every shown widget that takes the pointer, by name, with its rectangle.</summary>
    private static Dictionary<string, (System.Numerics.Vector2, System.Numerics.Vector2)> Places(HeadlessHost host)
    {
        var places = new Dictionary<string, (System.Numerics.Vector2, System.Numerics.Vector2)>();
        using (host.Run.Enter())
            foreach (var w in UiSystem.DrawOrder(host.Scene))
                if (w is Button or Slider && w.IsActiveAndEnabled) places.TryAdd(w.Owner.Name, w.Rect);
        return places;
    }

    // a screen of the menu, with the button that opens it; each shows the top slot as designed
    [Theory]
    [InlineData("settings button")]
    [InlineData("exit button")]
    [InlineData("play button")]
    public void A_menu_screen_does_not_move_when_the_top_slot_comes_and_goes(string opens)
    {
        using var v = new MenuVisit();
        v.Click(opens);
        Assert.True(v.Run.Ads.IsBannerShown(1), "the designed call shows the top slot");
        var shown = Places(v.Host);
        Assert.NotEmpty(shown);
        v.Do(() => v.Run.Ads.HideBanner(1));
        Assert.Equal(shown, Places(v.Host));
        // And only one strip is ever drawn: the bottom one.
        v.Do(() => v.Run.Ads.ShowBanner(1));
        Assert.True(v.Run.Ads.StripShown(0));
        Assert.False(v.Run.Ads.StripShown(1));
    }

    [Theory]
    [InlineData(SceneNames.CarParking)]
    [InlineData(SceneNames.Gameplay)]
    public void The_hud_stays_put_when_a_pause_shows_the_top_slot(string mode)
    {
        var prefs = Platform.Prefs.PreferenceStore.InMemory();
        using var host = new HeadlessHost(new Game.KerbsideGame(), prefs);
        host.Start(mode);
        host.RunFrames(2);
        using (host.Run.Enter()) if (host.Scene.FindOne<gameplay>() is { } g) g.skip();
        host.RunFrames(2);
        var driving = Places(host);
        using (host.Run.Enter()) host.Scene.FindOne<ModeController>()!.pause();
        host.Frame();
        Assert.True(host.Run.Ads.IsBannerShown(1));
        var (at, _) = driving["pause button"];
        using (host.Run.Enter())
            Assert.Equal(at, host.Scene.FindByName("pause button")!.GetComponent<Button>()!.Rect.Min);
    }
}
