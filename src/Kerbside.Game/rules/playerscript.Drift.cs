using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;

namespace Kerbside.Game.Rules;

// Drift-course volumes: obstacles knocked over and the checkpoints that pay.
public sealed partial class playerscript
{
    /// <summary>Seconds the checkpoint panel stays up.</summary>
    public const float CheckpointPanelSeconds = 1.5f;

    /// <summary>Not used up: the first two children fall from the first entry on, and every entry sounds.</summary>
    private void KnockOver(SceneObject volume)
    {
        if (Mode<cardrifting>(volume.Tag) is not { } drift) return;
        for (int i = 0; i < Math.Min(2, volume.ChildCount); i++)
        {
            if (volume.GetChild(i).GetComponent<Rigidbody>() is not { } body) continue;
            body.UseGravity = true;
            body.IsKinematic = false;
        }
        drift.sound1.Play();
    }

    private void DriftCheckpoint(SceneObject volume)
    {
        if (Mode<cardrifting>(volume.Tag) is not { } drift) return;
        volume.SetActive(false);
        drift.checkpoint_sound.Play();
        ProgressRules.DriftCheckpoint(Run.Prefs);
        drift.checkpoint_panel.SetActive(true);
        Schedule(nameof(checkpoint_panel_delay), CheckpointPanelSeconds);
    }

    public void checkpoint_panel_delay() =>
        Mode<cardrifting>(nameof(checkpoint_panel_delay))?.checkpoint_panel.SetActive(false);
}
