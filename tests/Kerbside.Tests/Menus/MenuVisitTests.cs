/*
 * Drives the main menu in a headless host through pointer clicks and key taps, then checks which
 * panels show, what was stored and which scene was loaded. A test builds its own MenuVisit,
 * sometimes seeding the store before the menu starts, and then alternates input with game time so
 * that timed panels and scene loads can finish. FocusOn steers the keyboard focus for the keyboard
 * test, while Dialog, Overlap and OnEachOther decide which pairs of buttons the layout test
 * compares. Panels are read through the fields of the mainmenu component, and widgets are looked
 * up by object name, so renaming a scene object breaks these tests.
 */
using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.Progress;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Tests.Menus;

/// <summary>Visits of the menu driven by clicks and keys only, as a player makes them.</summary>
public class MenuVisitTests
{
    [Fact]
    public void From_the_main_panel_through_the_garage_to_a_parking_level()
    {
        var cars = CarList.Load();
        using var v = new MenuVisit(before: p =>
        {
            p.SetInt(Keys.GamePlayFirstTime, 1);
            // The 40 on top of the price is what must be left after the purchase, which the money
            // label is checked for below.
            p.SetInt(Keys.UserMoney, cars[1].Price + 40);
            p.SetInt(Keys.UnlockLevel_drive, 4);
        });
        var m = v.Menu;
        int clicks = m.button_sound.PlayCount;

        v.Click("garage button");
        Assert.True(m.garage.ActiveSelf);
        Assert.False(m.Mainmenu.ActiveSelf);
        v.Click("next car");
        v.Click("buy button");
        Assert.Equal(1, v.Prefs.GetInt(cars[1].OwnershipKey));
        Assert.Equal("40", m.Usermoney[0].Text);
        Assert.Equal(1, v.Prefs.GetInt(Keys.CurrentPlayer));

        v.Click("drive button");
        Assert.True(m.loading_panel.ActiveSelf);
        Assert.False(m.garage.ActiveSelf);
        // The loading panel gives way to the mode panel on game time, so the visit runs just past
        // four seconds before looking.
        v.Host.RunGameSeconds(4.1);
        Assert.True(m.mode.ActiveSelf);

        v.Click("parking button");
        Assert.True(m.level_sel_parking.ActiveSelf);
        // Levels are stored from zero: an unlock value of 4 opens the button of level 5 (index 4)
        // and leaves level 6 (index 5) locked.
        Assert.False(v.Button("parking page level 6").Interactable);
        v.Click("parking page level 5");
        v.Host.RunGameSeconds(2.1);

        // Loads omits the menu's own start, so this demands exactly one scene load, with two
        // interstitials requested by then.
        Assert.Equal([("carparking", 2)], v.Loads);
        Assert.Equal(4, v.Prefs.GetInt(Keys.CurrentLevel_drive));
        Assert.Equal(1, v.Prefs.GetInt(Keys.CurrentPlayer));
        // Six clicks were made on the way: garage, next car, buy, drive, parking and level 5. Each
        // must sound once, so adding a click to this route changes the number.
        Assert.Equal(clicks + 6, m.button_sound.PlayCount);
    }

    [Fact]
    public void Escape_goes_back_panel_by_panel_and_the_exit_panel_confirms_quitting()
    {
        using var v = new MenuVisit();
        var m = v.Menu;
        v.Click("settings button");
        Assert.True(m.setting.ActiveSelf);
        v.Host.Tap(Key.Escape);
        Assert.True(m.Mainmenu.ActiveSelf);
        Assert.False(m.setting.ActiveSelf);

        // From the main panel Escape opens the exit panel, and a second Escape closes it again
        // without quitting; only the quit button raises QuitRequested.
        v.Host.Tap(Key.Escape);
        Assert.True(m.exit.ActiveSelf);
        Assert.True(v.Run.Ads.IsBannerShown(1));
        v.Host.Tap(Key.Escape);
        Assert.True(m.Mainmenu.ActiveSelf);
        Assert.False(v.Run.Ads.IsBannerShown(1));
        Assert.False(v.Run.App.QuitRequested);

        v.Click("exit button");
        v.Click("quit button");
        Assert.True(v.Run.App.QuitRequested);
    }

    [Fact]
    public void The_keyboard_alone_reaches_a_driving_school_lesson()
    {
        using var v = new MenuVisit();
        var m = v.Menu;
        FocusOn(v, "play button", Key.Down);
        v.Host.Tap(Key.Enter);
        v.Host.RunGameSeconds(4.1);
        Assert.True(m.mode.ActiveSelf);

        FocusOn(v, "driving school button", Key.Down);
        v.Host.Tap(Key.Enter);
        Assert.True(m.level.ActiveSelf);
        FocusOn(v, "level page level 1", Key.Down);
        v.Host.Tap(Key.Enter);
        v.Host.RunGameSeconds(2.1);
        // The load is compared as a whole list, so a key press that started a second scene would
        // fail here too.
        Assert.Equal([("gameplay", 2)], v.Loads);
        Assert.Equal(0, v.Prefs.GetInt(Keys.CurrentLevel_drive));
    }

    /// <summary>Moves the keyboard focus with <paramref name="key"/> until it is on the named button (where it may start).</summary>
    private static void FocusOn(MenuVisit v, string button, Key key)
    {
        // Focus is checked before each tap, so a button that already has it costs no key press.
        // The bound turns an unreachable button into a failure instead of an endless loop.
        for (int i = 0; i < 12; i++)
        {
            if (v.Run.Get<UiSystem>().Focus is Button b && b.Owner.Name == button) return;
            v.Host.Tap(key);
        }
        Assert.Fail($"the focus never reached '{button}'");
    }

    [Fact]
    public void The_settings_sliders_and_scheme_buttons_work_from_the_pointer()
    {
        using var v = new MenuVisit();
        var m = v.Menu;
        v.Click("settings button");
        var slider = v.Object("music slider").GetComponent<Slider>()!;
        var (min, size) = slider.Rect;
        var (from, to) = slider.KnobTravel;
        // A quarter of the way along the knob's travel, at mid height: a travel from 100 to 300
        // would be clicked at x = 150. The travel is used rather than the slider's rectangle
        // because the value follows the knob's range.
        v.Host.Click(new Vector2(from + (to - from) * 0.25f, min.Y + size.Y / 2));
        Assert.Equal(0.25f, v.Prefs.GetFloat(Keys.musicValue, 1f), 3);
        Assert.Equal(0.25f, m.BG.Volume, 3);

        v.Click("arrows button");
        Assert.Equal(1, v.Prefs.GetInt(Keys.MobileControl));
        Assert.Equal((false, true, false), (m.steering_sprite.ActiveSelf, m.arrow_sprite.ActiveSelf, m.tilt_sprite.ActiveSelf));
        v.Click("tilt button");
        Assert.Equal(2, v.Prefs.GetInt(Keys.MobileControl));
    }

    [Fact]
    public void Every_screen_keeps_its_widgets_on_the_canvas_and_its_buttons_apart()
    {
        using var v = new MenuVisit();
        var m = v.Menu;
        SceneObject[] screens = [m.Mainmenu, m.exit, m.mode, m.level, m.level_sel_parking, m.level_sel_drift, m.setting, m.garage, m.loading, m.loading_panel];
        foreach (var screen in screens)
        {
            var buttons = new List<Button>();
            var widgets = new List<Widget>();
            screen.GetComponentsInChildren(widgets);
            foreach (var w in widgets)
            {
                var (lo, sz) = w.Rect;
                Assert.True(lo.X >= 0 && lo.Y >= 0 && lo.X + sz.X <= Widget.CanvasWidth && lo.Y + sz.Y <= Widget.CanvasHeight,
                    $"{screen.Name}: '{w.Owner.Name}' leaves the canvas at {lo} size {sz}");
                // Only the button's own switch is tested, not its parents', because most of these
                // screens are hidden while they are measured.
                if (w is Button b && b.Owner.ActiveSelf) buttons.Add(b);
            }
            foreach (var a in buttons)
            {
                Assert.True(a.Size.X >= 60 && a.Size.Y >= 60, $"{screen.Name}: '{a.Owner.Name}' is too small to touch");
                // A pair fails only if both belong to the same dialog (or to none) and neither is
                // the other's parent. The buy and drive buttons are allowed to share a place.
                foreach (var b in buttons)
                    if (!ReferenceEquals(a, b) && Dialog(a) == Dialog(b) && Overlap(a, b) && !OnEachOther(a, b) && !(a.Owner.Name is "buy button" or "drive button" && b.Owner.Name is "buy button" or "drive button"))
                        Assert.Fail($"{screen.Name}: '{a.Owner.Name}' overlaps '{b.Owner.Name}'");
            }
        }
    }

    // A locked level's cover lies on its button, which takes no press while the cover is shown.
    private static bool OnEachOther(Widget a, Widget b) => ReferenceEquals(a.Owner.Parent, b.Owner) || ReferenceEquals(b.Owner.Parent, a.Owner);

    // Buttons of a dialog over a screen are never shown beside the screen's own.
    private static SceneObject? Dialog(Widget w)
    {
        // The search starts at the parent, so a modal panel does not count as its own dialog. Null
        // means the widget belongs to the screen itself, and two nulls compare equal.
        for (var o = w.Owner.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<Panel>() is { Modal: true }) return o;
        return null;
    }

    /// <summary>
    /// Rectangles overlap when they do so on both axes. The comparisons are strict, so touching
    /// edges pass: a button from x = 0 with width 100 and another from x = 100 are apart.
    /// </summary>
    private static bool Overlap(Widget a, Widget b)
    {
        var (amin, asz) = a.Rect;
        var (bmin, bsz) = b.Rect;
        return amin.X < bmin.X + bsz.X && bmin.X < amin.X + asz.X && amin.Y < bmin.Y + bsz.Y && bmin.Y < amin.Y + asz.Y;
    }

    // how to reach the panel, the button where keyboard focus then starts
    [Theory]
    [InlineData("", "play button")]
    [InlineData("exit button", "stay button")]
    [InlineData("play button", "driving school button")]
    [InlineData("play button|driving school button", "level page level 3")]   // the newest open lesson
    [InlineData("garage button", "drive button")]
    [InlineData("garage button|next car", "buy button")]
    public void Keyboard_focus_starts_on_each_panels_own_button(string clicks, string focused)
    {
        // An unlock value of 2 makes the third lesson the newest open one, which is why the lesson
        // case expects level 3.
        using var v = new MenuVisit(before: p => p.SetInt(Keys.UnlockLevel_drive, 2));
        // An empty route yields no steps, so its case checks the focus of the main panel just as
        // the menu starts.
        foreach (var b in clicks.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            v.Click(b);
            // Long enough for the loading panel after the play button to pass; the other steps
            // simply wait as well.
            v.Host.RunGameSeconds(4.1);
        }
        Assert.Equal(focused, (v.Run.Get<UiSystem>().Focus as Button)?.Owner.Name);
        // Enter presses it.
        int presses = 0;
        // Subscribed after the route has been clicked, so only the Enter press is counted.
        v.Button(focused).Clicked += () => presses++;
        v.Host.Tap(Key.Enter);
        Assert.Equal(1, presses);
    }

    [Fact]
    public void The_garage_says_owned_and_driving_for_the_car_in_view_and_its_price_for_one_to_buy()
    {
        var cars = CarList.Load();
        // The money equals the price exactly, so the purchase must also succeed when nothing is
        // left over.
        using var v = new MenuVisit(before: p => { p.SetInt(Keys.GamePlayFirstTime, 1); p.SetInt(Keys.UserMoney, cars[1].Price); });
        v.Click("garage button");
        (bool Price, bool Owned, string State) Card() => (v.Object("price group").ActiveSelf, v.Object("owned group").ActiveSelf, v.Object("owned state").GetComponent<Label>()!.Text);
        Assert.Equal((false, true, "Driving"), Card());
        v.Click("next car");
        // The state label keeps its old text while its group is hidden, so "Driving" here is not
        // on show; the two flags tell which group the player sees.
        Assert.Equal((true, false, "Driving"), Card());
        Assert.Equal(cars[1].Price.ToString(System.Globalization.CultureInfo.InvariantCulture), v.Object("car price").GetComponent<Label>()!.Text);
        v.Click("buy button");
        v.Host.Frame();
        Assert.Equal((false, true, "Driving"), Card());
    }
}
