/*
 * Benchmarks the drift scene in three passes: building each course, timing frames on the last
 * course, and letting the autopilot drive each course to its complete panel. Each pass gets its
 * hosts from one helper, which seeds in-memory preferences, sets the autopilot, starts the scene
 * and runs one frame. The caller owns the returned host and must dispose of it.
 */
using System.Diagnostics;
using Kerbside.Game;
using Kerbside.Game.Content;
using Kerbside.Game.Drift;
using Kerbside.Game.Driving;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Prefs;

namespace Kerbside.Bench;

/// <summary>
/// The drift scene: how long each course takes to build, what it holds, what a headless frame of it
/// costs with the autopilot driving, and the autopilot's run of every course (its time from the start
/// line to the finish, and the drift score it banks).
/// </summary>
public static class DriftBench
{
    private static HeadlessHost Start(int level, bool autopilot, out double buildMs)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(Keys.CurrentLevel_drift, level);
        prefs.SetInt(Keys.UnlockLevel_drift, level);
        prefs.SetInt(PlayerSettings.ControlsSeenKey(SceneNames.CarDrifting), 1);
        var host = new HeadlessHost(new KerbsideGame(), prefs);
        host.Run.Get<AutopilotRequest>().Enabled = autopilot;
        // Only the scene start is timed; creating the host and running the first frame fall
        // outside the build figure.
        long t0 = Stopwatch.GetTimestamp();
        host.Start(SceneNames.CarDrifting);
        buildMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        host.Frame();
        return host;
    }

    [Bench("drift", 30)]
    private static IEnumerable<Figure> Drift()
    {
        for (int level = 0; level < DriftCourse.Count; level++)
        {
            // Built twice: the first pays for loading the code and reading the files.
            Start(level, false, out _).Dispose();
            using var host = Start(level, false, out double ms);
            yield return new($"drift_course_{level}_build", ms, "ms");
            yield return new($"drift_course_{level}_objects", host.Scene.AllObjects.Count, "objects");
            var bodies = new List<Rigidbody>();
            // The list is filled with the scene's rigid bodies, and the static ones are left out
            // of the count.
            host.Scene.FindAll(bodies);
            yield return new($"drift_course_{level}_bodies", bodies.Count(b => !b.IsStatic), "bodies");
        }

        using (var host = Start(DriftCourse.Count - 1, true, out _))
        {
            // The skip call runs inside the host's run scope and before measuring, so the warm-up
            // starts from the skipped state.
            using (host.Run.Enter()) host.Scene.FindOne<cardrifting>()!.skip();
            var (frame, bytes) = Benchmarks.Measure(host.Frame, 300, 1800);
            yield return new("drift_frame_autopilot_course_4", frame, "ms");
            yield return new("drift_frame_autopilot_course_4_alloc", bytes, "bytes/frame");
        }

        for (int level = 0; level < DriftCourse.Count; level++)
        {
            using var host = Start(level, true, out _);
            // At 30 frames a second the limit of 30 * 240 is 7200 frames, or 240 game seconds. The
            // frame run during the start used the host's default step.
            host.FrameTime = 1.0 / 30.0;
            var c = host.Scene.FindOne<cardrifting>()!;
            DriftManager scorer = null!;
            using (host.Run.Enter()) scorer = c.Car.GetComponent<DriftManager>()!;
            double started = 0, finished = 0;
            long t0 = Stopwatch.GetTimestamp();
            host.RunUntil(() =>
            {
                // Zero means not seen yet, so each time is latched once, on the first check that
                // finds its condition true. The engine running marks the start and the scorer
                // being disabled marks the finish: 5 and 65 would report 60 seconds. The run
                // itself goes on until the complete panel shows.
                if (started == 0 && c.EngineRunning) started = host.Run.Clock.GameTime;
                if (finished == 0 && !scorer.Enabled) finished = host.Run.Clock.GameTime;
                return c.complete_panel.ActiveSelf;
            }, 30 * 240);
            double wall = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // A run that hits the frame limit with the scorer still enabled reports NaN rather
            // than a misleading time; its score is whatever had been banked by then.
            yield return new($"drift_autopilot_course_{level}_time", finished > 0 ? finished - started : double.NaN, "s");
            yield return new($"drift_autopilot_course_{level}_score", scorer.totalScore, "points");
            yield return new($"drift_autopilot_course_{level}_wall", wall, "ms");
        }
    }
}
