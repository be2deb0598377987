using Kerbside.Game.Levels;
using Kerbside.Platform.Engine;

namespace Kerbside.Game.World;

/// <summary>
/// On a drift-course pole: every time it enters a fall volume, both falling sounds play. The ground
/// round a pole is laid with several fall volumes side by side, and one fall can cross from one into
/// the next: that is still the one fall, so the sounds wait until the pole has left them all.
/// </summary>
public sealed class polescript : Component
{
    private bool warned;
    private readonly HashSet<SceneObject> inside = new(ReferenceEqualityComparer.Instance);

    protected override void OnTriggerLeft(SceneObject other)
    {
        if (other.Tag == WorldTags.polefall) inside.Remove(other);
    }

    protected override void OnTriggerEntered(SceneObject other)
    {
        if (other.Tag != WorldTags.polefall) return;
        inside.RemoveWhere(o => !o.ActiveInHierarchy); // a hidden volume says nothing more, not even "left"
        // Into a volume of its own after leaving the others, or into the same one anew: a fall of its own.
        bool first = inside.Count == 0 || inside.Contains(other);
        inside.Add(other);
        if (!first) return;
        if (Run.Instance<cardrifting>() is not { } drift)
        {
            if (!warned) Log.Warning("polescript: this scene has no cardrifting controller; the pole is silent.");
            warned = true; // once is enough
            return;
        }
        drift.sound2.Play();
        drift.sound3.Play();
    }
}
