using System.Diagnostics;
using Kerbside.Game.Levels;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Replays;
using Kerbside.Platform.Visuals;

namespace Kerbside.Game.Replays;

/// <summary>
/// Watching a replay: the recorded run is played again from its start, in a run of its own (a
/// <see cref="ReplayHost"/>: its own scene of the same level, an in-memory store, so nothing is paid,
/// unlocked, recorded or written), and shown on the screen in place of this scene, from cameras of its
/// own, with a timeline, pause, three speeds and a way back (Esc). It lives on an object of the scene
/// it was opened over, which goes on underneath as it was; leaving puts that scene back on the screen.
/// A replay from a file is first played to its end unseen, and refused if it does not come out the
/// same on this build.
/// </summary>
public sealed class ReplayTheatre : Component
{
    public enum Phase { Checking, Preparing, Watching, Refused }

    /// <summary>The speeds the replay plays at, factors of real time.</summary>
    public static readonly float[] Speeds = [0.25f, 1f, 4f];

    /// <summary>The replay camera's priority: above the driving camera and the cut-scenes'.</summary>
    public const int CameraPriority = 100;

    /// <summary>Milliseconds of a frame the playback may take to catch up (a seek, the opening): the screen stays responsive.</summary>
    public const double StepBudgetMs = 10;

    /// <summary>Seconds a key jump moves the replay.</summary>
    public const double JumpSeconds = 5;

    private Replay replay = null!;
    private ReplayHost? host, checker;
    private Camera? camera;
    private Action? left;
    private double at, from;

    // Seconds of the recording at which the frame now on the screen began, and where the run on the
    // screen was when the camera last moved.
    private double shownFrom, cameraAt;
    private float speed = 1f;
    private readonly ReplayCameras cameras = new();

    public Phase State { get; private set; }

    /// <summary>Why the replay cannot be shown, once it is refused.</summary>
    public string? Problem { get; private set; }

    public bool Playing { get; private set; } = true;
    public float Speed => speed;
    public ReplayView View { get; private set; }

    /// <summary>Cuts the trackside view has made from spot to spot.</summary>
    public int TracksideCuts => cameras.Cuts;

    /// <summary>The run on the screen.</summary>
    public ReplayHost? Host => host;

    /// <summary>Seconds from the start of driving to now, and to the end, on the timeline.</summary>
    public double Position => Math.Max(0, at - from);
    public double Length => Math.Max(0.001, replay.Seconds - from);

    /// <summary>The replay's controls; built with it.</summary>
    internal SceneObject Overlay { get; set; } = null!;

    /// <summary>Opens a replay over <paramref name="scene"/>. With <paramref name="check"/> (a file) it is first played to its end unseen.</summary>
    public static ReplayTheatre Open(Scene scene, Replay replay, bool check, Action? left = null)
    {
        var o = scene.CreateObject("replay theatre");
        var t = o.AddComponent<ReplayTheatre>();
        t.replay = replay;
        t.left = left;
        t.Overlay = Scenes.Mode.ReplayScreen.Build(scene, o, t);
        if (check)
        {
            t.checker = new ReplayHost(new KerbsideGame(), replay, new DiagnosticLog());
            t.State = Phase.Checking;
        }
        else t.Prepare();
        var screen = scene.Run.Get<PlaybackScreen>();
        screen.Host = t.host;
        screen.Overlay = t.Overlay;
        return t;
    }

    private void Prepare()
    {
        host?.Dispose();
        host = new ReplayHost(new KerbsideGame(), replay, new DiagnosticLog());
        host.Start();
        using (host.Run.Enter())
        {
            var cam = host.Scene.CreateObject("replay camera");
            camera = cam.AddComponent<Camera>();
            camera.Priority = CameraPriority;
        }
        cameras.Reset();
        shownFrom = cameraAt = 0;
        Run.Get<PlaybackScreen>().Host = host;
        if (State != Phase.Watching) State = Phase.Preparing;
    }

    public void TogglePause()
    {
        if (State != Phase.Watching) return;
        // At the end, play starts the replay again.
        if (!Playing && at >= replay.Seconds - 1e-6) at = from;
        Playing = !Playing;
    }

    public void SetSpeed(float s) => speed = Array.IndexOf(Speeds, s) >= 0 ? s : 1f;

    public void NextView() => View = (ReplayView)(((int)View + 1) % 4);

    /// <summary>Moves the replay to <paramref name="fraction"/> of the timeline (0 the start of driving, 1 the end).</summary>
    public void SeekTo(double fraction)
    {
        if (State != Phase.Watching) return;
        at = from + Math.Clamp(fraction, 0, 1) * Length;
    }

    public void Jump(double seconds)
    {
        if (State != Phase.Watching) return;
        at = Math.Clamp(at + seconds, from, replay.Seconds);
    }

    /// <summary>Back to the scene the replay was opened over.</summary>
    public void Leave()
    {
        if (IsDestroyed) return;
        Close();
        Owner.Destroy();
        left?.Invoke();
    }

    private void Close()
    {
        var screen = Run.Get<PlaybackScreen>();
        if (ReferenceEquals(screen.Overlay, Overlay)) { screen.Host = null; screen.Overlay = null; }
        host?.Dispose();
        checker?.Dispose();
        host = checker = null;
    }

    protected override void OnDestroyed() => Close();

    protected override void OnUpdate()
    {
        var input = Run.Input;
        if (input.WasPressed(Key.Space)) TogglePause();
        if (input.WasPressed(Key.Left)) Jump(-JumpSeconds);
        if (input.WasPressed(Key.Right)) Jump(JumpSeconds);
        if (input.WasPressed(Key.C)) NextView();
        if (input.WasPressed(Key.D1)) SetSpeed(Speeds[0]);
        if (input.WasPressed(Key.D2)) SetSpeed(Speeds[1]);
        if (input.WasPressed(Key.D3)) SetSpeed(Speeds[2]);
        long t0 = Stopwatch.GetTimestamp();
        switch (State)
        {
            case Phase.Checking: Check(t0); break;
            case Phase.Preparing: ToDriveStart(t0); break;
            case Phase.Watching: Watch(t0); break;
        }
    }

    private bool InBudget(long t0) => Stopwatch.GetElapsedTime(t0).TotalMilliseconds < StepBudgetMs;

    private void Check(long t0)
    {
        var c = checker!;
        while (!c.Finished && InBudget(t0)) c.Step();
        if (!c.Finished) return;
        checker = null;
        if (c.State == ReplayHost.Outcome.Reproduced) Prepare();
        else Refuse(c.State == ReplayHost.Outcome.Damaged
            ? $"This replay is damaged: {c.Problem}."
            : $"This replay does not play back as it was recorded: {c.Problem}.");
        c.Dispose();
    }

    private void ToDriveStart(long t0)
    {
        var h = host!;
        while (!h.Finished && !DriveStarted(h) && InBudget(t0)) h.Step();
        if (h.Finished && h.State != ReplayHost.Outcome.Reproduced) { Refuse($"This replay does not play back the same: {h.Problem}."); return; }
        if (!DriveStarted(h) && !h.Finished) return;
        from = at = shownFrom = h.SecondsPlayed;
        State = Phase.Watching;
    }

    private static bool DriveStarted(ReplayHost h)
    {
        using (h.Run.Enter()) return h.Run.Instance<ModeController>() is { DriveStarted: true };
    }

    private void Watch(long t0)
    {
        if (Playing) at = Math.Min(replay.Seconds, at + Clock.UnscaledDeltaTime * speed);
        if (shownFrom > at + 1e-6)
        {
            // Back in time, before the frame on the screen began: the run is played again from its
            // start, unseen, up to there.
            Prepare();
        }
        var h = host!;
        while (!h.Finished && h.SecondsPlayed < at - 1e-6 && InBudget(t0))
        {
            shownFrom = h.SecondsPlayed;
            h.Step();
        }
        if (h.Finished && h.State != ReplayHost.Outcome.Reproduced) { Refuse($"This replay does not play back the same: {h.Problem}."); return; }
        if (h.Finished) at = Math.Min(at, h.SecondsPlayed);
        if (Playing && at >= replay.Seconds - 1e-6) Playing = false;
    }

    private void Refuse(string why)
    {
        State = Phase.Refused;
        Problem = why;
        Playing = false;
        Run.Log.Warning($"replay: {why}");
        var screen = Run.Get<PlaybackScreen>();
        host?.Dispose();
        host = null;
        screen.Host = null;
    }

    /// <summary>Seconds of the recording the run on the screen is behind the timeline (it catches up a few milliseconds a frame).</summary>
    public double Behind => State == Phase.Watching && host is { Finished: false } h ? Math.Max(0, at - 1e-6 - h.SecondsPlayed) : 0;

    /// <summary>True while the playback is behind where it should be by more than a frame or two (a seek in progress).</summary>
    public bool CatchingUp => State == Phase.Preparing || State == Phase.Checking || Behind > 0.1;

    /// <summary>How far the unseen check has come, 0 to 1.</summary>
    public double CheckProgress => checker is { } c ? Math.Clamp(c.SecondsPlayed / Math.Max(0.001, replay.Seconds), 0, 1) : 1;

    protected override void OnLateUpdate()
    {
        if (host is not { } h || camera is null) return;
        using (h.Run.Enter())
        {
            if (h.Run.Instance<ModeController>() is not { } c || c.cars.Count == 0) return;
            float played = (float)Math.Max(0, h.SecondsPlayed - cameraAt);
            cameraAt = h.SecondsPlayed;
            var (eye, look, fov) = cameras.Pose(View, c.Car, c.CarBody, Clock.UnscaledDeltaTime, played);
            camera.Owner.SetPose(eye, look);
            camera.FieldOfView = fov;
        }
    }

    /// <summary>The replay's level, as the title of its screen says it.</summary>
    public string Title => NameOf(replay.Scene, replay.Level);

    public static string NameOf(string scene, int level) => scene switch
    {
        Scenes.SceneNames.Gameplay => $"Lesson {level + 1}",
        Scenes.SceneNames.CarParking => $"Car park {level + 1}",
        Scenes.SceneNames.CarDrifting => $"Drift course {level + 1}",
        _ => scene,
    };
}
