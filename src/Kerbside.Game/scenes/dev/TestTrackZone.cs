using Kerbside.Platform.Engine;

namespace Kerbside.Game.Scenes.Dev;

/// <summary>The test track's trigger zone: logs "entered" and "left" as bodies come and go.</summary>
public sealed class TestTrackZone : Component
{
    public int Entered { get; private set; }
    public int Left { get; private set; }

    protected override void OnTriggerEntered(SceneObject other)
    {
        Entered++;
        Log.Info("entered");
    }

    protected override void OnTriggerLeft(SceneObject other)
    {
        Left++;
        Log.Info("left");
    }
}
