using Kerbside.Platform.Engine;

namespace Kerbside.Game.Garage;

// Gliding between the viewpoints of the ring.
public sealed partial class Camera_mover_garage
{
    public void MoveToNextPosition()
    {
        if (isMoving || cameraPositions is not { Length: > 0 } ring) return;
        StartRoutine(MoveCameraSmooth(ring[(currentIndex + 1) % ring.Length]));
    }

    public void MoveToPreviousPosition()
    {
        if (isMoving || cameraPositions is not { Length: > 0 } ring) return;
        StartRoutine(MoveCameraSmooth(ring[(currentIndex + ring.Length - 1) % ring.Length]));
    }

    /// <summary>
    /// Glides to <paramref name="destination"/> over <see cref="transitionDuration"/>, reading its pose
    /// afresh every step so that a moving viewpoint is followed. The first step runs within the request.
    /// </summary>
    public IEnumerator<Wait> MoveCameraSmooth(SceneObject destination)
    {
        isMoving = true;
        float elapsed = 0f;
        var startPosition = Owner.Position;
        var startRotation = Owner.Rotation;
        while (elapsed < transitionDuration)
        {
            elapsed += Clock.DeltaTime;
            float t = MathUtil.Clamp01(elapsed / transitionDuration);
            Owner.Position = startPosition + (destination.Position - startPosition) * t;
            Owner.Rotation = MathUtil.Nlerp(startRotation, destination.Rotation, t);
            yield return Wait.Frame;
        }
        Owner.SetPose(destination.Position, destination.Rotation);
        int reached = cameraPositions is null ? -1 : Array.IndexOf(cameraPositions, destination);
        if (reached >= 0) currentIndex = reached;
        isMoving = false;
    }
}
