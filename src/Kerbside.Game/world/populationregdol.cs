using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;
using Kerbside.Platform.Visuals;
using Kerbside.Platform.Waypoints;

namespace Kerbside.Game.World;

/// <summary>
/// On a body that runs into pedestrians: a pedestrian it touches falls under physics for 8 s, then
/// walks on from wherever it lies. The routine is this object's, so hiding it ends the routine early
/// and leaves the pedestrian down.
/// </summary>
public sealed class populationregdol : Component
{
    /// <summary>Seconds of game time a pedestrian stays down.</summary>
    public const float DownSeconds = 8f;

    protected override void OnCollisionStarted(SceneObject other)
    {
        if (other.Tag != WorldTags.ENEMIES) return;
        StartRoutine(DisableComponentsTemporarily(other));
    }

    /// <summary>
    /// A body moved along a path (a traffic car) touches a pedestrian, who is moved the same way, through
    /// a sensor round its hull: two such bodies never collide. A pedestrian already down is left to lie.
    /// </summary>
    protected override void OnTriggerEntered(SceneObject other)
    {
        if (other.Tag != WorldTags.ENEMIES) return;
        if (other.GetComponent<Rigidbody>() is { IsKinematic: false }) return;
        StartRoutine(DisableComponentsTemporarily(other));
    }

    /// <summary>Every hit starts its own routine; the first to end restores the pedestrian.</summary>
    public IEnumerator<Wait> DisableComponentsTemporarily(SceneObject pedestrian)
    {
        var body = pedestrian.GetComponent<Rigidbody>();
        var animation = pedestrian.GetComponent<Animation>();
        var follower = pedestrian.GetComponent<PathFollower>();
        if (body is not null) body.IsKinematic = false;
        if (animation is not null) animation.Enabled = false;
        if (follower is not null) follower.Enabled = false;
        yield return Wait.GameSeconds(DownSeconds);
        if (animation is not null) animation.Enabled = true;
        if (body is not null) body.IsKinematic = true;
        if (follower is not null) follower.Enabled = true;
    }
}
