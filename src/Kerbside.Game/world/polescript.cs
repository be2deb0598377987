using Kerbside.Game.Levels;
using Kerbside.Platform.Engine;

namespace Kerbside.Game.World;

/// <summary>
/// On a drift-course pole: every time it enters a fall volume, both falling sounds play. The ground
/// round a pole is laid with several fall volumes side by side, and one fall crosses from one into the
/// next, or bounces out and back in: that is still the one fall, so the sounds wait until the pole has
/// been out of them all for a moment.
/// </summary>
public sealed class polescript : Component
{
    /// <summary>Game seconds out of every fall volume after which an entry is a fall of its own.</summary>
    public const float SameFallSeconds = 0.6f;

    private bool warned;
    private readonly HashSet<SceneObject> inside = new(ReferenceEqualityComparer.Instance);
    private double outSince = double.NegativeInfinity;

    protected override void OnTriggerLeft(SceneObject other)
    {
        if (other.Tag != WorldTags.polefall || !inside.Remove(other)) return;
        if (inside.Count == 0) outSince = Clock.GameTime;
    }

    protected override void OnTriggerEntered(SceneObject other)
    {
        if (other.Tag != WorldTags.polefall) return;
        inside.RemoveWhere(o => !o.ActiveInHierarchy); // a hidden volume says nothing more, not even "left"
        // Into the same volume anew (its "left" never came), or into one after a while out of them all: a fall of its own.
        bool first = inside.Contains(other) || (inside.Count == 0 && Clock.GameTime - outSince >= SameFallSeconds);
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
