using Kerbside.Game.Progress;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Game.Menus;

/// <summary>
/// A level page: opens the buttons of the unlocked levels when it first shows, and stores the level
/// the player picks. The three pages differ only in their family's keys and their last level.
/// </summary>
public abstract class LevelPage : Component
{
    /// <summary>Child of a level button shown when its level is open (the marker).</summary>
    public const int OpenMarkerChild = 1;

    /// <summary>Child of a level button hidden when its level is open (the lock cover).</summary>
    public const int LockCoverChild = 2;

    /// <summary>The level buttons; the button at index i stands for level i.</summary>
    public List<Button> Buttons = new();

    /// <summary>Selection markers, all hidden at every step of the unlock pass.</summary>
    public List<SceneObject> Selected_ = new();

    /// <summary>The family's unlock index as read when the page started.</summary>
    public int levelsUnlockedCity;

    /// <summary>The keys this page reads and writes.</summary>
    public abstract LevelFamily Family { get; }

    /// <summary>The highest level index the page opens.</summary>
    public int LastLevel => Family.LastLevel;

    protected override void OnStart()
    {
        for (int i = 0; i < Buttons.Count; i++) Buttons[i].Interactable = false;
        levelsUnlockedCity = Run.Prefs.GetInt(Family.UnlockKey);
        if (levelsUnlockedCity < 0) return;
        for (int j = 0; ; j++)
        {
            var b = Buttons[j];
            b.Interactable = true;
            b.Owner.GetChild(LockCoverChild).SetActive(false);
            Disableallselecters_();
            b.Owner.GetChild(OpenMarkerChild).SetActive(true);
            if (!(j < LastLevel && j < levelsUnlockedCity)) break;
        }
    }

    public void Disableallselecters_()
    {
        for (int i = 0; i < Selected_.Count; i++) Selected_[i].SetActive(false);
    }

    /// <summary>Stores level <paramref name="i"/> as the family's level to play; starting it is the menu's.</summary>
    public void SelectLevel(int i) => Run.Prefs.SetInt(Family.CurrentLevelKey, i);
}

/// <summary>The driving school's level page.</summary>
public sealed class LEVELCONTROLLER : LevelPage
{
    public override LevelFamily Family => LevelFamily.Drive;
}

/// <summary>The parking mode's level page; it shares the drive family with the driving school.</summary>
public sealed class levelcontrollerparking : LevelPage
{
    public override LevelFamily Family => LevelFamily.Drive;
}

/// <summary>The drift mode's level page.</summary>
public sealed class levelcontrollerdrift : LevelPage
{
    public override LevelFamily Family => LevelFamily.Drift;
}
