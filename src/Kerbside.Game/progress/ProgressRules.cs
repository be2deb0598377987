using Kerbside.Platform.Prefs;

namespace Kerbside.Game.Progress;

/// <summary>The rules by which coins are paid and spent and levels unlock, each written once.</summary>
public static class ProgressRules
{
    /// <summary>Coins paid for the first completion of a level, before the mode's own extra reward.</summary>
    public const int CompletionCoins = 500;

    /// <summary>Coins paid by each drift checkpoint.</summary>
    public const int DriftCheckpointCoins = 50;

    /// <summary>
    /// On the first start of the main menu: the balance becomes 300 coins (assigned, not added), then the
    /// flag is set. A balance already above 300 (a store that lost its flag) is kept: the grant gives,
    /// it never takes.
    /// </summary>
    public static void FirstRunGrant(PreferenceStore store)
    {
        if (store.GetInt(Keys.GamePlayFirstTime) == 0)
        {
            store.SetInt(Keys.UserMoney, Math.Max(store.GetInt(Keys.UserMoney), Keys.FirstRunCoins));
            store.SetInt(Keys.GamePlayFirstTime, 1);
        }
    }

    /// <summary>
    /// Completion of the family's stored current level: if it is the highest open level (C ≥ U), pays
    /// 500 plus <paramref name="showMoney"/> and raises the unlock index by one. A replay pays nothing.
    /// Returns true when it paid.
    /// </summary>
    public static bool CompleteLevel(PreferenceStore store, LevelFamily family, int showMoney)
    {
        int c = store.GetInt(family.CurrentLevelKey);
        int u = store.GetInt(family.UnlockKey);
        if (c < u) return false;
        store.SetInt(Keys.UserMoney, store.GetInt(Keys.UserMoney) + CompletionCoins);
        store.SetInt(Keys.UserMoney, store.GetInt(Keys.UserMoney) + showMoney);
        store.SetInt(family.UnlockKey, store.GetInt(family.UnlockKey) + 1);
        return true;
    }

    /// <summary>Next level: the family's current level plus one.</summary>
    public static void NextLevel(PreferenceStore store, LevelFamily family) =>
        store.SetInt(family.CurrentLevelKey, store.GetInt(family.CurrentLevelKey) + 1);

    /// <summary>A drift checkpoint pays 50 coins, whatever the unlock state.</summary>
    public static void DriftCheckpoint(PreferenceStore store) =>
        store.SetInt(Keys.UserMoney, store.GetInt(Keys.UserMoney) + DriftCheckpointCoins);

    /// <summary>Buys a car when the balance is at least its price. Returns false, writing nothing, when it is not.</summary>
    public static bool TryBuy(PreferenceStore store, int price, string ownershipKey)
    {
        int balance = store.GetInt(Keys.UserMoney);
        if (balance < price) return false;
        store.SetInt(Keys.UserMoney, balance - price);
        store.SetInt(ownershipKey, 1);
        return true;
    }
}
