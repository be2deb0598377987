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
    public static List<string> Run(out int built)
    {
        var problems = new List<string>();
        built = 0;
        var runs = new List<(string Scene, LevelFamily? Family, int Level)> { (SceneNames.MainMenu, null, 0) };
        for (int i = 0; i < LevelFamily.Drive.LevelCount; i++) runs.Add((SceneNames.Gameplay, LevelFamily.Drive, i));
        for (int i = 0; i < LevelFamily.Drive.LevelCount; i++) runs.Add((SceneNames.CarParking, LevelFamily.Drive, i));
        for (int i = 0; i < LevelFamily.Drift.LevelCount; i++) runs.Add((SceneNames.CarDrifting, LevelFamily.Drift, i));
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
                problems.Add($"{what}: {e.Message}");
                continue;
            }
            foreach (var line in log.Lines)
                if (line.Level == LogLevel.Error) problems.Add($"{what}: {line.Text}");
        }
        return problems;
    }
}
