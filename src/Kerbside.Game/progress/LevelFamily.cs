namespace Kerbside.Game.Progress;

/// <summary>
/// A family of levels sharing a current-level key and an unlock key. The driving school and the
/// parking mode share the drive family; the drift mode has its own.
/// </summary>
public sealed record LevelFamily(string Name, string CurrentLevelKey, string UnlockKey, int LevelCount)
{
    public static readonly LevelFamily Drive = new("drive", Keys.CurrentLevel_drive, Keys.UnlockLevel_drive, 10);
    public static readonly LevelFamily Drift = new("drift", Keys.CurrentLevel_drift, Keys.UnlockLevel_drift, 5);

    /// <summary>Index of the last level of the family.</summary>
    public int LastLevel => LevelCount - 1;
}
