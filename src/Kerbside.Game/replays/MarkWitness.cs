using System.Globalization;
using Kerbside.Game.Drift;
using Kerbside.Game.Lang;
using Kerbside.Game.Levels;
using Kerbside.Game.Rules;
using Kerbside.Platform.Engine;

namespace Kerbside.Game.Replays;

/// <summary>
/// On the player's cars of every mode scene: notes in the run's <see cref="RunMarks"/> what the rules do
/// not write down, as the rule script meets it. A crash into a marked body of a car park, a checkpoint of
/// the driving school or a drift course, the bay reached, the car park's failure with its cause, and
/// each drift chain once it is banked, with the score it banked. It only watches, in the same events and
/// the same modes the rules act in.
/// </summary>
public sealed class MarkWitness : Component
{
    private ModeController? controller;
    private RunMarks? marks;
    private DriftManager? drift;
    private int crashes, checkpoints;
    private bool offsite, failed, bay;

    // The drift chain going on: the scene time it started, its highest multiplier, the total before it.
    private double chainStart = -1;
    private float chainFactor, banked;

    private ModeController? Controller => controller ??= Run.Instance<ModeController>();

    private RunMarks? Marks => marks ??= Controller?.GetComponent<RunMarks>();

    protected override void OnStart()
    {
        if (Controller is { } c) c.Failed += NoteFailure;
        drift = GetComponent<DriftManager>();
    }

    protected override void OnDestroyed()
    {
        if (controller is not null) controller.Failed -= NoteFailure;
    }

    protected override void OnCollisionStarted(SceneObject other)
    {
        if (other.Tag != VolumeTags.hit_fail || Controller is not carparking || Marks is not { } m) return;
        crashes++;
        m.Note(MarkKind.Crash, Texts.Format("marks.crash", ("n", Texts.Number(crashes))));
    }

    protected override void OnTriggerEntered(SceneObject other)
    {
        if (Marks is not { } m) return;
        switch (other.Tag)
        {
            case VolumeTags.checkpoint_trigger when Controller is gameplay:
            case VolumeTags.checkpoint_drift when Controller is cardrifting:
                checkpoints++;
                m.Note(MarkKind.Checkpoint, Texts.Format("marks.checkpoint", ("n", Texts.Number(checkpoints))), PlaceKey(other), drift?.totalScore ?? 0);
                break;
            case VolumeTags.car_parking when Controller is carparking && !bay:
                bay = true;
                m.Note(MarkKind.Checkpoint, Texts.Get("marks.bay"), BayKey);
                break;
            case VolumeTags.levelfail when Controller is carparking:
                offsite = true;
                break;
        }
    }

    /// <summary>The key of the mark made at the bay: a car park has one.</summary>
    public const string BayKey = "bay";

    /// <summary>A volume's place on the ground as a key: the same gate of the same level in any run.</summary>
    private static string PlaceKey(SceneObject volume)
    {
        var p = volume.Position;
        return string.Create(CultureInfo.InvariantCulture, $"{p.X:0.0},{p.Z:0.0}");
    }

    private void NoteFailure()
    {
        if (failed || Controller is not { } c || !c.cars.Contains(Owner) || Marks is not { } m) return;
        failed = true;
        // The crash that failed the run is counted before the failure, in the same step.
        m.Note(MarkKind.Fail, Texts.Get(offsite && crashes < playerscript.CrashLimit ? "marks.fail.offsite" : "marks.fail.crashes"));
    }

    protected override void OnLateUpdate()
    {
        if (drift is null || Marks is not { } m) return;
        // A chain starts when the scorer says a drift is on, and counts once its score is banked.
        if (drift.isDrifting)
        {
            if (chainStart < 0) { chainStart = Clock.SceneTime; chainFactor = 0; }
            chainFactor = MathF.Max(chainFactor, drift.driftFactor);
        }
        if (drift.totalScore > banked)
        {
            float score = drift.totalScore - banked;
            banked = drift.totalScore;
            m.NoteAt(chainStart < 0 ? Clock.SceneTime : chainStart, MarkKind.Drift, ChainWords(score, chainFactor), score: score);
            // A drift taken up again before the banked one had cleared goes on as a chain of its own.
            chainStart = drift.isDrifting ? Clock.SceneTime : -1;
            chainFactor = drift.isDrifting ? drift.driftFactor : 0;
        }
    }

    /// <summary>"Drift: 1,204 points at up to ×3.4".</summary>
    public static string ChainWords(float score, float factor) =>
        Texts.Format("marks.drift", ("score", Texts.Number((long)MathF.Round(score))), ("factor", Texts.Number(Math.Max(1f, factor), 1)));
}
