using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;

namespace Kerbside.Game.Content;

/// <summary>
/// Checks the content files the way the game uses them: it builds the menu and every level of every
/// mode scene in a headless host and reports each problem (a file that does not load, an error line
/// while the scene starts) on a line of its own.
/// </summary>
public static class ContentCheck
{
    /// <summary>The menu and every level of every mode scene.</summary>
    public static IEnumerable<(string Scene, LevelFamily? Family, int Level)> Everything()
    {
        yield return (SceneNames.MainMenu, null, 0);
        for (int i = 0; i < LevelFamily.Drive.LevelCount; i++) yield return (SceneNames.Gameplay, LevelFamily.Drive, i);
        for (int i = 0; i < LevelFamily.Drive.LevelCount; i++) yield return (SceneNames.CarParking, LevelFamily.Drive, i);
        for (int i = 0; i < LevelFamily.Drift.LevelCount; i++) yield return (SceneNames.CarDrifting, LevelFamily.Drift, i);
    }

    public static List<string> Run(out int built) => Run(Everything(), out built);

    public static List<string> Run(IEnumerable<(string Scene, LevelFamily? Family, int Level)> runs, out int built)
    {
        // Every scene shows texts: the language tables are checked against English first.
        var problems = new List<string>(Lang.Languages.Current.Problems);
        built = 0;
        foreach (var (scene, family, level) in runs)
        {
            string what = family is null ? scene : $"{scene} level {level}";
            var log = new DiagnosticLog();
            try
            {
                using var host = new HeadlessHost(new KerbsideGame(), PreferenceStore.InMemory(), log);
                if (family is not null)
                {
                    host.Run.Prefs.SetInt(family.UnlockKey, level);
                    host.Run.Prefs.SetInt(family.CurrentLevelKey, level);
                }
                host.Start(scene);
                host.RunFrames(3);
                built++;
            }
            catch (Exception e)
            {
                problems.Add($"{what}: {(e is ContentException ? "" : e.GetType().Name + ": ")}{e.Message}");
                continue;
            }
            foreach (var line in log.Lines)
                if (line.Level == LogLevel.Error) problems.Add($"{what}: {line.Text}");
        }
        return Collapse(problems);
    }

    /// <summary>One line for a problem that every level of a scene meets (a scene reads all its level files).</summary>
    private static List<string> Collapse(List<string> problems)
    {
        var result = new List<string>();
        foreach (var group in problems.GroupBy(p => (Scene: p.Split(' ')[0], Text: p[(p.IndexOf(": ", StringComparison.Ordinal) + 2)..])))
        {
            var list = group.ToList();
            result.Add(list.Count == 1 ? list[0] : $"{group.Key.Scene} ({list.Count} levels): {group.Key.Text}");
        }
        return result;
    }
}
