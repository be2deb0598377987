using System.Numerics;
using Kerbside.Game.Levels;
using Kerbside.Platform.Engine;

namespace Kerbside.Game.Scenes.Parking;

/// <summary>
/// The floating arrow over the target bay (the parking controller's target marker): it bobs and turns so
/// that it is seen from across the car park, and steps aside once the car is nearly in the bay, so that
/// it does not hide the lines from the high view.
/// </summary>
public sealed class BayMarker : Component
{
    /// <summary>Height of the arrow above the bay, metres, and how far it bobs up and down.</summary>
    public const float Height = 3.2f, Bob = 0.35f;

    /// <summary>Bobs per second, and turn, degrees per second.</summary>
    public const float BobRate = 0.7f, TurnRate = 60f;

    /// <summary>Within this distance of the bay's middle, metres, the arrow is hidden.</summary>
    public const float HideWithin = 3f;

    public SceneObject Arrow { get; set; } = null!;

    private float phase;

    protected override void OnUpdate()
    {
        phase += Clock.DeltaTime;
        var car = Run.Instance<carparking>() is { cars.Count: > 0 } p ? p.Car : null;
        bool near = car is not null && Vector2.Distance(new(car.Position.X, car.Position.Z), new(Owner.Position.X, Owner.Position.Z)) < HideWithin;
        Arrow.SetActive(!near);
        Arrow.LocalPosition = new Vector3(0, Height + Bob * MathF.Sin(phase * BobRate * MathF.Tau), 0);
        // The cone points down: half a turn about x, then the slow turn about the vertical.
        Arrow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, phase * TurnRate * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
    }
}
