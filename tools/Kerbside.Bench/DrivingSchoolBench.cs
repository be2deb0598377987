using System.Diagnostics;
using Kerbside.Game;
using Kerbside.Game.Driving;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;

namespace Kerbside.Bench;

/// <summary>
/// The ten driving-school levels played headless by the autopilot, from the scene load to the complete
/// panel, at the game's 60 frames a second: how many game seconds pass per wall second, and what a
/// frame allocates once the level is under way (after the cut-scene, before the ending). The speed
/// counts the frames only; the scene's build is reported on its own.
/// </summary>
public static class DrivingSchoolBench
{
    /// <summary>Game seconds a level may take before the bench gives up on it.</summary>
    private const double Limit = 240;

    [Bench("school", 40)]
    private static IEnumerable<Figure> Levels()
    {
        double totalGame = 0, totalWall = 0, worstAlloc = 0, build = 0;
        Play(0); // warms the code up, so the first level is not charged for it
        for (int level = 0; level < 10; level++)
        {
            var (game, wall, alloc, done, built) = Play(level);
            build += built;
            totalGame += game;
            totalWall += wall;
            worstAlloc = Math.Max(worstAlloc, alloc);
            yield return new($"school_level{level}_game_seconds", game, done ? "s" : "s (not completed)");
            yield return new($"school_level{level}_speed", game / wall, "x real time");
            yield return new($"school_level{level}_alloc_driving", alloc, "bytes/frame");
        }
        yield return new("school_all_levels_speed", totalGame / totalWall, "x real time");
        yield return new("school_scene_build", build / 10 * 1000, "ms (mean, content read and checked)");
        yield return new("school_worst_alloc_driving", worstAlloc, "bytes/frame");
    }

    private static (double Game, double Wall, double Alloc, bool Done, double Build) Play(int level)
    {
        var start = Stopwatch.StartNew();
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(Keys.CurrentLevel_drive, level);
        prefs.SetInt(Keys.UnlockLevel_drive, level);
        using var host = new HeadlessHost(new KerbsideGame(), prefs);
        host.Run.Get<AutopilotRequest>().Enabled = true;
        host.Start("gameplay");
        var gp = host.Scene.FindOne<gameplay>()!;
        double built = start.Elapsed.TotalSeconds;
        var clock = host.Run.Clock;
        long bytes = 0, frames = 0;
        var sw = Stopwatch.StartNew();
        bool done = false;
        while (clock.SceneTime < Limit)
        {
            // Steady state: the car driving, after a few seconds to settle, before the ending starts.
            bool steady = gp.Car.ActiveSelf && gp.EngineRunning && gp.CarDrive!.Input != default &&
                          !gp.ending_cutscene_object.ActiveSelf && clock.SceneTime > gameplay.CutsceneSeconds[level] + 3;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame();
            if (steady)
            {
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
            }
            if (gp.complete_panel.ActiveSelf) { done = true; break; }
        }
        sw.Stop();
        return (clock.SceneTime, sw.Elapsed.TotalSeconds, frames == 0 ? 0 : (double)bytes / frames, done, built);
    }
}
