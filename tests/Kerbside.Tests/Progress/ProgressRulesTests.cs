using Kerbside.Game.Progress;
using Kerbside.Platform.Prefs;

namespace Kerbside.Tests.Progress;

public class ProgressRulesTests
{
    [Fact]
    public void The_first_run_grant_is_made_once_even_after_the_balance_is_spent()
    {
        var s = PreferenceStore.InMemory();
        ProgressRules.FirstRunGrant(s);
        Assert.Equal(300, s.GetInt(Keys.UserMoney));
        Assert.Equal(1, s.GetInt(Keys.GamePlayFirstTime));
        s.SetInt(Keys.UserMoney, 0);
        ProgressRules.FirstRunGrant(s);
        Assert.Equal(0, s.GetInt(Keys.UserMoney));
    }

    // current level, unlock before, show_money, coins paid, unlock after
    [Theory]
    [InlineData(0, 0, 100, 600, 1)]   // first completion of level 0
    [InlineData(0, 1, 100, 0, 1)]     // a replay pays nothing
    [InlineData(3, 3, 0, 500, 4)]
    [InlineData(9, 9, 250, 750, 10)]  // the last level opens "one past the end"
    [InlineData(2, 5, 250, 0, 5)]
    public void Completing_pays_and_unlocks_only_at_the_highest_open_level(int current, int unlock, int showMoney, int paid, int unlockAfter)
    {
        var s = PreferenceStore.InMemory();
        s.SetInt(Keys.UserMoney, 1000);
        s.SetInt(Keys.CurrentLevel_drive, current);
        s.SetInt(Keys.UnlockLevel_drive, unlock);
        ProgressRules.CompleteLevel(s, LevelFamily.Drive, showMoney);
        Assert.Equal(1000 + paid, s.GetInt(Keys.UserMoney));
        Assert.Equal(unlockAfter, s.GetInt(Keys.UnlockLevel_drive));
    }

    [Fact]
    public void The_drive_family_is_shared_and_the_drift_family_is_its_own()
    {
        var s = PreferenceStore.InMemory();
        s.SetInt(Keys.CurrentLevel_drive, 3);
        s.SetInt(Keys.UnlockLevel_drive, 3);
        // parking level 3 first: pays and opens level 4 of both drive modes
        Assert.True(ProgressRules.CompleteLevel(s, LevelFamily.Drive, 200));
        Assert.Equal(4, s.GetInt(Keys.UnlockLevel_drive));
        // then driving-school level 3: the same key, so nothing
        Assert.False(ProgressRules.CompleteLevel(s, LevelFamily.Drive, 100));
        Assert.Equal(700, s.GetInt(Keys.UserMoney));

        Assert.True(ProgressRules.CompleteLevel(s, LevelFamily.Drift, 300));
        Assert.Equal(1, s.GetInt(Keys.UnlockLevel_drift));
        Assert.Equal(4, s.GetInt(Keys.UnlockLevel_drive));
    }

    [Fact]
    public void Three_drift_checkpoints_add_150_whatever_the_unlock_state()
    {
        var s = PreferenceStore.InMemory();
        s.SetInt(Keys.UnlockLevel_drift, 5);
        for (int i = 0; i < 3; i++) ProgressRules.DriftCheckpoint(s);
        Assert.Equal(150, s.GetInt(Keys.UserMoney));
    }

    [Theory]
    [InlineData(1500, 1500, true, 0)]
    [InlineData(1499, 1500, false, 1499)]
    [InlineData(0, 0, true, 0)]
    public void A_purchase_needs_a_balance_of_at_least_the_price(int balance, int price, bool bought, int left)
    {
        var s = PreferenceStore.InMemory();
        s.SetInt(Keys.UserMoney, balance);
        Assert.Equal(bought, ProgressRules.TryBuy(s, price, "car_1_owned"));
        Assert.Equal(left, s.GetInt(Keys.UserMoney));
        Assert.Equal(bought ? 1 : 0, s.GetInt("car_1_owned"));
    }

    // The store as a hand or another tool left it, and the balance the menu shows after its first start.
    [Theory]
    [InlineData("""{"int": {"UserMoney": 5000.0, "GamePlayFirstTime": 1.0}}""", 5000)]
    [InlineData("""{"int": {"UserMoney": 5000}}""", 5000)]                            // the flag lost: the grant never lowers
    [InlineData("""{"int": {"UserMoney": 5000, "GamePlayFirstTime": -1}}""", 5000)]
    [InlineData("""{"int": {"UserMoney": 120}}""", 300)]                              // below the grant: raised to it
    [InlineData("""{"int": {"UserMoney": 0, "GamePlayFirstTime": 1}}""", 0)]          // spent down: left at 0
    public void The_menu_start_keeps_a_balance_that_is_already_there(string json, int shown)
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, json);
        using var store = PreferenceStore.Open(path);
        using var menu = new Kerbside.Tests.Menus.MenuVisit(store);
        Assert.Equal(shown, store.GetInt(Keys.UserMoney));
        Assert.Equal(1, store.GetInt(Keys.GamePlayFirstTime));
        Assert.All(menu.Menu.Usermoney, l => Assert.Equal(shown.ToString(System.Globalization.CultureInfo.InvariantCulture), l.Text));
    }
}
