using Kerbside.Game.Levels;
using Kerbside.Platform.Engine;

namespace Kerbside.Game.World;

/// <summary>
/// On a drift-course pole: every time it enters a fall volume, both falling sounds play. The ground
/// round a pole is laid with several fall volumes side by side (a pinwheel that leaves its foot bare),
/// which together are the pole's one fall volume: a pole lying across two of them, or rolling from one
/// into the next, has not entered anew. So the pole keeps a latch: set when it enters while outside them
/// all, reset only when it has left every one of them. A pole that leaves and comes back plays both
/// sounds again, however soon.
/// </summary>
public sealed class polescript : Component
{
    private bool warned;
    private readonly HashSet<SceneObject> inside = new(ReferenceEqualityComparer.Instance);

    protected override void OnTriggerLeft(SceneObject other)
    {
        if (other.Tag != WorldTags.polefall) return;
        inside.Remove(other);
    }

    protected override void OnTriggerEntered(SceneObject other)
    {
        if (other.Tag != WorldTags.polefall) return;
        inside.RemoveWhere(o => !o.ActiveInHierarchy); // a hidden volume says nothing more, not even "left"
        // Into the same volume anew (its "left" never came), or from outside them all: an entry of its own.
        bool entry = inside.Contains(other) || inside.Count == 0;
        inside.Add(other);
        if (!entry) return;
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
