using System.Numerics;
using Kerbside.Game.Drift;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Physics;
using Kerbside.Platform.UI;

namespace Kerbside.Tests.Drift;

/// <summary>What the scorer looked like at the end of one frame.</summary>
public readonly record struct DriftSample(
    long Frame, double RealTime, double GameTime, float DeltaTime,
    bool Sliding, bool RequestDue, bool IsDrifting, float Factor, float Score, float Total,
    bool DisplayShown, Rgba ScoreColor, bool HandleHeld);

/// <summary>
/// A drift car in a small scene: a scripted body, the scorer with its labels and display, and a recorder
/// that runs before the scorer (setting the velocity) and after the timers (sampling the state).
/// </summary>
public sealed class DriftRig : IDisposable
{
    /// <summary>A clear drift: 20 m/s at 30° to the heading (measures about 28.6°).</summary>
    public static readonly Vector3 Slide = 20f * new Vector3(MathF.Sin(30f * MathUtil.Deg2Rad), 0f, MathF.Cos(30f * MathUtil.Deg2Rad));

    /// <summary>Fast and straight: no drift.</summary>
    public static readonly Vector3 Straight = new(0f, 0f, 20f);

    private DriftRig() { }

    public HeadlessHost Host { get; private set; } = null!;
    public DriftManager Scorer { get; private set; } = null!;
    public Rigidbody Body { get; private set; } = null!;
    public SceneObject Display { get; private set; } = null!;
    public Label Total { get; private set; } = null!;
    public Label Current { get; private set; } = null!;
    public Label Factor { get; private set; } = null!;
    public Label Angle { get; private set; } = null!;
    private Recorder recorder = null!;

    public IReadOnlyList<DriftSample> Samples => recorder.Samples;
    public DriftSample Last => recorder.Samples[^1];

    public static DriftRig Build(Action<DriftManager>? configure = null, Quaternion? carRotation = null)
    {
        var rig = new DriftRig();
        rig.Host = FixtureGame.Host(s =>
        {
            var car = s.CreateObject("car");
            car.Rotation = carRotation ?? Quaternion.Identity;
            // Attached first so that it sets the velocity before the scorer reads it.
            rig.recorder = car.AddComponent<Recorder>();
            rig.Body = car.AddComponent<Rigidbody>();
            rig.Body.UseGravity = false;
            rig.Body.IsKinematic = true;

            var hud = s.CreateObject("hud");
            rig.Display = s.CreateObject("drift display", hud);
            rig.Current = s.CreateObject("current", rig.Display).AddComponent<Label>();
            rig.Factor = s.CreateObject("factor", rig.Display).AddComponent<Label>();
            rig.Total = s.CreateObject("total", hud).AddComponent<Label>();
            rig.Angle = s.CreateObject("angle", hud).AddComponent<Label>();

            var scorer = car.AddComponent<DriftManager>();
            scorer.playerRB = rig.Body;
            scorer.totalScoreText = rig.Total;
            scorer.currentScoreText = rig.Current;
            scorer.factorText = rig.Factor;
            scorer.driftAngleText = rig.Angle;
            scorer.driftingObject = rig.Display;
            scorer.nearStopColor = Rgba.Hex("#ffaa00");
            scorer.driftEndedColor = Rgba.Hex("#00aa00");
            rig.Scorer = scorer;
            rig.recorder.Scorer = scorer;
            configure?.Invoke(scorer);
        });
        return rig;
    }

    /// <summary>The velocity the body has from the next frame on; <paramref name="sliding"/> says whether the test means it as a drift.</summary>
    public void Set(Vector3 velocity, bool sliding)
    {
        recorder.Velocity = velocity;
        recorder.Sliding = sliding;
    }

    public void Drive(Vector3 velocity, bool sliding, double gameSeconds)
    {
        Set(velocity, sliding);
        Host.RunGameSeconds(gameSeconds);
    }

    public void DriveFrames(Vector3 velocity, bool sliding, int frames)
    {
        Set(velocity, sliding);
        Host.RunFrames(frames);
    }

    public float TimeScale
    {
        set { using (Host.Run.Enter()) Host.Run.Clock.TimeScale = value; }
    }

    public void Dispose() => Host.Dispose();

    private sealed class Recorder : Component
    {
        public DriftManager Scorer = null!;
        public Vector3 Velocity;
        public bool Sliding;
        public readonly List<DriftSample> Samples = new();
        private bool requestDue;

        protected override void OnUpdate()
        {
            GetComponent<Rigidbody>()!.LinearVelocity = Velocity;
            // The scorer asks for a start on a sliding frame with no drift on, or with a stop routine held.
            requestDue = Sliding && Scorer.Enabled && (!Scorer.isDrifting || Scorer.stopDriftingRoutine is not null);
        }

        protected override void OnLateUpdate() => Samples.Add(new DriftSample(
            Clock.FrameCount, Clock.RealTime, Clock.GameTime, Clock.DeltaTime,
            Sliding, requestDue, Scorer.isDrifting, Scorer.driftFactor, Scorer.currentScore, Scorer.totalScore,
            Scorer.driftingObject.ActiveSelf, Scorer.currentScoreText?.Color ?? Rgba.Clear, Scorer.stopDriftingRoutine is not null));
    }
}
