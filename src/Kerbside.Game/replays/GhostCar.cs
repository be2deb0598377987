using System.Diagnostics;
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
/// in a replay host of its own at the start of the level, a few milliseconds a frame, its car's way
/// kept; the ghost shows once that run has played to its end and come out as it was recorded (a run
/// from another simulation is refused and moved aside instead). The pause panel switches it on and off
/// (<see cref="PlayerSettings.GhostKey"/>). There is no ghost in a replay.
/// </summary>
public sealed class GhostCar : Component
{
    /// <summary>How see-through the ghost is: its opacity, 0 to 1.</summary>
    public const float Opacity = 0.5f;

    /// <summary>Distances from the player's car, metres, within which the ghost fades, and at which it is gone.</summary>
    public const float FadeFrom = 5f, GoneAt = 1.5f;

    /// <summary>The ghost's paint: a pale blue, whatever the car.</summary>
    public static readonly Rgba Paint = Rgba.Hex("#a8dcff");

    /// <summary>Milliseconds a frame the best run may take to play unseen, while the player drives and while an opening runs.</summary>
    public const double DrivingBudgetMs = 3, OpeningBudgetMs = 8;

    /// <summary>Seconds the ghost stays at its run's end before it fades.</summary>
    public const float LingerSeconds = 2f;

    private readonly record struct Pose(float Time, Vector3 Position, Quaternion Rotation, float Steer, float Roll, Vector4 Drop, bool Brake);

    private ModeController controller = null!;
    private ReplayHost? host;
    private List<Pose> track = new();
    private double hostDriveStart = -1;
    private Visual visual = null!;
    private CarLook look = null!;

    /// <summary>The ghost's way is known and checked: it can be shown.</summary>
    public bool Ready { get; private set; }

    /// <summary>There is a best run of this level to race (the pause panel offers the switch then).</summary>
    public bool HasRun { get; private set; }

    /// <summary>Shown now.</summary>
    public bool Showing => visual.Enabled;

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
        track = new List<Pose>(best.FrameCount);
        host = new ReplayHost(new KerbsideGame(), best, new DiagnosticLog());
        host.Start();
    }

    protected override void OnDestroyed()
    {
        host?.Dispose();
        host = null;
    }

    protected override void OnLateUpdate()
    {
        if (host is not null) PlayAhead(controller.DriveStarted ? DrivingBudgetMs : OpeningBudgetMs);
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

    /// <summary>Plays more of the best run unseen, keeping its car's way from the moment it could first drive.</summary>
    private void PlayAhead(double budgetMs)
    {
        long t0 = Stopwatch.GetTimestamp();
        var h = host!;
        while (!h.Finished && Stopwatch.GetElapsedTime(t0).TotalMilliseconds < budgetMs)
        {
            h.Step();
            using (h.Run.Enter())
            {
                if (h.Run.Instance<ModeController>() is not { } c || !c.DriveStarted) continue;
                if (hostDriveStart < 0) hostDriveStart = c.DriveStartTime;
                var car = c.Car;
                var l = car.GetComponent<CarLook>();
                track.Add(new Pose((float)(h.Run.Clock.SceneTime - hostDriveStart), car.Position, car.Rotation,
                    l?.SteerAngle ?? 0, l?.WheelRoll ?? 0, l?.WheelDrop ?? Vector4.Zero, l?.BrakeLamps ?? false));
            }
        }
        if (!h.Finished) return;
        host = null;
        if (h.State == ReplayHost.Outcome.Reproduced && track.Count > 0) Ready = true;
        else
        {
            HasRun = false;
            Run.Get<LevelRuns>().Best.Refuse(controller.Traits.SceneName, controller.levels_no,
                $"it does not play back the same on this build ({h.Problem})");
            track.Clear();
        }
        h.Dispose();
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
        Button.Text = on ? "Ghost on" : "Ghost off";
        Button.Icon = on ? Platform.UI.IconKind.Check : Platform.UI.IconKind.Close;
    }
}
