using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;

namespace Kerbside.Game.Content;

/// <summary>
/// The content lint: checks the content files the way the game uses them. It builds the menu and every
/// level of every mode scene in a headless host and reports each problem (a file that does not load, an
/// error line while the scene starts) on a line of its own, then looks over the world of every level
/// (<see cref="World(HeadlessHost)"/>). <c>--check-content</c> runs it whole, and the tests run it too,
/// so a level's author finds every problem without the test suite.
/// </summary>
public static partial class ContentCheck
{
    /// <summary>The menu and every level of every mode scene.</summary>
    public static IEnumerable<(string Scene, LevelFamily? Family, int Level)> Everything()
    {
        yield return (SceneNames.MainMenu, null, 0);
        for (int i = 0; i < LevelFamily.Drive.LevelCount; i++) yield return (SceneNames.Gameplay, LevelFamily.Drive, i);
        for (int i = 0; i < LevelFamily.Drive.LevelCount; i++) yield return (SceneNames.CarParking, LevelFamily.Drive, i);
        for (int i = 0; i < LevelFamily.Drift.LevelCount; i++) yield return (SceneNames.CarDrifting, LevelFamily.Drift, i);
    }

    /// <summary>Everything built, and the world of every level that builds looked over.</summary>
    public static List<string> Run(out int built) => Run(Everything(), out built, world: true);

    /// <summary>
    /// Builds each of <paramref name="runs"/> and reports its problems; with <paramref name="world"/>, the
    /// world checks of each level that builds as well. Levels are checked side by side, each in a host of
    /// its own; the lines come in the order of <paramref name="runs"/>.
    /// </summary>
    public static List<string> Run(IEnumerable<(string Scene, LevelFamily? Family, int Level)> runs, out int built, bool world = false)
    {
        var list = runs.ToList();
        var found = new List<string>[list.Count];
        var ok = new bool[list.Count];
        Parallel.For(0, list.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, i =>
        {
            var (scene, family, level) = list[i];
            found[i] = Check(scene, family, level, world, out ok[i]);
        });
        built = ok.Count(b => b);
        // Every scene shows texts: the language tables are checked against English first.
        return Collapse(Lang.Languages.Current.Problems.Concat(found.SelectMany(f => f)).ToList());
    }

    private static List<string> Check(string scene, LevelFamily? family, int level, bool world, out bool built)
    {
        string what = family is null ? scene : $"{scene} level {level}";
        var log = new DiagnosticLog();
        var worldProblems = new List<string>();
        built = false;
        try
        {
            using var host = new HeadlessHost(new KerbsideGame(), PreferenceStore.InMemory(), log);
            if (family is not null)
            {
                host.Run.Prefs.SetInt(family.UnlockKey, level);
                host.Run.Prefs.SetInt(family.CurrentLevelKey, level);
            }
            host.Start(scene);
            host.Frame();
            // The world is looked over as it stands after its first frame, before anything has moved.
            if (world && family is not null && !log.Lines.Any(l => l.Level == LogLevel.Error)) worldProblems = World(host);
            else host.RunFrames(2);
            built = true;
        }
        catch (Exception e)
        {
            return [$"{what}: {(e is ContentException ? "" : e.GetType().Name + ": ")}{e.Message}"];
        }
        return log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => $"{what}: {l.Text}").Concat(worldProblems.Select(p => $"{what}: {p}")).ToList();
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
