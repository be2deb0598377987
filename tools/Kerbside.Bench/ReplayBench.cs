using System.Diagnostics;
using Kerbside.Game;
using Kerbside.Game.Driving;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.Replays;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Replays;
using Kerbside.Soak;

namespace Kerbside.Bench;

/// <summary>
/// Replays: how big a replay file grows per minute of play (a player at the keyboard on a window's
/// uneven frames, and the autopilot, whose analogue input changes at every physics step), what a frame
/// costs with the recording on, and how fast a replay plays back headless (game seconds per second).
/// </summary>
public static class ReplayBench
{
    private static HeadlessHost Level(string scene, int level, bool autopilot)
    {
        var prefs = PreferenceStore.InMemory();
        var family = Simulation.FamilyOf(scene)!;
        prefs.SetInt(family.CurrentLevelKey, level);
        prefs.SetInt(family.UnlockKey, level);
        prefs.SetInt(PlayerSettings.ControlsSeenKey(scene), 1);
        var host = new HeadlessHost(new KerbsideGame(), prefs);
        host.Run.Get<AutopilotRequest>().Enabled = autopilot;
        host.Start(scene);
        return host;
    }

    /// <summary>
    /// A minute at the keyboard: the throttle held, steering and the handbrake changing a few times a
    /// second, on a window's frames (a display's 60 Hz measured with a little noise, and the odd frame
    /// that takes twice as long).
    /// </summary>
    private static Replay KeyboardMinute(string scene, int level)
    {
        using var host = Level(scene, level, autopilot: false);
        var rng = new Random(5);
        using (host.Run.Enter())
            if (host.Scene.FindOne<ModeController>() is cardrifting d) d.skip();
        bool left = false, right = false, hand = false, back = false;
        double until = host.Run.Clock.GameTime + 60;
        while (host.Run.Clock.GameTime < until)
        {
            if (rng.NextDouble() < 0.05) { left = rng.NextDouble() < 0.4; right = !left && rng.NextDouble() < 0.6; }
            if (rng.NextDouble() < 0.02) hand = !hand && rng.NextDouble() < 0.3;
            if (rng.NextDouble() < 0.004) back = !back;
            bool l = left, r = right, h = hand, b = back;
            host.QueueInput(i => { i.SetKey(Key.Up, !b); i.SetKey(Key.Down, b); i.SetKey(Key.Left, l); i.SetKey(Key.Right, r); i.SetKey(Key.Space, h); });
            double noise = (rng.NextDouble() + rng.NextDouble() - 1) * 0.0005;
            host.FrameTime = RunTape.WholeTicks((rng.NextDouble() < 0.01 ? 2.0 / 60 : 1.0 / 60) + noise);
            host.Frame();
        }
        return EndNow(host);
    }

    /// <summary>Ends the run being recorded where it is and hands back its replay.</summary>
    private static Replay EndNow(HeadlessHost host)
    {
        using (host.Run.Enter()) host.Run.Tape.EndRun(() => new RunResult(false, 60, 0, 0));
        host.Frame();
        return host.Run.Tape.LastRecorded!;
    }

    private static double KbPerMinute(Replay r) => ReplayFile.ToBytes(r).Length / 1024.0 / (r.Seconds / 60.0);

    [Bench("replay", 60)]
    private static IEnumerable<Figure> Replays()
    {
        foreach (var (scene, level) in new[] { (SceneNames.CarDrifting, 4), (SceneNames.Gameplay, 5) })
            yield return new($"replay_size_keyboard_{scene}_{level}", KbPerMinute(KeyboardMinute(scene, level)), "KB/min");

        // The autopilot's whole runs: every level, recorded and then played back headless.
        double gameSeconds = 0, playMs = 0, bytes = 0, minutes = 0;
        int reproduced = 0, levels = 0;
        foreach (var (scene, _, level) in SoakRun.Levels())
        {
            Replay replay;
            using (var host = Level(scene, level, autopilot: true))
            {
                host.RunUntil(() => host.Run.Tape.LastRecorded is not null, 60 * 60 * 15);
                replay = host.Run.Tape.LastRecorded!;
            }
            bytes += ReplayFile.ToBytes(replay).Length;
            minutes += replay.Seconds / 60;
            long t0 = Stopwatch.GetTimestamp();
            using var player = new ReplayHost(new KerbsideGame(), replay);
            if (player.PlayToEnd() == ReplayHost.Outcome.Reproduced) reproduced++;
            playMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            gameSeconds += replay.Seconds;
            levels++;
        }
        yield return new("replay_size_autopilot", bytes / 1024 / minutes, "KB/min");
        yield return new("replay_playback_speed", gameSeconds / (playMs / 1000), "x real time");
        yield return new("replay_playback_frame", playMs / (gameSeconds * 60), "ms/frame");
        yield return new("replay_levels_reproduced", reproduced, $"of {levels}");

        // A frame of a run being recorded: what the tape adds to the frame, and whether it allocates.
        using (var host = Level(SceneNames.CarDrifting, 4, autopilot: true))
        {
            using (host.Run.Enter()) host.Scene.FindOne<cardrifting>()!.skip();
            var (ms, alloc) = Benchmarks.Measure(host.Frame, 300, 1800);
            yield return new("replay_recording_frame_drift_4", ms, "ms");
            yield return new("replay_recording_frame_drift_4_alloc", alloc, "bytes/frame");
        }
    }
}
