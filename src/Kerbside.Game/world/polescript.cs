using Kerbside.Game.Levels;
using Kerbside.Platform.Engine;

namespace Kerbside.Game.World;

/// <summary>On a drift-course pole: every time it enters a fall volume, both falling sounds play.</summary>
public sealed class polescript : Component
{
    private bool warned;

    protected override void OnTriggerEntered(SceneObject other)
    {
        if (other.Tag != WorldTags.polefall) return;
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
