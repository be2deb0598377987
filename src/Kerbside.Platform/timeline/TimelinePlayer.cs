using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using Kerbside.Platform.Visuals;

namespace Kerbside.Platform.Timeline;

/// <summary>
/// A cut-scene: it plays from its beginning every time its object is shown and advances in game time,
/// flying its own camera (at <see cref="Camera.CutscenePriority"/>) along keys and orbits, sliding in
/// letterbox bars and fading captions in and out. At <see cref="Duration"/> it stops and holds its last
/// pose; whoever showed it decides when the cut-scene is over and hides or destroys its object.
/// Hidden, it plays nothing and shows nothing: no camera, no bars, no caption.
/// Made with <see cref="Create"/> and described with the builder calls (<see cref="Fly"/>,
/// <see cref="Orbit(float, float, SceneObject, float, float, float, float, Vector3)"/>, <see cref="Caption"/>, ...).
/// </summary>
public sealed partial class TimelinePlayer : Component
{
    /// <summary>Layer of the bars and the caption among the canvas's widgets: above the driving controls.</summary>
    public const int OverlayLayer = 900;

    private readonly CameraTrack cameraTrack = new();
    private readonly CaptionTrack captionTrack = new();
    private readonly List<(float Time, Action Action)> cues = new();
    private readonly List<(float Start, float End, Action<float> Apply)> animations = new();
    private float duration;
    private long shownFrame = -1;

    private TimelinePlayer(float duration, SceneObject cameraObject, Camera camera, Panel topBar, Panel bottomBar, Label captionLabel)
    {
        Duration = duration;
        CameraObject = cameraObject;
        Camera = camera;
        TopBar = topBar;
        BottomBar = bottomBar;
        CaptionLabel = captionLabel;
    }

    /// <summary>Length in seconds of game time; at its end the player stops and holds its last pose.</summary>
    public float Duration
    {
        get => duration;
        set => duration = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Seconds of game time since the player was last shown, up to <see cref="Duration"/>.</summary>
    public float Time { get; private set; }

    /// <summary>True from the moment the object is shown until the end is reached or the object is hidden.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The object of the cut-scene camera, a child of the player's object.</summary>
    public SceneObject CameraObject { get; }

    /// <summary>The cut-scene camera (its field of view is the scene builder's to set).</summary>
    public Camera Camera { get; }

    public Panel TopBar { get; }
    public Panel BottomBar { get; }

    /// <summary>The caption label (its font size and place are the scene builder's to change).</summary>
    public Label CaptionLabel { get; }

    public CameraTrack CameraTrack => cameraTrack;
    public CaptionTrack CaptionTrack => captionTrack;

    /// <summary>Height of each letterbox bar in canvas units; 0 for none.</summary>
    public float LetterboxHeight { get; set; } = 72f;

    /// <summary>Seconds of game time the bars take to slide in.</summary>
    public float LetterboxSlideSeconds { get; set; } = 0.6f;

    /// <summary>Seconds of game time each caption takes to fade in, and to fade out.</summary>
    public float CaptionFadeSeconds { get; set; } = 0.35f;

    /// <summary>Colour of the captions at full opacity.</summary>
    public Rgba CaptionColor { get; set; } = Rgba.White;

    /// <summary>
    /// Makes a cut-scene object named <paramref name="name"/> under <paramref name="parent"/> (or at the root),
    /// with its camera, bars and caption as children, and the player on it. Like any new object it is
    /// active, so it plays as soon as the scene starts unless the builder hides it.
    /// </summary>
    public static TimelinePlayer Create(Scene scene, SceneObject? parent, float duration, string name = "timeline")
    {
        var root = scene.CreateObject(name, parent);

        var cameraObject = scene.CreateObject(name + " camera", root);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Priority = Camera.CutscenePriority;
        cameraObject.SetActive(false);

        var top = Bar(scene, root, name + " letterbox top", new Vector2(0.5f, 0f));
        var bottom = Bar(scene, root, name + " letterbox bottom", new Vector2(0.5f, 1f));

        var captionObject = scene.CreateObject(name + " caption", root);
        var caption = captionObject.AddComponent<Label>();
        caption.Anchor = new Vector2(0.5f, 1f);
        caption.Pivot = new Vector2(0.5f, 1f);
        caption.Size = new Vector2(1100f, 56f);
        caption.FontSize = 34f;
        caption.Align = TextAlign.Center;
        caption.Layer = OverlayLayer + 1;
        captionObject.SetActive(false);

        var player = new TimelinePlayer(duration, cameraObject, camera, top, bottom, caption);
        root.AddComponent(player);
        return player;
    }

    private static Panel Bar(Scene scene, SceneObject root, string name, Vector2 edge)
    {
        var o = scene.CreateObject(name, root);
        var bar = o.AddComponent<Panel>();
        bar.Anchor = edge;
        bar.Pivot = edge;
        bar.Color = Rgba.Black;
        bar.Roundness = 0f;
        bar.Layer = OverlayLayer;
        o.SetActive(false);
        return bar;
    }

    /// <summary>Plays again from the beginning (showing the object does this).</summary>
    public void Restart()
    {
        Time = 0f;
        IsPlaying = Duration > 0f;
        shownFrame = Clock.FrameCount;
        FireCues(float.NegativeInfinity, 0f);
        Pose();
    }

    protected override void OnShown() => Restart();

    protected override void OnHidden()
    {
        IsPlaying = false;
        CameraObject.SetActive(false);
        TopBar.Owner.SetActive(false);
        BottomBar.Owner.SetActive(false);
        CaptionLabel.Owner.SetActive(false);
    }

    // Late, so that an orbit follows a target that moved this frame; not on the frame it was shown in,
    // so that the first picture is the timeline's start.
    protected override void OnLateUpdate()
    {
        if (IsPlaying && Clock.FrameCount != shownFrame)
        {
            float previous = Time;
            Time = Math.Min(Time + Clock.DeltaTime, Duration);
            FireCues(previous, Time);
            if (Time >= Duration) IsPlaying = false;
        }
        Pose();
    }

    /// <summary>Fires the cues in (after, upTo].</summary>
    private void FireCues(float after, float upTo)
    {
        for (int i = 0; i < cues.Count; i++)
        {
            var (t, action) = cues[i];
            if (t <= after || t > upTo) continue;
            try { action(); }
            catch (Exception e) { Log.Error($"A cue of timeline '{Owner.Name}' at {t} s failed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    /// <summary>Puts the camera, the bars, the caption and the animated objects where the timeline has them at <see cref="Time"/>.</summary>
    private void Pose()
    {
        float t = Time;

        CameraObject.SetActive(!cameraTrack.IsEmpty);
        if (!cameraTrack.IsEmpty)
        {
            var (position, lookAt) = cameraTrack.Evaluate(t);
            var look = lookAt - position;
            CameraObject.SetPose(position, look.LengthSquared() > 1e-12f ? CameraTrack.LookRotation(look) : CameraObject.Rotation);
        }

        bool bars = LetterboxHeight > 0f;
        TopBar.Owner.SetActive(bars);
        BottomBar.Owner.SetActive(bars);
        if (bars)
        {
            float s = LetterboxSlideSeconds > 0f ? MathUtil.Clamp01(t / LetterboxSlideSeconds) : 1f;
            float hidden = LetterboxHeight * MathF.Pow(1f - s, 3f); // eases out as it comes to rest
            var size = new Vector2(Widget.CanvasWidth, LetterboxHeight);
            TopBar.Size = size;
            BottomBar.Size = size;
            TopBar.Offset = new Vector2(0f, -hidden);
            BottomBar.Offset = new Vector2(0f, hidden);
        }

        var (caption, alpha) = captionTrack.At(t, CaptionFadeSeconds);
        CaptionLabel.Owner.SetActive(caption is not null);
        if (caption is { } c)
        {
            CaptionLabel.Text = c.Text;
            CaptionLabel.Color = CaptionColor.WithAlpha(CaptionColor.A * alpha);
            CaptionLabel.Offset = new Vector2(0f, -(Math.Max(LetterboxHeight, 0f) + 24f));
        }

        for (int i = 0; i < animations.Count; i++)
        {
            var (start, end, apply) = animations[i];
            float p = end > start ? MathUtil.Clamp01((t - start) / (end - start)) : (t >= start ? 1f : 0f);
            try { apply(p); }
            catch (Exception e) { Log.Error($"An animation of timeline '{Owner.Name}' failed: {e.GetType().Name}: {e.Message}"); }
        }
    }
}
