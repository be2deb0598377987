using System.Globalization;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Prefs;

namespace Kerbside.Game.Progress;

/// <summary>The best a level has been done: stars (0 to 3), the best time or score (nothing before the first completion), and the completed runs.</summary>
public readonly record struct LevelRecord(int Stars, float? Best, int Runs);

/// <summary>What one completed run earned: its stars and its time in seconds (driving school, parking) or its drift score.</summary>
public readonly record struct RunScore(int Stars, float Value);

/// <summary>A run handed in: the record before and after it, and what it improved.</summary>
public readonly record struct RecordUpdate(RunScore Run, LevelRecord Before, LevelRecord After)
{
    /// <summary>The run's time or score is the best yet (a first completion is one).</summary>
    public bool NewRecord => After.Best != Before.Best;

    /// <summary>The run earned more stars than the level had.</summary>
    public bool MoreStars => After.Stars > Before.Stars;
}

/// <summary>
/// The stars and records of every level, kept in the store under the game's own keys
/// "rec.&lt;scene&gt;.&lt;level&gt;.stars" (int, the best ever), ".best" (float, the best time in seconds,
/// or in the drift mode the best score) and ".runs" (int, completed runs). No rule of progress reads
/// them, and the store's repairs leave them alone. A replay never lowers a record. A value the game
/// would not write (edited from outside) reads as the nearest sound one, or as no record.
/// </summary>
public static class LevelRecords
{
    public const string Prefix = "rec.";

    /// <summary>Most stars a run can earn.</summary>
    public const int MaxStars = 3;

    /// <summary>The scenes that keep records, with their level counts.</summary>
    public static readonly IReadOnlyList<(string Scene, int Levels)> Modes =
    [
        (SceneNames.Gameplay, LevelFamily.Drive.LevelCount),
        (SceneNames.CarParking, LevelFamily.Drive.LevelCount),
        (SceneNames.CarDrifting, LevelFamily.Drift.LevelCount),
    ];

    public static string StarsKey(string scene, int level) => Key(scene, level, "stars");
    public static string BestKey(string scene, int level) => Key(scene, level, "best");
    public static string RunsKey(string scene, int level) => Key(scene, level, "runs");

    private static string Key(string scene, int level, string what) =>
        string.Create(CultureInfo.InvariantCulture, $"{Prefix}{scene}.{level}.{what}");

    /// <summary>True for the drift mode, whose record is a score (higher is better); a time is better lower.</summary>
    public static bool HigherIsBetter(string scene) => scene == SceneNames.CarDrifting;

    /// <summary>Whether <paramref name="value"/> beats <paramref name="best"/> in <paramref name="scene"/> (anything beats no record).</summary>
    public static bool Beats(string scene, float value, float? best) =>
        best is not { } b || (HigherIsBetter(scene) ? value > b : value < b);

    public static LevelRecord Read(PreferenceStore store, string scene, int level)
    {
        int stars = Math.Clamp(store.GetInt(StarsKey(scene, level)), 0, MaxStars);
        string bestKey = BestKey(scene, level);
        float? best = store.HasFloat(bestKey) && store.GetFloat(bestKey, 0f) is var v && v >= 0 ? v : null;
        int runs = Math.Max(0, store.GetInt(RunsKey(scene, level)));
        return new LevelRecord(stars, best, runs);
    }

    /// <summary>Hands in a completed run: the best stars and the best value are kept, and the run is counted.</summary>
    public static RecordUpdate Submit(PreferenceStore store, string scene, int level, RunScore run)
    {
        var before = Read(store, scene, level);
        int stars = Math.Max(before.Stars, Math.Clamp(run.Stars, 0, MaxStars));
        float? best = float.IsFinite(run.Value) && run.Value >= 0 && Beats(scene, run.Value, before.Best) ? run.Value : before.Best;
        var after = new LevelRecord(stars, best, before.Runs == int.MaxValue ? before.Runs : before.Runs + 1);
        store.SetInt(StarsKey(scene, level), after.Stars);
        if (after.Best is { } b) store.SetFloat(BestKey(scene, level), b);
        store.SetInt(RunsKey(scene, level), after.Runs);
        return new RecordUpdate(run, before, after);
    }

    /// <summary>The stars of a mode's levels together, and the most there are to earn: "17 / 30".</summary>
    public static (int Stars, int Of) Total(PreferenceStore store, string scene, int levels)
    {
        int sum = 0;
        for (int i = 0; i < levels; i++) sum += Read(store, scene, i).Stars;
        return (sum, levels * MaxStars);
    }
}

/// <summary>The stars a completed run earns, mode by mode. Each is a pure function of what the run came to.</summary>
public static class StarRules
{
    /// <summary>Driving school: 3 with no penalty and no fault, 2 with at most two together, 1 otherwise.</summary>
    public static int School(int penalties, int faults)
    {
        int marks = Math.Max(0, penalties) + Math.Max(0, faults);
        return marks == 0 ? 3 : marks <= 2 ? 2 : 1;
    }

    /// <summary>
    /// Parking: 3 with no crash and more than a third of the clock left, 2 with at most one crash and
    /// some time left, 1 otherwise (a car parked after the clock reached 00:00 still completes).
    /// </summary>
    public static int Parking(int crashes, float secondsLeft, float clock)
    {
        if (crashes <= 0 && secondsLeft > clock / 3f) return 3;
        if (crashes <= 1 && secondsLeft > 0) return 2;
        return 1;
    }

    /// <summary>Drift: 3 from the course's three-star score, 2 from its two-star score, 1 below.</summary>
    public static int Drift(float score, float twoStars, float threeStars) =>
        score >= threeStars ? 3 : score >= twoStars ? 2 : 1;
}
