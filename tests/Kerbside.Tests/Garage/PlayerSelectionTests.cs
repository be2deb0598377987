/*
 * Plays the garage through the real menu: browsing, buying, leaving and starting a level, with the
 * results read from the screen and from the preference store. Two values must be kept apart. The
 * car in view is currentPlayer, held for the run by GarageSelection; the car to drive is stored
 * under Keys.CurrentPlayer. Browsing writes both, even for a car not owned, and leaving the garage
 * or loading a level sets the stored one back to an owned car. OpenGarage starts the tests, and
 * AssertShows compares the garage with the car list and the stored ownership.
 */
using Kerbside.Game;
using Kerbside.Game.Content;
using Kerbside.Game.Garage;
using Kerbside.Game.Progress;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Tests.Menus;

namespace Kerbside.Tests.Garage;

public class PlayerSelectionTests
{
    private static readonly CarList Cars = CarList.Load();

    /// <summary>
    /// The before action fills the preference store for the visit, so a test can choose coins and
    /// owned cars that the menu then finds when it opens.
    /// </summary>
    private static MenuVisit OpenGarage(Action<Kerbside.Platform.Prefs.PreferenceStore>? before = null)
    {
        var v = new MenuVisit(before: before);
        v.Click("garage button");
        return v;
    }

    private static void AssertShows(MenuVisit v, int car)
    {
        var g = v.Garage;
        Assert.Equal(car, g.currentPlayer);
        Assert.Equal(Cars[car].Price.ToString(), g.CarPriceText.Text);
        Assert.Equal(Cars[car].Name, g.CarNameText!.Text);
        // Only the value 1 counts as owned here, and exactly one of the play and buy buttons is
        // expected. The check therefore does not suit a car whose stored value is neither 0 nor 1.
        bool owned = v.Prefs.GetInt(Cars[car].OwnershipKey) == 1;
        Assert.Equal((owned, !owned), (g.PlayButton.ActiveSelf, g.BuyButton.ActiveSelf));
        Assert.All(g.players, p => Assert.True(p.ActiveSelf));
    }

    [Fact]
    public void On_a_first_launch_the_garage_owns_car_0_and_makes_it_the_car_to_drive()
    {
        // The store begins with car 0 not owned and car 2 chosen, so the values checked below can
        // only come from the first launch itself.
        using var v = OpenGarage(p => { p.SetInt(Cars[0].OwnershipKey, 0); p.SetInt(Keys.CurrentPlayer, 2); });
        Assert.Equal(1, v.Prefs.GetInt(Cars[0].OwnershipKey));
        Assert.Equal(0, v.Prefs.GetInt(Keys.CurrentPlayer));
        Assert.Equal(300, v.Prefs.GetInt(Keys.UserMoney));
        AssertShows(v, 0);
    }

    [Fact]
    public void Browsing_moves_the_car_the_arrows_and_the_marker_and_stops_at_both_ends()
    {
        using var v = OpenGarage();
        var g = v.Garage;
        // button pressed, car in view, previous arrow shown, next arrow shown, marker place
        (string Button, int Car, bool Prev, bool Next, int Marker)[] steps =
        [
            ("previous car", 0, false, true, 0),
            ("next car", 1, true, true, 1),
            ("next car", 2, true, false, 2),
            ("previous car", 1, true, true, 1),
            ("next car", 2, true, false, 2),
        ];
        foreach (var (button, car, prev, next, marker) in steps)
        {
            // The button's Press is called directly, because the first step uses the previous
            // arrow at car 0, where that arrow is not shown and a click has nothing to hit.
            v.Do(() => g.Owner.Scene.FindByName(button)!.GetComponent<Kerbside.Platform.UI.Button>()!.Press());
            AssertShows(v, car);
            Assert.Equal(car, v.Prefs.GetInt(Keys.CurrentPlayer));
            Assert.Equal((prev, next), (g.PreviousButton.ActiveSelf, g.NextButon.ActiveSelf));
            Assert.Equal(g.car_target_position[marker].Position, g.car_target.Position);
        }

        // At an end nothing moves and nothing is written, but the arrows and the marker are set again.
        v.Prefs.SetInt(Keys.CurrentPlayer, 7);
        v.Do(() => { g.PreviousButton.SetActive(false); g.car_target.Position = default; });
        v.Do(g.Next);
        Assert.Equal(2, g.currentPlayer);
        Assert.Equal(7, v.Prefs.GetInt(Keys.CurrentPlayer));
        Assert.Equal(g.car_target_position[2].Position, g.car_target.Position);
        // The previous arrow was hidden by hand above and stays hidden: Next at the last car puts
        // the marker back but does not show this arrow.
        Assert.False(g.PreviousButton.ActiveSelf);

        // Two steps bring the view from car 2 to car 0. They write the store on the way, so the 7
        // has to be set again before the press at the end.
        v.Do(g.Prev);
        v.Do(g.Prev);
        v.Prefs.SetInt(Keys.CurrentPlayer, 7);
        v.Do(g.Prev);
        Assert.Equal(0, g.currentPlayer);
        Assert.Equal(7, v.Prefs.GetInt(Keys.CurrentPlayer));
        Assert.Equal((false, true), (g.PreviousButton.ActiveSelf, g.NextButon.ActiveSelf));
    }

    // balance above the price of car 1, bought
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(250, true)]
    public void A_purchase_needs_a_balance_of_at_least_the_price(int aboveThePrice, bool bought)
    {
        int price = Cars[1].Price, balance = price + aboveThePrice;
        // GamePlayFirstTime is set so that the visit is not a first launch, which would give the
        // player 300 coins in place of this balance.
        using var v = OpenGarage(p => { p.SetInt(Keys.GamePlayFirstTime, 1); p.SetInt(Keys.UserMoney, balance); });
        var g = v.Garage;
        v.Click("next car");
        Assert.True(g.BuyButton.ActiveSelf);
        v.Click("buy button");

        // With 250 above the price, a purchase leaves 250; with one coin too few, the balance
        // stays whole and the panel opens.
        int left = bought ? balance - price : balance;
        Assert.Equal(left, v.Prefs.GetInt(Keys.UserMoney));
        Assert.Equal(bought ? 1 : 0, v.Prefs.GetInt(Cars[1].OwnershipKey));
        Assert.All(v.Menu.Usermoney, l => Assert.Equal(left.ToString(), l.Text));
        Assert.Equal((bought, !bought), (g.PlayButton.ActiveSelf, g.BuyButton.ActiveSelf));
        Assert.Equal(!bought, g.NotEnoughMoneyPanel.ActiveSelf);
        Assert.Equal(bought ? 0 : 1, v.Run.Log.CountOf(LogLevel.Info, "Not able To Buy"));
        // Browsing had already stored car 1, so the value is the same whether or not the purchase
        // went through.
        Assert.Equal(1, v.Prefs.GetInt(Keys.CurrentPlayer));
    }

    [Theory]
    [InlineData("coins ok")]
    [InlineData("escape")]
    [InlineData("earn coins")]
    public void The_too_few_coins_panel_closes_from_its_buttons_or_escape(string how)
    {
        using var v = OpenGarage();
        var g = v.Garage;
        v.Click("next car");
        v.Click("buy button");
        Assert.True(g.NotEnoughMoneyPanel.ActiveSelf);
        // It covers the garage: the arrows cannot be pressed behind it.
        v.Click("previous car");
        Assert.Equal(1, g.currentPlayer);

        if (how == "escape") v.Host.Tap(Key.Escape);
        else v.Click(how);
        Assert.False(g.NotEnoughMoneyPanel.ActiveSelf);
        // Earn coins leaves the garage for the loading panel, while the other two ways only close
        // the panel and stay.
        Assert.Equal(how != "earn coins", v.Menu.garage.ActiveSelf);
        Assert.Equal(how == "earn coins", v.Menu.loading_panel.ActiveSelf);
    }

    [Fact]
    public void An_ownership_value_other_than_0_or_1_leaves_both_buttons_as_they_were()
    {
        using var v = OpenGarage(p => p.SetInt(Cars[1].OwnershipKey, 5));
        var g = v.Garage;
        v.Click("next car");
        // Car 0 is owned and showed the play button. With 5 stored for car 1, neither button is
        // switched, so play remains although the car is not owned.
        Assert.Equal((true, false), (g.PlayButton.ActiveSelf, g.BuyButton.ActiveSelf));
    }

    [Fact]
    public void The_stat_bars_grow_to_the_stats_of_the_car_in_view()
    {
        using var v = OpenGarage();
        var g = v.Garage;
        v.Click("next car");
        var bars = g._CarStats[1].CarStatsFillImg;
        Assert.Equal(4, bars.Length);
        Assert.All(g.Fillbar, t => Assert.True(t.IsPlaying));
        var goal = CarFigures.Of(Cars[1]).Bars();
        // Checked before any more game time runs, when each bar must still be short of its goal;
        // one game second later they match exactly.
        Assert.All(bars.Zip(goal), p => Assert.True(p.First.FillAmount < p.Second, "still growing"));
        v.Host.RunGameSeconds(1);
        Assert.Equal(goal, bars.Select(b => b.FillAmount));
        Assert.All(g.Fillbar, t => Assert.Equal(2, t.RestartCount));
    }

    [Fact]
    public void Within_a_run_the_garage_reopens_on_the_car_last_in_view_and_another_run_starts_at_car_0()
    {
        using var v = OpenGarage();
        v.Click("next car");
        v.Click("next car");
        v.Do(v.Menu.scene_change);
        v.Host.RunGameSeconds(2.1);
        Assert.Equal("gameplay", v.Host.Scene.Name);
        // The car in view was not owned: the level gives the owned one.
        Assert.Equal(0, v.Prefs.GetInt(Keys.CurrentPlayer));

        // The same run goes back to the menu, so its GarageSelection still holds car 2 although
        // the level stored car 0 as the car to drive.
        v.Do(() => v.Run.Scenes.Load("mainmenu"));
        v.Host.Frame();
        v.Host.Frame();
        v.Click("garage button");
        AssertShows(v, 2);
        var g = v.Garage;
        // The scene starts the arrows and the marker where the car in view has them.
        Assert.Equal((true, false), (g.PreviousButton.ActiveSelf, g.NextButon.ActiveSelf));
        Assert.Equal(g.car_target_position[2].Position, g.car_target.Position);

        // A second host on the same store starts at car 0, which shows that the car in view
        // belongs to the run and is not saved.
        using var other = new HeadlessHost(new KerbsideGame(), v.Prefs);
        Assert.Equal(0, other.Run.Get<GarageSelection>().currentPlayer);
        Assert.Equal(2, v.Run.Get<GarageSelection>().currentPlayer);
    }

    /// <summary>Leaves the garage the way a player would: its back button, Esc, the too-few-coins panel's "Earn coins", or quitting.</summary>
    private static void Leave(MenuVisit v, string how)
    {
        switch (how)
        {
            case "back": v.Click("garage back"); break;
            case "escape": v.Host.Tap(Key.Escape); break;
            case "earn coins": v.Click("buy button"); v.Click("earn coins"); break;
            case "quit": v.Host.Dispose(); break;
            default: throw new ArgumentException(how);
        }
    }

    // cars owned besides car 0, coins, the browsing (n: next, p: previous, b: buy), how the garage is left, the car to drive after it
    [Theory]
    [InlineData("", 300, "n", "back", 0)]
    [InlineData("", 300, "nn", "escape", 0)]
    [InlineData("", 300, "n", "earn coins", 0)]
    [InlineData("", 300, "n", "quit", 0)]
    [InlineData("1", 300, "nn", "back", 1)]
    [InlineData("1", 300, "nnpnp", "back", 1)]
    [InlineData("2", 300, "nnpp", "back", 0)]
    [InlineData("", 1000, "nb", "back", 1)]
    [InlineData("", 1000, "nbn", "back", 1)]
    [InlineData("1", 300, "npn", "back", 1)]
    public void Leaving_the_garage_with_a_car_not_owned_in_view_gives_back_the_last_owned_car_chosen(string owned, int coins, string browse, string how, int drive)
    {
        // Each character of owned is a car index, so "1" marks car 1 as owned. In browse, "nnpnp"
        // passes cars 1, 2, 1, 2 and ends on 1, while "nbn" buys car 1 and ends on car 2, leaving
        // car 1 to drive.
        var v = OpenGarage(p =>
        {
            p.SetInt(Keys.GamePlayFirstTime, 1);
            p.SetInt(Keys.UserMoney, coins);
            foreach (char c in owned) p.SetInt(Cars[c - '0'].OwnershipKey, 1);
        });
        using var _ = v;
        foreach (char step in browse)
        {
            v.Click(step switch { 'n' => "next car", 'p' => "previous car", _ => "buy button" });
            // Browsing still writes the car in view as the car to drive, owned or not.
            if (step != 'b') Assert.Equal(v.Garage.currentPlayer, v.Prefs.GetInt(Keys.CurrentPlayer));
        }
        // With no coins the purchase inside Leave must fail, and only that opens the panel holding
        // the "earn coins" button.
        if (how == "earn coins") v.Prefs.SetInt(Keys.UserMoney, 0);
        // Noted before leaving, since the garage must later reopen on this car even when another
        // one is to be driven.
        int inView = v.Garage.currentPlayer;
        Leave(v, how);
        Assert.Equal(drive, v.Prefs.GetInt(Keys.CurrentPlayer));
        Assert.Equal(1, v.Prefs.GetInt(Cars[drive].OwnershipKey));
        // Quitting has disposed the host, so only the stored values can be checked, not the
        // showroom.
        if (how == "quit") return;
        // The showroom behind the menu turns round the car that will be driven, and round the car in view in the garage.
        var g = v.Garage;
        Assert.Equal(g.car_target_position[drive].Position, g.car_target.Position);
        // This way out leads to the loading panel, so the garage is not opened again from the
        // menu.
        if (how == "earn coins") return;
        v.Click("garage button");
        Assert.Equal(inView, g.currentPlayer);
        Assert.Equal(g.car_target_position[inView].Position, g.car_target.Position);
    }

    [Fact]
    public void A_level_started_after_browsing_to_a_car_not_owned_gives_the_owned_car()
    {
        using var v = OpenGarage();
        v.Click("next car");
        v.Click("next car");
        v.Click("garage back");
        v.Click("play button");
        // The waits let the loading between menu pages and then the level itself finish; the next
        // click or check needs the new page or scene to be there.
        v.Host.RunGameSeconds(4.1);
        v.Click("parking button");
        v.Click("parking page level 1");
        v.Host.RunGameSeconds(2.1);
        Assert.Equal([("carparking", 2)], v.Loads);
        // Car 2 was in view when the garage closed, but the level must receive car 0, the only one
        // owned.
        Assert.Equal(0, v.Host.Scene.FindOne<Kerbside.Game.Levels.carparking>()!.car_no);
    }
}
