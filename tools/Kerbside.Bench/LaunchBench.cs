using System.Diagnostics;
using Kerbside.Game;
using Kerbside.Game.Driving;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;

namespace Kerbside.Bench;

/// <summary>
/// Every level of the three modes as a headless launch plays it: a new host and store, the scene built
/// from its content, the autopilot driving from the level's start (its opening cut-scene included) to the
/// complete panel, all on the wall clock. The real-time factor is game seconds over wall seconds of all
/// of that; the code is warmed first by one level of each mode, as a launch's first frames would.
/// </summary>
public static class LaunchBench
{
    /// <summary>Game seconds a level may take before the bench gives up on it.</summary>
    private const double Limit = 900;

    [Bench("launch", 50)]
    private static IEnumerable<Figure> Levels()
    {
        var levels = SoakRun.Levels().ToList();
        // Warm-up: the first level of each mode, unmeasured.
        foreach (var scene in levels.Select(l => l.Scene).Distinct())
        {
            var first = levels.First(l => l.Scene == scene);
            Play(first.Scene, first.Family, first.Level, 600);
        }
        double totalGame = 0, totalWall = 0, slowest = double.MaxValue;
        foreach (var (scene, family, level) in levels)
        {
            var (game, wall, done) = Play(scene, family, level, (int)(Limit * 60));
            totalGame += game;
            totalWall += wall;
            double speed = game / wall;
            slowest = Math.Min(slowest, speed);
            string name = $"launch_{scene}_{level + 1}";
            yield return new($"{name}_game_seconds", game, done ? "s" : "s (not completed)");
            yield return new($"{name}_speed", speed, "x real time");
        }
        yield return new("launch_all_levels_speed", totalGame / totalWall, "x real time");
        yield return new("launch_slowest_level_speed", slowest, "x real time");
    }

    /// <summary>Plays one level from a new host to its complete panel (or <paramref name="maxFrames"/>): game seconds, wall seconds, completed.</summary>
    private static (double Game, double Wall, bool Done) Play(string scene, LevelFamily family, int level, int maxFrames)
    {
        var sw = Stopwatch.StartNew();
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(family.UnlockKey, level);
        prefs.SetInt(family.CurrentLevelKey, level);
        prefs.SetInt(PlayerSettings.ControlsSeenKey(scene), 1);
        using var host = new HeadlessHost(new KerbsideGame(), prefs);
        host.Run.Get<AutopilotRequest>().Enabled = true;
        host.Start(scene);
        bool done = host.RunUntil(() => host.Run.Instance<ModeController>() is { } c && c.complete_panel.ActiveSelf, maxFrames);
        return (host.Run.Clock.GameTime, sw.Elapsed.TotalSeconds, done);
    }
}
