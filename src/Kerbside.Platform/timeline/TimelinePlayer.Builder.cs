using System.Numerics;
using Kerbside.Platform.Engine;

namespace Kerbside.Platform.Timeline;

// The builder calls: each adds to the timeline and returns the player, so that a scene builder can write
// TimelinePlayer.Create(scene, parent, 11.5f).Fly(0, a, look).Fly(4, b, look).Caption(1, 4, "...").
public sealed partial class TimelinePlayer
{
    /// <summary>A camera key: at <paramref name="time"/> seconds the camera is at <paramref name="position"/> looking at <paramref name="lookAt"/>.</summary>
    public TimelinePlayer Fly(float time, Vector3 position, Vector3 lookAt)
    {
        CheckTime(time, nameof(time));
        cameraTrack.Add(new CameraKey(time, position, lookAt));
        return Changed();
    }

    /// <summary>
    /// From <paramref name="start"/> to <paramref name="end"/> seconds the camera circles <paramref name="target"/>
    /// (followed as it moves) at <paramref name="radius"/> metres and <paramref name="height"/> metres up, its yaw going
    /// from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/>, looking at the target plus <paramref name="lookOffset"/>.
    /// </summary>
    public TimelinePlayer Orbit(float start, float end, SceneObject target, float radius, float height,
        float fromDegrees, float toDegrees, Vector3 lookOffset = default)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Orbit(start, end, () => target.Position, radius, height, fromDegrees, toDegrees, lookOffset);
    }

    /// <summary>As the other orbit, round a fixed point.</summary>
    public TimelinePlayer Orbit(float start, float end, Vector3 centre, float radius, float height,
        float fromDegrees, float toDegrees, Vector3 lookOffset = default) =>
        Orbit(start, end, () => centre, radius, height, fromDegrees, toDegrees, lookOffset);

    private TimelinePlayer Orbit(float start, float end, Func<Vector3> centre, float radius, float height,
        float fromDegrees, float toDegrees, Vector3 lookOffset)
    {
        CheckWindow(start, end);
        if (!float.IsFinite(radius) || radius < 0f) throw new ArgumentOutOfRangeException(nameof(radius), radius, "a radius is a distance of 0 or more");
        cameraTrack.Add(new CameraOrbit(start, end, centre, radius, height, fromDegrees, toDegrees, lookOffset));
        return Changed();
    }

    /// <summary>Shows <paramref name="text"/> from <paramref name="start"/> until <paramref name="end"/> seconds, fading in and out.</summary>
    public TimelinePlayer Caption(float start, float end, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        CheckWindow(start, end);
        captionTrack.Add(new Caption(start, end, text));
        return Changed();
    }

    /// <summary>Letterbox bars of <paramref name="height"/> canvas units that slide in over <paramref name="slideSeconds"/>.</summary>
    public TimelinePlayer Letterbox(float height, float slideSeconds = 0.6f)
    {
        if (!float.IsFinite(height) || height < 0f) throw new ArgumentOutOfRangeException(nameof(height), height, "a bar height is 0 or more");
        CheckTime(slideSeconds, nameof(slideSeconds));
        LetterboxHeight = height;
        LetterboxSlideSeconds = slideSeconds;
        return Changed();
    }

    /// <summary>No letterbox bars.</summary>
    public TimelinePlayer NoLetterbox() => Letterbox(0f);

    /// <summary>Runs <paramref name="action"/> once each play, when the timeline reaches <paramref name="time"/> seconds.</summary>
    public TimelinePlayer Cue(float time, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        CheckTime(time, nameof(time));
        cues.Add((time, action));
        return this;
    }

    /// <summary>
    /// Hands <paramref name="apply"/> the progress from 0 to 1 between <paramref name="start"/> and <paramref name="end"/>
    /// seconds on every frame the player is shown (0 before, 1 after), so a replay puts things back where they began.
    /// </summary>
    public TimelinePlayer Animate(float start, float end, Action<float> apply)
    {
        ArgumentNullException.ThrowIfNull(apply);
        CheckWindow(start, end);
        animations.Add((start, end, apply));
        return Changed();
    }

    private TimelinePlayer Changed()
    {
        // Added while it plays: shown from now on, not only from the next frame.
        if (created && IsActiveAndEnabled) Pose();
        return this;
    }

    private static void CheckTime(float time, string name)
    {
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(name, time, "a timeline time is 0 or more seconds");
    }

    private static void CheckWindow(float start, float end)
    {
        CheckTime(start, nameof(start));
        CheckTime(end, nameof(end));
        if (end <= start) throw new ArgumentOutOfRangeException(nameof(end), end, $"the window must end after it starts at {start} s");
    }
}
