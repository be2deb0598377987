using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.Replays;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Replays;
using Kerbside.Platform.UI;
using Kerbside.Platform.Visuals;
using System.Numerics;

namespace Kerbside.Tests.Replays;

/// <summary>
/// Watching a replay from the complete panel: the run plays again to its end from its own cameras, at
/// the speed chosen, back and forth on the timeline, and nothing of it reaches the player's store or
/// files; Esc goes back to the panel. A replay that does not play back the same is refused.
/// </summary>
public class ReplayTheatreTests
{
    private static string Snapshot(string folder) => string.Join("\n",
        // The store's lock is held while the game runs; it holds nothing.
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".lock", StringComparison.Ordinal)).Order(StringComparer.Ordinal)
            .Select(f => $"{f} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))}"));

    private static T In<T>(HostBase host, Func<T> f)
    {
        using (host.Run.Enter()) return f();
    }

    private static void Do(HostBase host, Action a)
    {
        using (host.Run.Enter()) a();
    }

    [Fact]
    public void Watching_a_finished_run_plays_it_to_its_end_and_writes_nothing()
    {
        using var dir = new TempDir();
        var prefs = ReplayRuns.StoreFor(SceneNames.CarDrifting, 0, PreferenceStore.Open(dir.File("prefs.json")));
        using var host = ReplayRuns.LevelHost(SceneNames.CarDrifting, 0, autopilot: true, prefs);
        var recorded = ReplayRuns.UntilRecorded(host)!;
        Assert.True(host.RunUntil(() => host.Run.Instance<ModeController>()!.complete_panel.ActiveSelf, 60 * 10));
        host.RunFrames(2);
        var files = Snapshot(dir.Path);
        var store = prefs.Serialize();
        int flushes = prefs.FlushCount;

        // The panel's button opens the theatre over the scene.
        var button = In(host, () => host.Scene.FindByName("watch replay button")!.GetComponent<Button>()!);
        Assert.True(button.Enabled);
        Do(host, () => button.Press());
        host.Frame();
        var theatre = In(host, () => host.Scene.FindOne<ReplayTheatre>()!);
        Assert.True(host.Run.Get<PlaybackScreen>().Showing);
        Assert.True(host.RunUntil(() => theatre.State == ReplayTheatre.Phase.Watching, 600), $"{theatre.State} {theatre.Problem}");

        // Trackside, through the whole run at four times: the camera cuts from spot to spot as the car goes by.
        for (int i = 0; i < 3; i++) host.Tap(Key.C);
        Assert.Equal(ReplayView.Trackside, theatre.View);
        Do(host, () => theatre.SetSpeed(4f));
        Assert.True(host.RunUntil(() => !theatre.Playing, 60 * 60), "the replay did not reach its end");
        Assert.True(theatre.TracksideCuts >= 3, $"the trackside view cut {theatre.TracksideCuts} times");
        // Each view stands somewhere else of its own, the replay's camera above the scene's.
        var cam = In(theatre.Host!, () => theatre.Host!.Scene.FindByName("replay camera")!.GetComponent<Camera>()!);
        Assert.Equal(ReplayTheatre.CameraPriority, cam.Priority);
        var seen = new HashSet<System.Numerics.Vector3>();
        for (int v = 0; v < 4; v++)
        {
            host.Tap(Key.C);
            host.RunFrames(5);
            seen.Add(In(theatre.Host!, () => cam.Owner.Position));
        }
        Assert.Equal(4, seen.Count);

        // By now the run has played to its end and the replay waits there; back to the start, and play it through.
        Assert.False(theatre.Playing);
        Do(host, () => theatre.SeekTo(0));
        host.Frame();
        Assert.True(theatre.Position < 1, $"after a seek to the start the replay is at {theatre.Position:0.0} s");
        host.Tap(Key.Space);
        Assert.True(theatre.Playing);
        // Paused, it stands still: the same run on the screen, no frame played, nothing played again;
        // on a screen whose frames are shorter than the recording's, too.
        host.FrameTime = 0.013;
        host.RunFrames(30);
        host.Tap(Key.Space);
        Assert.False(theatre.Playing);
        // A run still catching up with the seek (a few milliseconds a frame) goes on to where the
        // timeline stopped, and no further.
        Assert.True(host.RunUntil(() => theatre.Behind == 0, 60 * 60), $"the replay is {theatre.Behind:0.00} s behind");
        var paused = theatre.Host;
        int frames = paused!.FramesPlayed;
        host.RunFrames(30);
        Assert.Same(paused, theatre.Host);
        Assert.Equal(frames, theatre.Host!.FramesPlayed);
        host.FrameTime = HeadlessHost.DefaultFrameTime;
        host.Tap(Key.Space);
        Assert.True(host.RunUntil(() => !theatre.Playing, 60 * 60), $"the replay did not end: {theatre.Position:0.0} of {theatre.Length:0.0} s");
        Assert.True(theatre.Host!.State == ReplayHost.Outcome.Reproduced, $"{theatre.Host.State} {theatre.Host.Problem}");
        Assert.Equal(recorded.EndHash, theatre.Host.EndHash);

        // Esc: back to the complete panel, the store and the files as they were.
        host.Tap(Key.Escape);
        host.Frame();
        Assert.False(host.Run.Get<PlaybackScreen>().Showing);
        Assert.Null(In(host, () => host.Scene.FindOne<ReplayTheatre>()));
        Assert.True(In(host, () => host.Run.Instance<ModeController>()!.complete_panel.ActiveSelf));
        Assert.Same(recorded, host.Run.Get<LevelRuns>().Last);
        Assert.Equal(store, prefs.Serialize());
        Assert.Equal(flushes, prefs.FlushCount);
        Assert.Equal(files, Snapshot(dir.Path));
    }

    [Fact]
    public void The_fail_panel_offers_the_run_that_has_just_failed()
    {
        using var host = ReplayRuns.LevelHost(SceneNames.CarParking, 0, autopilot: false);
        int frame = 0;
        var failed = ReplayRuns.UntilRecorded(host, stepInput: i => KeyboardScript.Apply(i, frame++));
        Assert.False(failed!.Result.Completed);
        var panel = In(host, () => ((carparking)host.Run.Instance<ModeController>()!).level_fail);
        Assert.True(panel.ActiveSelf);
        host.Frame();
        var button = In(host, () => panel.GetComponentInChildren<WatchReplay>()!.Button);
        Assert.True(button.Enabled);
        host.Click(button.Center);
        var theatre = In(host, () => host.Scene.FindOne<ReplayTheatre>());
        Assert.NotNull(theatre);
        Assert.True(host.RunUntil(() => theatre.State == ReplayTheatre.Phase.Watching, 600), $"{theatre.State} {theatre.Problem}");
    }

    [Fact]
    public void A_replay_file_that_does_not_play_back_the_same_is_refused_before_it_is_shown()
    {
        var recorded = ReplayRuns.Autopilot(SceneNames.CarParking, 1);
        var steered = ReplayRuns.WithSteps(recorded, (step, input) => step > 200 && step < 260 ? input with { Steer = -input.Steer } : input);
        using var host = new HeadlessHost(new Game.KerbsideGame(), ReplayRuns.StoreFor(SceneNames.CarParking, 0));
        host.Start(SceneNames.MainMenu);
        host.Frame();
        var theatre = In(host, () => ReplayTheatre.Open(host.Scene, steered, check: true));
        Assert.True(host.RunUntil(() => theatre.State == ReplayTheatre.Phase.Refused, 60 * 30), $"{theatre.State}");
        // Its header names this build's simulation: the file, not the build, is what differs.
        Assert.Contains("does not play back as it was recorded", theatre.Problem);
        Assert.DoesNotContain("simulation differs", theatre.Problem);
        Assert.False(host.Run.Get<PlaybackScreen>().Showing, "nothing of the refused run is shown");
    }
}

/// <summary>The replay's chase camera, on a car going straight at 20 m/s, watched at each of the theatre's speeds.</summary>
public class ReplayChaseCameraTests
{
    public static TheoryData<float> Speeds => new(ReplayTheatre.Speeds);

    [Theory, MemberData(nameof(Speeds))]
    public void The_chase_camera_keeps_its_distance_behind_the_car_at_every_speed(float speed)
    {
        SceneObject car = null!;
        using var host = FixtureGame.Host(s => car = s.CreateObject("car"));
        using var _ = host.Run.Enter();
        var cameras = new ReplayCameras();
        const float dt = 1f / 60f;
        for (int f = 0; f < 60 * 3; f++)
        {
            car.SetPose(car.Position + Vector3.UnitZ * (20f * dt * speed), Quaternion.Identity);
            var (eye, _, _) = cameras.Pose(ReplayView.Chase, car, null, dt, dt * speed);
            float behind = car.Position.Z - eye.Z;
            if (f > 60) Assert.InRange(behind, ReplayCameras.ChaseBack - 0.5f, ReplayCameras.ChaseBack + 4f);
        }
    }
}
