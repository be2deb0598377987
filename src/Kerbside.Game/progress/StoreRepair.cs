using Kerbside.Platform.Engine;
using Kerbside.Platform.Prefs;

namespace Kerbside.Game.Progress;

/// <summary>
/// Brings stored values that the game itself never writes back into range when the run starts, so
/// that a store edited from outside cannot lock every level or break a purchase. The file as it was
/// is kept aside first, and one warning line names what was corrected. "MobileControl" is left alone:
/// a scheme outside 0 to 2 is simply not applied, and any scheme button repairs it.
/// </summary>
public static class StoreRepair
{
    public static void Run(PreferenceStore store, DiagnosticLog log, int carCount = int.MaxValue)
    {
        var fixes = new List<string>();
        bool kept = true;
        void Int(string key, int min, int max)
        {
            if (!store.HasInt(key)) return;
            int v = store.GetInt(key);
            int c = Math.Clamp(v, min, max);
            if (c == v) return;
            if (fixes.Count == 0) kept = store.KeepCopyAside();
            store.SetInt(key, c);
            fixes.Add($"{key} {v} -> {c}");
        }
        void Float(string key)
        {
            if (!store.HasFloat(key)) return;
            float v = store.GetFloat(key, Keys.FloatDefault);
            float c = Math.Clamp(v, 0f, 1f);
            if (c.Equals(v)) return;
            if (fixes.Count == 0) kept = store.KeepCopyAside();
            store.SetFloat(key, c);
            fixes.Add($"{key} {v} -> {c}");
        }

        Int(Keys.UserMoney, 0, int.MaxValue);
        // Any flag but 0 means the grant was made: a -1 or a 4 reads as 1, never as "grant again".
        if (store.HasInt(Keys.GamePlayFirstTime) && store.GetInt(Keys.GamePlayFirstTime) != 0) Int(Keys.GamePlayFirstTime, 1, 1);
        Int(Keys.UnlockLevel_drive, 0, LevelFamily.Drive.LevelCount);
        Int(Keys.UnlockLevel_drift, 0, LevelFamily.Drift.LevelCount);
        // A current level is never above the highest open one (nor past the last level).
        Int(Keys.CurrentLevel_drive, 0, Math.Min(LevelFamily.Drive.LastLevel, store.GetInt(Keys.UnlockLevel_drive)));
        Int(Keys.CurrentLevel_drift, 0, Math.Min(LevelFamily.Drift.LastLevel, store.GetInt(Keys.UnlockLevel_drift)));
        Int(Keys.CurrentPlayer, 0, Math.Max(0, carCount - 1));
        Float(Keys.musicValue);
        Float(Keys.soundValue);

        if (fixes.Count > 0)
        {
            var aside = store.CopyAsidePath is { } p ? $"; the file as it was is kept as {p}"
                : kept ? "" : "; a copy of the file as it was could not be kept yet, so the store is not written until it can be";
            log.Warning($"Preferences out of range were corrected: {string.Join(", ", fixes)}{aside}.");
        }
    }
}
