using System.Numerics;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Replays;
using Kerbside.Platform.Vehicle;
using Kerbside.Platform.Visuals;

namespace Kerbside.Game.Replays;

/// <summary>
/// The ghost of the level's best run: a see-through car that drives that run beside the player, second
/// for second from the moment each could first drive. It is only looked at: no body, no collider, no
/// tag, so it hits nothing, triggers nothing and no rule or map sees it. The best run is played unseen
/// in a replay host of its own, on a thread of its own from the start of the level (a run of its own,
/// sharing nothing with the player's), its car's way kept; the ghost shows once that run has played to
/// its end and come out as it was recorded (a run from another simulation is refused and moved aside
/// instead). Played in a frame's spare milliseconds it would come a long way into the level on a slow
/// renderer; on its own thread it is ready within a second or two, mostly under the opening. The
/// pause panel switches it on and off (<see cref="PlayerSettings.GhostKey"/>). There is no ghost in a
/// replay.
/// </summary>
public sealed class GhostCar : Component
{
    /// <summary>How see-through the ghost is: its opacity, 0 to 1.</summary>
    public const float Opacity = 0.5f;

    /// <summary>Distances from the player's car, metres, within which the ghost fades, and at which it is gone.</summary>
    public const float FadeFrom = 5f, GoneAt = 1.5f;

    /// <summary>The ghost's paint: a pale blue, whatever the car.</summary>
    public static readonly Rgba Paint = Rgba.Hex("#a8dcff");

    /// <summary>Seconds the ghost stays at its run's end before it fades.</summary>
    public const float LingerSeconds = 2f;

    private readonly record struct Pose(float Time, Vector3 Position, Quaternion Rotation, float Steer, float Roll, Vector4 Drop, bool Brake);

    /// <summary>What the unseen play of the best run came to: its car's way, and how it ended.</summary>
    private sealed record Played(List<Pose> Track, ReplayHost.Outcome State, string? Problem);

    private ModeController controller = null!;
    private Task<Played>? unseen;
    private bool taken;
    private volatile bool leaving;
    private List<Pose> track = new();
    private Visual visual = null!;
    private CarLook look = null!;

    /// <summary>The ghost's way is known and checked: it can be shown.</summary>
    public bool Ready { get; private set; }

    /// <summary>There is a best run of this level to race (the pause panel offers the switch then).</summary>
    public bool HasRun { get; private set; }

    /// <summary>Shown now.</summary>
    public bool Showing => visual.Enabled;

    /// <summary>The unseen play of the best run, while it goes on and once it has ended (nothing when there is no best run).</summary>
    public Task? UnseenPlay => unseen;

    internal void Setup(ModeController c, Visual v, CarLook l)
    {
        controller = c;
        visual = v;
        look = l;
    }

    protected override void OnStart()
    {
        visual.Enabled = false;
        if (Run.Tape.IsPlayback) return;
        var best = Run.Get<LevelRuns>().Best.Get(controller.Traits.SceneName, controller.levels_no);
        if (best is null) return;
        HasRun = true;
        look.Model = controller.cars.Count > best.Car && controller.cars[best.Car].GetComponent<CarLook>() is { } l ? l.Model : look.Model;
        unseen = Task.Factory.StartNew(() => PlayUnseen(best), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    // The thread stops at its next frame and puts its run away itself.
    protected override void OnDestroyed() => leaving = true;

    protected override void OnLateUpdate()
    {
        if (!taken && unseen is { IsCompleted: true } done)
        {
            taken = true;
            Take(done);
        }
        bool show = Ready && PlayerSettings.GhostOn(Run.Prefs) && controller.DriveStarted;
        if (show)
        {
            float t = (float)(Clock.SceneTime - controller.DriveStartTime);
            show = t <= track[^1].Time + LingerSeconds && Place(t);
        }
        if (show)
        {
            // Faded as the player's car comes up to it, so it never hides the car being driven.
            float d = Vector3.Distance(Owner.Position, controller.Car.Position);
            visual.Opacity = Opacity * Math.Clamp((d - GoneAt) / (FadeFrom - GoneAt), 0f, 1f);
        }
        if (visual.Enabled != show) visual.Enabled = show;
    }

    /// <summary>
    /// Plays the best run to its end in a replay host of its own, on the thread it is called on, keeping
    /// its car's way from the moment it could first drive. Touches nothing of this scene's run.
    /// </summary>
    private Played PlayUnseen(Replay best)
    {
        var way = new List<Pose>(best.FrameCount);
        using var h = new ReplayHost(new KerbsideGame(), best, new DiagnosticLog());
        double driveStart = -1;
        h.Start();
        while (!leaving && h.Step())
        {
            using (h.Run.Enter())
            {
                if (h.Run.Instance<ModeController>() is not { DriveStarted: true } c) continue;
                if (driveStart < 0) driveStart = c.DriveStartTime;
                var car = c.Car;
                var l = car.GetComponent<CarLook>();
                way.Add(new Pose((float)(h.Run.Clock.SceneTime - driveStart), car.Position, car.Rotation,
                    l?.SteerAngle ?? 0, l?.WheelRoll ?? 0, l?.WheelDrop ?? Vector4.Zero, l?.BrakeLamps ?? false));
            }
        }
        return new Played(way, h.State, h.Problem);
    }

    /// <summary>Takes the way of the unseen play once it has ended: the ghost is ready, or its run is refused.</summary>
    private void Take(Task<Played> done)
    {
        if (done.IsFaulted)
        {
            HasRun = false;
            Run.Log.Warning($"replay: the best run of {ReplayTheatre.NameOf(controller.Traits.SceneName, controller.levels_no)} could not be played for its ghost: {done.Exception?.InnerException?.Message}");
            return;
        }
        var played = done.Result;
        if (played.State == ReplayHost.Outcome.Reproduced && played.Track.Count > 0)
        {
            track = played.Track;
            Ready = true;
            return;
        }
        HasRun = false;
        Run.Get<LevelRuns>().Best.Refuse(controller.Traits.SceneName, controller.levels_no,
            $"it does not play back the same on this build ({played.Problem})");
    }

    /// <summary>Puts the ghost where its run's car was <paramref name="t"/> seconds after it could first drive.</summary>
    private bool Place(float t)
    {
        if (track.Count == 0) return false;
        int hi = track.Count - 1;
        if (t >= track[hi].Time) { Show(track[hi], track[hi], 0); return true; }
        int lo = 0;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (track[mid].Time <= t) lo = mid; else hi = mid;
        }
        var a = track[lo];
        var b = track[hi];
        float span = b.Time - a.Time;
        Show(a, b, span > 1e-6f ? Math.Clamp((t - a.Time) / span, 0f, 1f) : 0f);
        return true;
    }

    private void Show(in Pose a, in Pose b, float f)
    {
        Owner.SetPose(Vector3.Lerp(a.Position, b.Position, f), Quaternion.Slerp(a.Rotation, b.Rotation, f));
        look.SteerAngle = a.Steer + (b.Steer - a.Steer) * f;
        look.WheelRoll = b.Roll;
        look.WheelDrop = Vector4.Lerp(a.Drop, b.Drop, f);
        look.BrakeLamps = b.Brake;
    }

    /// <summary>Makes the ghost car in a scene (hidden until it has a run to drive).</summary>
    public static GhostCar Build(Scene s, ModeController c)
    {
        var o = s.CreateObject("ghost car");
        var v = o.AddComponent<Visual>();
        v.Shape = Shape.Car;
        v.Opacity = Opacity;
        v.CastShadow = false;
        v.Enabled = false;
        var l = o.AddComponent<CarLook>();
        l.Paint = Paint;
        var g = o.AddComponent<GhostCar>();
        g.Setup(c, v, l);
        return g;
    }

    /// <summary>The pause panel's switch.</summary>
    public void Toggle() => Run.Prefs.SetInt(PlayerSettings.GhostKey, PlayerSettings.GhostOn(Run.Prefs) ? 0 : 1);
}

/// <summary>The pause panel's ghost switch: shown when there is a ghost to race, its text and mark saying whether it is on.</summary>
public sealed class GhostSwitchView : Component
{
    public GhostCar Ghost { get; set; } = null!;
    public Platform.UI.Button Button { get; set; } = null!;

    protected override void OnLateUpdate()
    {
        Button.Enabled = Ghost.HasRun;
        bool on = PlayerSettings.GhostOn(Run.Prefs);
        Button.Text = Lang.Texts.Get(on ? "ghost.on" : "ghost.off");
        Button.Icon = on ? Platform.UI.IconKind.Check : Platform.UI.IconKind.Close;
    }
}
