/*
 * Checks the main menu's operations one by one: what the start step stores and shows, which panels
 * and advertising calls an operation changes, and the timed waits before the mode panel or a scene
 * comes up. The tests call the menu's methods through MenuVisit.Do instead of clicking, so an
 * operation can run whichever panel is shown. Waits are checked just before and just after they
 * should end. The advertising call log runs on from the menu's start, so tests that compare one
 * operation's calls clear it first.
 */
using Kerbside.Game.Content;
using Kerbside.Game.Menus;
using Kerbside.Game.Progress;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Tests.Menus;

public class MainMenuTests
{
    /// <summary>
    /// Names of public mainmenu fields, used for lookup by reflection and as the expected values. A
    /// panel missing here is checked neither at the start nor in the operation table.
    /// </summary>
    private static readonly string[] Panels =
        ["Mainmenu", "exit", "mode", "level", "loading", "setting", "garage", "loading_panel", "level_sel_drift", "level_sel_parking"];

    private static SceneObject Panel(mainmenu m, string field) => (SceneObject)typeof(mainmenu).GetField(field)!.GetValue(m)!;

    // money before (null: fresh installation), flag before, label text after the start
    [Theory]
    [InlineData(null, 0, "300")]
    [InlineData(0, 1, "0")]
    [InlineData(1234, 1, "1234")]
    public void The_start_step_grants_300_once_and_writes_the_balance_into_every_coin_label(int? money, int flag, string shown)
    {
        // The flag decides the grant, not the balance: a fresh store goes to 300, while a balance
        // of 0 with the flag set stays 0.
        using var v = new MenuVisit(before: p =>
        {
            if (money is { } m) p.SetInt(Keys.UserMoney, m);
            if (flag != 0) p.SetInt(Keys.GamePlayFirstTime, flag);
        });
        var menu = v.Menu;
        // Assert.All passes on an empty list, so the labels are counted first.
        Assert.True(menu.Usermoney.Count >= 4);
        Assert.All(menu.Usermoney, l => Assert.Equal(shown, l.Text));
        Assert.Equal(1, v.Prefs.GetInt(Keys.GamePlayFirstTime));
        Assert.Equal(int.Parse(shown), v.Prefs.GetInt(Keys.UserMoney));

        Assert.True(v.Run.App.KeepAwake);
        Assert.True(menu.BG.IsPlaying);
        Assert.True(menu.BG.Loop);
        // The log is not cleared here, so this is the whole sequence from the start through the
        // first frame; one more call or another order fails.
        Assert.Equal(["hide 1", "show 0", "hide 1"], v.Run.Ads.Calls);
        Assert.Equal(["Mainmenu"], Panels.Where(p => Panel(menu, p).ActiveSelf));
    }

    // stored scheme, steering icon, arrow icon, tilt icon, mode set (null: left as it was)
    [Theory]
    [InlineData(0, true, false, false, MobileInputMode.SteeringWheel)]
    [InlineData(1, false, true, false, MobileInputMode.TouchScreenButtons)]
    [InlineData(2, false, false, true, MobileInputMode.Gyroscope)]
    [InlineData(3, false, false, false, null)]
    public void The_start_step_applies_the_stored_control_scheme(int scheme, bool steering, bool arrow, bool tilt, MobileInputMode? mode)
    {
        using var v = new MenuVisit(before: p => p.SetInt(Keys.MobileControl, scheme));
        var m = v.Menu;
        Assert.Equal((steering, arrow, tilt), (m.steering_sprite.ActiveSelf, m.arrow_sprite.ActiveSelf, m.tilt_sprite.ActiveSelf));
        // Scheme 3 matches no icon and must leave the input mode alone, so it is compared with
        // that of newly made settings.
        Assert.Equal(mode ?? new VehicleSettings().InputMode, v.Run.Get<VehicleSettings>().InputMode);

        // Switching must work from each stored scheme, 3 included, and move the icon at once
        // without a restart.
        v.Do(m.tiltcontrols);
        Assert.Equal(2, v.Prefs.GetInt(Keys.MobileControl));
        Assert.Equal((false, false, true), (m.steering_sprite.ActiveSelf, m.arrow_sprite.ActiveSelf, m.tilt_sprite.ActiveSelf));
    }

    // operation, panels shown, panels hidden, advertising calls
    [Theory]
    [InlineData("mainmenu_function", "Mainmenu", "exit mode level loading setting garage", "hide 1")]
    [InlineData("exit_function", "exit", "Mainmenu mode loading level setting garage", "show 1")]
    [InlineData("mode_selection", "loading_panel", "garage", "show 1")]
    [InlineData("level_function", "level", "Mainmenu exit mode loading setting garage", "")]
    [InlineData("settingfunction", "setting", "Mainmenu exit mode level loading garage", "show 1")]
    [InlineData("garage_function", "garage", "Mainmenu exit mode level setting loading", "")]
    [InlineData("loading_function", "loading", "Mainmenu exit level mode setting garage", "")]
    [InlineData("scene_change", "loading", "", "show 1")]
    [InlineData("scene_change_drift", "loading", "level_sel_drift", "show 1")]
    [InlineData("scene_change_parking", "loading", "level_sel_parking", "show 1")]
    public void Each_panel_operation_shows_hides_and_calls_the_advertising_service_as_listed(string operation, string shows, string hides, string ads)
    {
        // Panel names are separated by spaces, and an empty string gives an empty list, meaning
        // that nothing is hidden.
        string[] shown = shows.Split(' ', StringSplitOptions.RemoveEmptyEntries), hidden = hides.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var op = typeof(mainmenu).GetMethod(operation)!;

        // Starting with all panels shown reveals what an operation hides, and starting with all
        // hidden reveals what it shows. A panel in neither list must keep its state:
        // mode_selection leaves Mainmenu shown in the first pass and hidden in the second.
        foreach (bool startShown in new[] { true, false })
        {
            using var v = new MenuVisit();
            var m = v.Menu;
            v.Do(() => { foreach (var p in Panels) Panel(m, p).SetActive(startShown); });
            v.Run.Ads.ClearCalls();
            // No frame runs after this, so only the immediate effect is checked, not what a wait
            // brings later.
            v.Do(() => op.Invoke(m, null));

            foreach (var p in Panels)
            {
                bool expected = shown.Contains(p) || (startShown && !hidden.Contains(p));
                Assert.True(expected == Panel(m, p).ActiveSelf, $"{operation}: {p} should be {(expected ? "shown" : "hidden")}");
            }
            // Split at commas, because a call such as "show 1" contains a space itself.
            Assert.Equal(ads.Split(',', StringSplitOptions.RemoveEmptyEntries), v.Run.Ads.Calls);
        }
    }

    [Fact]
    public void The_play_button_brings_up_the_mode_panel_four_seconds_later_with_an_interstitial_at_two()
    {
        using var v = new MenuVisit();
        var m = v.Menu;
        v.Run.Ads.ClearCalls();
        v.Do(m.mode_selection);
        Assert.True(m.loading_panel.ActiveSelf);
        Assert.True(v.Run.Ads.IsBannerShown(1));

        // The checks fall at 1.9, 2.1, 3.9 and 4.1 seconds after the press, on either side of the
        // interstitial at two and the mode panel at four.
        v.Host.RunGameSeconds(1.9);
        Assert.Equal(0, v.Interstitials);
        v.Host.RunGameSeconds(0.2);
        Assert.Equal(1, v.Interstitials);
        Assert.False(m.mode.ActiveSelf);

        v.Host.RunGameSeconds(1.8);
        Assert.False(m.mode.ActiveSelf);
        Assert.True(m.loading_panel.ActiveSelf);
        v.Host.RunGameSeconds(0.2);
        Assert.True(m.mode.ActiveSelf);
        Assert.False(m.loading_panel.ActiveSelf);
        // The press itself leaves the main panel as it was; it has to be gone once the mode panel
        // is up.
        Assert.False(m.Mainmenu.ActiveSelf);
        Assert.False(v.Run.Ads.IsBannerShown(1));
        Assert.Equal(["show 1", "interstitial", "hide 1"], v.Run.Ads.Calls);
    }

    [Theory]
    [InlineData("scene_change", "gameplay")]
    [InlineData("scene_change_drift", "cardrifting")]
    [InlineData("scene_change_parking", "carparking")]
    public void A_mode_start_loads_its_scene_two_seconds_later_right_after_an_interstitial(string operation, string scene)
    {
        using var v = new MenuVisit();
        var m = v.Menu;
        v.Do(() => typeof(mainmenu).GetMethod(operation)!.Invoke(m, null));
        v.Host.RunGameSeconds(1.9);
        Assert.Equal("mainmenu", v.Host.Scene.Name);
        Assert.Equal(0, v.Interstitials);
        v.Host.RunGameSeconds(0.2);
        // The 1 is the number of interstitials requested when the scene loaded. With none at 1.9
        // seconds, it shows that the request came in the last moment and before the load.
        Assert.Equal([(scene, 1)], v.Loads);
    }

    [Fact]
    public void Pressing_again_while_a_mode_starts_changes_nothing_one_interstitial_one_load()
    {
        using var v = new MenuVisit();
        var m = v.Menu;
        v.Do(m.scene_change_parking);
        v.Host.RunGameSeconds(1);
        // Clears the first press's own banner call, so whatever is logged next comes from the
        // repeated presses.
        v.Run.Ads.ClearCalls();
        v.Do(m.scene_change_parking);
        v.Do(m.scene_change_drift);
        v.Do(m.scene_change);
        v.Do(m.mode_selection);
        Assert.Empty(v.Run.Ads.Calls);
        // The play button's operation is held off as well, not just the three mode starts.
        Assert.False(m.loading_panel.ActiveSelf);

        // Runs to second 4. A two-second wait begun by the presses at second 1 would end at second
        // 3 and show up as another load.
        v.Host.RunGameSeconds(3);
        Assert.Equal([("carparking", 1)], v.Loads);

        // The same for the play button's wait: one interstitial, one mode panel.
        using var w = new MenuVisit();
        w.Do(w.Menu.mode_selection);
        w.Host.RunGameSeconds(1);
        w.Do(w.Menu.mode_selection);
        // A second wait would request its interstitial at second 3, well inside this run.
        w.Host.RunGameSeconds(5);
        Assert.Equal(1, w.Interstitials);
    }

    [Fact]
    public void The_outside_pages_of_this_build_say_they_are_not_available_and_leave_the_panels_as_they_were()
    {
        // The shipped build settings hold no outside addresses: three buttons show it, privacy shows the statement.
        using var v = new MenuVisit();
        var m = v.Menu;
        foreach (var (button, op) in new (string, Action)[] { ("more games button", m.more_games), ("rate button", m.rate_us), ("bus game button", m.bus_game_link) })
        {
            Assert.Equal(Kerbside.Platform.UI.IconKind.Lock, v.Button(button).Icon);
            v.Do(op);
            Assert.Contains("this page is not available in this build", v.Object("page notice").GetComponentInChildren<Kerbside.Platform.UI.Label>()!.Text);
        }
        Assert.Empty(v.Run.App.OpenedPages);
        v.Do(m.privacy_policy);
        Assert.True(m.privacy_panel.ActiveSelf);
        // The statement opens over the main panel, which stays shown.
        Assert.True(m.Mainmenu.ActiveSelf);
        Assert.False(v.Run.App.QuitRequested);
        v.Do(m.game_exit);
        Assert.True(v.Run.App.QuitRequested);
    }

    [Fact]
    public void Instance_finds_the_menu_of_the_loaded_scene_afresh_after_a_visit_elsewhere()
    {
        using var v = new MenuVisit();
        mainmenu? first = null, away = null, back = null;
        v.Do(() => first = mainmenu.Instance);
        v.Do(v.Menu.scene_change);
        v.Host.RunGameSeconds(2.1);
        v.Do(() => away = mainmenu.Instance);
        v.Do(() => v.Run.Scenes.Load("mainmenu"));
        v.Host.Frame();
        v.Do(() => back = mainmenu.Instance);
        Assert.NotNull(first);
        // The driving scene has no main menu, so Instance must give null and not hold on to the
        // one that was unloaded.
        Assert.Null(away);
        Assert.NotNull(back);
        Assert.NotSame(first, back);
        Assert.Same(v.Host.Scene, back!.Scene);
    }
}
