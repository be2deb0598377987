using System.Diagnostics;
using Kerbside.Game;
using Kerbside.Game.Content;
using Kerbside.Game.Driving;
using Kerbside.Game.Levels;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;

namespace Kerbside.Bench;

/// <summary>
/// The parking scene: what building it costs, what a frame costs in the biggest car park while the
/// autopilot drives (sensors, bay checks and all), and how long the autopilot takes in each car park.
/// </summary>
public static class ParkingBench
{
    private static HeadlessHost Start(int level, bool autopilot)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("CurrentLevel_drive", level);
        prefs.SetInt("UnlockLevel_drive", level);
        prefs.SetInt("opt.controlsSeen.carparking", 1);
        var host = new HeadlessHost(new KerbsideGame(), prefs);
        host.Run.Get<AutopilotRequest>().Enabled = autopilot;
        host.Start("carparking");
        return host;
    }

    [Bench("parking", 40)]
    private static IEnumerable<Figure> Parking()
    {
        // Building the scene: ten car parks read, checked and made, then the first frame.
        var (buildMs, _) = Benchmarks.Measure(() => { using var h = Start(0, false); h.Frame(); }, 3, 20);
        yield return new("parking_scene_build", buildMs, "ms");

        // A frame of the big car park with the autopilot at the wheel.
        using (var host = Start(7, true))
        {
            host.RunFrames(120);
            var (ms, bytes) = Benchmarks.Measure(host.Frame, 300, 1500);
            yield return new("parking_frame_car_park_8", ms, "ms");
            yield return new("parking_frame_car_park_8_alloc", bytes, "bytes/frame");
        }

        // The autopilot through every car park: game time to the bay, crashes, and the wall time of the run.
        for (int level = 0; level < ParkingLevels.Count; level++)
        {
            var sw = Stopwatch.StartNew();
            using var host = Start(level, true);
            var c = host.Scene.FindOne<carparking>()!;
            double start = host.Run.Clock.GameTime;
            bool parked = host.RunUntil(() => c.ending_partical.ActiveSelf || c.level_fail.ActiveSelf, 60 * 700) && c.ending_partical.ActiveSelf;
            double seconds = host.Run.Clock.GameTime - start;
            sw.Stop();
            yield return new($"autopilot_car_park_{level + 1}_parked_after", parked ? seconds : double.NaN, "s");
            yield return new($"autopilot_car_park_{level + 1}_crashes", c.crash_count - 1, "crashes");
            yield return new($"autopilot_car_park_{level + 1}_wall", sw.Elapsed.TotalMilliseconds, "ms");
        }
    }
}
