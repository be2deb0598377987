using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;

namespace Kerbside.Game.Scenes.Drift;

/// <summary>
/// Keeps a drift-course pole standing still on its foot: a tall thin body rocks on its contact with
/// the ground for a while after it is placed, so until a moving body first touches it the pole's spin
/// is damped hard. From the first touch on it has its own damping and falls like any other body.
/// </summary>
public sealed class PoleStand : Component
{
    /// <summary>Angular drag while standing, per second: strong enough that no wobble outlives a few steps.</summary>
    public const float StandingDrag = 25f;

    private float ownDrag;
    private bool hit;

    protected override void OnCreate()
    {
        if (GetComponent<Rigidbody>() is not { } body) return;
        ownDrag = body.AngularDrag;
        body.AngularDrag = StandingDrag;
    }

    protected override void OnCollisionStarted(SceneObject other)
    {
        // The ground and the other scenery are static: only a body that moves frees the pole.
        if (hit || MovingBody(other) is null) return;
        hit = true;
        if (GetComponent<Rigidbody>() is { } body) body.AngularDrag = ownDrag;
    }

    /// <summary>The body an object moves with: its own, or its nearest ancestor's; none for scenery.</summary>
    private static Rigidbody? MovingBody(SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.GetComponent<Rigidbody>() is { IsStatic: false } body) return body;
        return null;
    }
}
