using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;
using Kerbside.Platform.UI;

namespace Kerbside.Game.Garage;

/// <summary>
/// The menu camera: every frame it eases towards an orbit pose around the target of its current
/// viewpoint, turning slowly by itself or following the player's drag; on request it glides to the next
/// or previous viewpoint of its ring.
/// </summary>
public sealed partial class Camera_mover_garage : Component
{
    public const string NoPositions = "No camera positions assigned to CameraGarageController!";

    /// <summary>The scene the <see cref="gameplayy"/> operation asks for. Not in the build: nothing calls it.</summary>
    public const string GamePlayScene = "GamePlay";

    /// <summary>The viewpoints, in ring order.</summary>
    public SceneObject[]? cameraPositions;

    /// <summary>Seconds of game time a glide takes.</summary>
    public float transitionDuration = 1f;

    public int currentIndex;
    public bool isMoving;

    /// <summary>The orbit targets, one per viewpoint.</summary>
    public SceneObject[] cartargets = [];

    /// <summary>Orbit radius in metres.</summary>
    public float distance = 10f;

    /// <summary>Easing rate of the orbit, per second.</summary>
    public float lerpSpeed = 15f;

    /// <summary>Horizontal turning rate: degrees per unit of "Mouse X" per 50th of a second, and of the self-turning.</summary>
    public float xSpeed = 250f;

    /// <summary>Vertical turning rate: degrees per unit of "Mouse Y" per 50th of a second.</summary>
    public float ySpeed = 120f;

    /// <summary>Lowest and highest orbit pitch, degrees.</summary>
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;

    public bool isDrag;

    /// <summary>Orbit yaw in degrees; never wrapped.</summary>
    public float x;

    /// <summary>Orbit pitch in degrees; positive puts the camera above the target, looking down.</summary>
    public float y;

    public int currentTargetIndex;

    protected override void OnStart()
    {
        if (cameraPositions is null || cameraPositions.Length == 0)
        {
            Log.Error(NoPositions);
            return;
        }
        var angles = Owner.EulerAngles;
        x = angles.Y;
        y = angles.X;
        if (GetComponent<Rigidbody>() is { } body) body.FreezeRotation = true;
        Clock.TimeScale = 1f;
        var start = cameraPositions[currentIndex];
        Owner.SetPose(start.Position, start.Rotation);
    }

    protected override void OnUpdate()
    {
        var input = Run.Input;
        if (input.PointerPressed)
        {
            isDrag = true;
            FollowDrag();
        }
        else if (input.PointerReleased)
        {
            isDrag = false;
            TurnByItself();
        }
        else if (isDrag) FollowDrag();
        else TurnByItself();

        var q = MathUtil.FromEulerDegrees(y, x, 0f);
        // A scene without targets still turns the angles; there is nothing to orbit.
        if (cartargets.Length == 0) return;
        var goal = cartargets[currentIndex].Position + Vector3.Transform(new Vector3(0, 0, -distance), q);
        float s = MathUtil.Clamp01(lerpSpeed * Clock.DeltaTime);
        Owner.Rotation = MathUtil.Nlerp(Owner.Rotation, q, s);
        Owner.Position += (goal - Owner.Position) * s;
    }

    private void FollowDrag()
    {
        float h = Run.Input.GetAxis("Mouse X"), v = Run.Input.GetAxis("Mouse Y");
        x += h * xSpeed * 0.02f;
        y = ClampAngle(y - v * ySpeed * 0.02f, yMinLimit, yMaxLimit);
    }

    // A fixed step per frame, whatever the frame time.
    private void TurnByItself()
    {
        x += xSpeed * 0.01f * 0.02f;
        y = ClampAngle(y, yMinLimit, yMaxLimit);
    }

    /// <summary>Brings an angle into range with one correction each way, then limits it to min..max.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        if (angle < min) return min;
        if (angle > max) return max;
        return angle;
    }

    public void OnPointerDrag(PointerEvent e) => isDrag = true;
    public void OnEndDrag(PointerEvent e) => isDrag = false;

    public void SetCurrentTarget(int index)
    {
        if (index >= 0 && index < cartargets.Length) currentTargetIndex = index;
    }

    /// <summary>Asks for the scene "GamePlay". No control calls it: the build's driving-school scene is "gameplay".</summary>
    public void gameplayy() => Run.Scenes.Load(GamePlayScene);
}
