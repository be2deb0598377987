using System.Numerics;
using Kerbside.Game;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.Replays;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Replays;
using Kerbside.Platform.UI;
using Kerbside.Platform.Visuals;

namespace Kerbside.Tests.Replays;

/// <summary>
/// The ghost of the best run, in the parking and drift modes: it drives that run's way second for
/// second from the start of driving, touches nothing of the player's run, is switched on the pause
/// panel, and a best run that no longer plays back the same is refused rather than shown.
/// </summary>
public class GhostTests
{
    private static T In<T>(HostBase host, Func<T> f)
    {
        using (host.Run.Enter()) return f();
    }

    /// <summary>A host whose best run of the level is <paramref name="best"/> (kept in memory), on the level again.</summary>
    private static HeadlessHost WithBest(string scene, int level, Replay best, Action<PreferenceStore>? prefs = null)
    {
        var store = ReplayRuns.StoreFor(scene, level);
        prefs?.Invoke(store);
        var host = new HeadlessHost(new KerbsideGame(), store);
        Assert.True(host.Run.Get<LevelRuns>().Best.Offer(best));
        host.Start(scene);
        return host;
    }

    /// <summary>
    /// Waits for the ghost's unseen play of the best run, on its own thread, to end; the ghost takes it
    /// at the frame after. Two minutes is a guard against a hang, not a measure.
    /// </summary>
    private static void UnseenPlayEnds(HeadlessHost host, GhostCar ghost)
    {
        // It starts with the ghost, at the scene's first frame.
        if (ghost.UnseenPlay is null) host.Frame();
        var play = ghost.UnseenPlay;
        Assert.NotNull(play);
        Assert.True(play.Wait(TimeSpan.FromMinutes(2)), "the best run's unseen play did not end");
        host.Frame();
    }

    /// <summary>The positions of the recorded run's car from its start of driving, a sample a frame, as its replay plays them.</summary>
    private static List<(double T, Vector3 At)> WayOf(Replay r)
    {
        var way = new List<(double, Vector3)>();
        using var h = new ReplayHost(new KerbsideGame(), r);
        double start = -1;
        while (h.Step())
            using (h.Run.Enter())
                if (h.Run.Instance<ModeController>() is { DriveStarted: true } c)
                {
                    if (start < 0) start = c.DriveStartTime;
                    way.Add((h.Run.Clock.SceneTime - start, c.Car.Position));
                }
        return way;
    }

    public static TheoryData<string, int> GhostModes => new() { { SceneNames.CarParking, 2 }, { SceneNames.CarDrifting, 0 } };

    [Theory, MemberData(nameof(GhostModes))]
    public void The_ghost_drives_the_best_run_s_way_beside_a_player_who_waits(string scene, int level)
    {
        var best = ReplayRuns.Autopilot(scene, level);
        var way = WayOf(best);
        using var host = WithBest(scene, level, best);
        host.Frame();
        var c = In(host, () => host.Run.Instance<ModeController>()!);
        if (c is cardrifting d) In(host, () => { d.skip(); return 0; });
        var ghost = In(host, () => host.Scene.FindOne<GhostCar>()!);
        var visual = ghost.GetComponent<Visual>()!;
        UnseenPlayEnds(host, ghost);
        Assert.True(host.RunUntil(() => ghost.Showing, 60 * 20), "the ghost never showed");
        Assert.True(ghost.Ready && ghost.HasRun);
        // Nothing of it takes part in the physics: no body, no collider, no tag; and it is see-through.
        Assert.Null(ghost.GetComponent<Rigidbody>());
        Assert.Null(ghost.GetComponent<Collider>());
        Assert.Equal("", ghost.Owner.Tag);

        int compared = 0;
        for (int f = 0; f < 60 * 6; f++)
        {
            host.Frame();
            if (!ghost.Showing) continue;
            double t = In(host, () => host.Run.Clock.SceneTime - c.DriveStartTime);
            var near = way.MinBy(p => Math.Abs(p.T - t));
            if (Math.Abs(near.T - t) > 0.02) continue;
            Assert.True(Vector3.Distance(near.At, ghost.Owner.Position) < 0.5f, $"at {t:0.00} s the ghost is at {ghost.Owner.Position}, the run's car was at {near.At}");
            compared++;
        }
        Assert.True(compared > 100, $"only {compared} frames compared");
        Assert.True(Vector3.Distance(ghost.Owner.Position, c.Car.Position) > GhostCar.FadeFrom, "the ghost did not drive away from the waiting car");
        Assert.Equal(GhostCar.Opacity, visual.Opacity);
    }

    [Fact]
    public void The_ghost_changes_nothing_of_the_player_s_run()
    {
        var best = ReplayRuns.Autopilot(SceneNames.CarParking, 0);
        ulong Drive(bool ghostOn)
        {
            using var host = WithBest(SceneNames.CarParking, 0, best, p => p.SetInt(PlayerSettings.GhostKey, ghostOn ? 1 : 0));
            UnseenPlayEnds(host, In(host, () => host.Scene.FindOne<GhostCar>()!));
            int frame = 0;
            var run = ReplayRuns.UntilRecorded(host, stepInput: i => KeyboardScript.Apply(i, frame++));
            Assert.NotNull(run);
            var ghost = In(host, () => host.Scene.FindOne<GhostCar>()!);
            Assert.Equal(ghostOn, ghost.Ready && PlayerSettings.GhostOn(host.Run.Prefs));
            return run.EndHash;
        }
        Assert.Equal(Drive(ghostOn: false), Drive(ghostOn: true));
    }

    [Fact]
    public void The_pause_panel_switches_the_ghost_and_the_setting_is_kept()
    {
        var best = ReplayRuns.Autopilot(SceneNames.CarParking, 1);
        using var host = WithBest(SceneNames.CarParking, 1, best);
        var ghost = In(host, () => host.Scene.FindOne<GhostCar>()!);
        UnseenPlayEnds(host, ghost);
        Assert.True(host.RunUntil(() => ghost.Showing, 60 * 10));
        var c = In(host, () => host.Run.Instance<ModeController>()!);
        In(host, () => { c.pause(); return 0; });
        Assert.True(host.RunUntil(() => c.pause_panel.ActiveSelf, 60 * 6));
        host.Frame();
        var button = In(host, () => host.Scene.FindByName("ghost button")!.GetComponent<Button>()!);
        Assert.True(button.Enabled);
        Assert.Equal("Ghost on", button.Text);
        host.Click(button.Center);
        host.Frame();
        Assert.Equal(0, host.Run.Prefs.GetInt(PlayerSettings.GhostKey));
        Assert.Equal("Ghost off", button.Text);
        Assert.False(ghost.Showing);
        host.Click(button.Center);
        host.Frame();
        Assert.True(ghost.Showing);
    }

    [Fact]
    public void Without_a_best_run_there_is_no_ghost_and_no_switch()
    {
        using var host = new HeadlessHost(new KerbsideGame(), ReplayRuns.StoreFor(SceneNames.CarDrifting, 3));
        host.Start(SceneNames.CarDrifting);
        host.RunFrames(60);
        var ghost = In(host, () => host.Scene.FindOne<GhostCar>()!);
        Assert.False(ghost.HasRun);
        Assert.False(ghost.Showing);
        Assert.False(In(host, () => host.Scene.FindByName("ghost button")!.GetComponent<Button>()!.Enabled));
    }

    [Fact]
    public void A_best_run_that_no_longer_plays_back_the_same_is_refused_not_shown()
    {
        using var dir = new TempDir();
        var recorded = ReplayRuns.Autopilot(SceneNames.CarParking, 1);
        var stale = ReplayRuns.WithSteps(recorded, (step, input) => step > 150 && step < 220 ? input with { Throttle = 0, Brake = 1 } : input);
        var store = ReplayRuns.StoreFor(SceneNames.CarParking, 1, PreferenceStore.Open(dir.File("prefs.json")));
        Directory.CreateDirectory(Path.Combine(dir.Path, "replays"));
        var path = Path.Combine(dir.Path, "replays", "carparking-1.kbr");
        File.WriteAllBytes(path, ReplayFile.ToBytes(stale));
        var log = new DiagnosticLog();
        var lines = new List<string>();
        log.AddSink(l => lines.Add(l.Text));
        using var host = new HeadlessHost(new KerbsideGame(), store, log);
        host.Start(SceneNames.CarParking);
        var ghost = In(host, () => host.Scene.FindOne<GhostCar>()!);
        bool everShown = false;
        UnseenPlayEnds(host, ghost);
        everShown |= ghost.Showing;
        host.RunUntil(() => { everShown |= ghost.Showing; return lines.Any(l => l.StartsWith("replay:")); }, 60 * 20);
        Assert.False(everShown, "the stale run's ghost was shown");
        Assert.False(ghost.HasRun);
        Assert.Contains(lines, l => l.Contains("carparking-1.kbr was refused") && l.Contains("does not play back the same"));
        Assert.False(File.Exists(path));
    }
}
