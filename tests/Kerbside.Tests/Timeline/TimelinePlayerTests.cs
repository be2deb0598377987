/*
 * Exercises TimelinePlayer, which runs camera flights, orbits, captions, cues, animations and
 * letterbox bars for as long as its object is shown. Build makes a headless scene, passes the new
 * player and a parked car to the test's describe callback, hides the player and runs one frame. A
 * test then calls Show to start the timeline, Play to advance it, and compares the player's time,
 * camera pose, caption or bars with worked values. Each Show from hidden puts the time back to 0,
 * so expected times count from the latest one.
 */
using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Timeline;
using Kerbside.Platform.UI;
using Kerbside.Platform.Visuals;

namespace Kerbside.Tests.Timeline;

public class TimelinePlayerTests
{
    // 64 frames a second: frame times, and so the timeline's times, are exact in binary.
    private const int Fps = 64;

    /// <summary>
    /// The keys form a right-angled corner: 10 along x from A to B, then 10 along z from B to C.
    /// Straight legs would turn 90° at B, which is what the glide test relies on.
    /// </summary>
    private static readonly Vector3 A = new(0, 2, 0), B = new(10, 2, 0), C = new(10, 2, 10);
    private static readonly Vector3 LookA = new(0, 0, 20), LookB = new(20, 0, 0), LookC = new(0, 0, 10);

    /// <summary>
    /// Holds what a test needs from one running scene and owns the host. Its fields are empty until
    /// Build fills them, so take instances from there.
    /// </summary>
    private sealed class Stage : IDisposable
    {
        public HeadlessHost Host = null!;
        public TimelinePlayer Player = null!;
        public SceneObject Car = null!;

        /// <summary>
        /// Switching the player's owner on is what starts the timeline, and switching it off stops
        /// it. The change is made from outside a frame, so it is wrapped in Run.Enter.
        /// </summary>
        public void Show(bool on)
        {
            using (Host.Run.Enter()) Player.Owner.SetActive(on);
        }

        /// <summary>Runs frames for this many seconds of game time.</summary>
        public void Play(float seconds) => Host.RunFrames((int)Math.Round(seconds * Fps));

        /// <summary>
        /// Counts only cameras that are enabled on a shown object, so the camera of a hidden
        /// cut-scene is left out.
        /// </summary>
        public List<Camera> ActiveCameras()
        {
            var all = new List<Camera>();
            Host.Scene.FindAll(all);
            return all.Where(c => c.IsActiveAndEnabled).ToList();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>A scene with a driving camera, a parked car and a cut-scene (hidden until shown, as the controllers keep it).</summary>
    private static Stage Build(Action<TimelinePlayer, SceneObject> describe, float duration = 6f, bool hidden = true)
    {
        // The stage has to exist before the host, because the scene callback stores the player and
        // the car in it.
        var stage = new Stage();
        stage.Host = FixtureGame.Host(s =>
        {
            s.CreateObject("driving camera").AddComponent<Camera>().Priority = Camera.DrivingPriority;
            stage.Car = s.CreateObject("car");
            stage.Car.Position = new Vector3(5, 0, 5);
            var holder = s.CreateObject("cutscenes");
            stage.Player = TimelinePlayer.Create(s, holder, duration);
            describe(stage.Player, stage.Car);
            // Hiding comes after describe. A component added there starts in the first frame
            // below, so if it shows the player in its start, that is not undone here.
            if (hidden) stage.Player.Owner.SetActive(false);
        });
        // Must be set before the first frame. Play converts seconds with the same rate:
        // Play(1.25f) runs 80 frames.
        stage.Host.FrameTime = 1.0 / Fps;
        stage.Host.Frame();
        return stage;
    }

    /// <summary>
    /// Directions are compared as unit vectors, so lookAt may be any point on the line of sight
    /// except the position itself, where the direction would be NaN and the check would fail.
    /// </summary>
    private static void AssertPose(TimelinePlayer player, Vector3 position, Vector3 lookAt)
    {
        var cam = player.CameraObject;
        Assert.True(Vector3.Distance(position, cam.Position) < 1e-4f, $"camera at {cam.Position}, expected {position}");
        var forward = Vector3.Normalize(lookAt - position);
        Assert.True(Vector3.Distance(forward, cam.Forward) < 1e-4f, $"camera looks along {cam.Forward}, expected {forward}");
        Assert.Equal(0f, cam.Right.Y, 1e-4); // the horizon stays level
    }

    [Fact]
    public void It_plays_from_its_beginning_every_time_its_object_is_shown_and_holds_its_last_pose_at_its_end()
    {
        int cued = 0;
        // Starts at -1, a value the animation does not produce, so a later 0 proves that the
        // callback has run.
        float progress = -1;
        using var stage = Build((p, _) => p.Fly(0, A, LookA).Fly(4, B, LookB).Cue(1f, () => cued++).Animate(2, 4, x => progress = x), duration: 4f);
        stage.Play(1);
        Assert.Equal((false, 0f, 0), (stage.Player.IsPlaying, stage.Player.Time, cued));

        stage.Show(true);
        stage.Play(2);
        // At 2 s the cue at 1 s has fired once and the animation, which spans 2 to 4, is just at
        // its start.
        Assert.Equal((true, 2f, 1, 0f), (stage.Player.IsPlaying, stage.Player.Time, cued, progress));

        stage.Show(false);
        stage.Play(1);
        // Hiding freezes the time where it was; it is the next showing that resets it, at once and
        // before any frame runs.
        Assert.Equal((false, 2f), (stage.Player.IsPlaying, stage.Player.Time));

        stage.Show(true);
        Assert.Equal((true, 0f), (stage.Player.IsPlaying, stage.Player.Time));
        AssertPose(stage.Player, A, LookA);
        stage.Play(3);
        // The cue fires again on the second playing, which makes two. The animation is at (3 - 2)
        // / (4 - 2) = 0.5.
        Assert.Equal((2, 0.5f), (cued, progress));

        stage.Play(3); // past the end
        // Six seconds have been played, but the time stops at the duration of 4 and the cue is not
        // repeated.
        Assert.Equal((false, 4f, 2, 1f), (stage.Player.IsPlaying, stage.Player.Time, cued, progress));
        // Reaching the end does not hide the player, so its camera stays on with the last pose.
        Assert.True(stage.Player.Camera.IsActiveAndEnabled);
        AssertPose(stage.Player, B, LookB);
    }

    /// <summary>
    /// Shows the cut-scene from its own start, as a controller would in the middle of a frame.
    /// </summary>
    private sealed class ShowsInItsStart : Component
    {
        public SceneObject CutScene = null!;
        protected override void OnStart() => CutScene.SetActive(true);
    }

    [Fact]
    public void Shown_by_a_controller_during_a_frame_its_first_picture_is_its_start()
    {
        using var stage = Build((p, car) =>
        {
            p.Fly(0, A, LookA).Fly(4, B, LookB);
            car.AddComponent<ShowsInItsStart>().CutScene = p.Owner;
        });
        // The controller started, and showed the cut-scene, in the first frame.
        Assert.Equal((true, 0f), (stage.Player.IsPlaying, stage.Player.Time));
        AssertPose(stage.Player, A, LookA);
        stage.Play(1);
        // The frame in which it was shown did not count towards its time, so 64 further frames
        // give exactly 1.
        Assert.Equal(1f, stage.Player.Time);
    }

    /// <summary>
    /// A window includes its start and excludes its end. Alpha is the time to the nearer edge
    /// divided by the fade time, at most 1: at 1.25 that is 0.25 / 0.5 = 0.5, and at 2.75 the same
    /// on the way out.
    /// </summary>
    [Theory]
    [InlineData(0.5f, null, 0f)]
    [InlineData(1.0f, "Welcome to the course", 0f)]
    [InlineData(1.25f, "Welcome to the course", 0.5f)]
    [InlineData(2.0f, "Welcome to the course", 1f)]
    [InlineData(2.75f, "Welcome to the course", 0.5f)]
    [InlineData(3.0f, "Drift!", 0f)]      // the next window starts where the last one ended
    [InlineData(3.25f, "Drift!", 0.5f)]
    [InlineData(3.5f, "Drift!", 1f)]      // a short window fades over half its length each way
    [InlineData(4.0f, null, 0f)]
    public void Captions_show_in_their_windows_fading_in_and_out(float at, string? text, float alpha)
    {
        using var stage = Build((p, _) =>
        {
            p.CaptionFadeSeconds = 0.5f;
            p.Caption(1, 3, "Welcome to the course").Caption(3, 4, "Drift!");
        });
        stage.Show(true);
        stage.Play(at);

        var label = stage.Player.CaptionLabel;
        // At a window's first moment the label is already on, with alpha 0; outside the windows it
        // is switched off altogether.
        Assert.Equal(text is not null, label.IsActiveAndEnabled);
        if (text is null) return;
        Assert.Equal(text, label.Text);
        Assert.Equal(alpha, label.Color.A, 1e-5);
        Assert.Equal((1f, 1f, 1f), (label.Color.R, label.Color.G, label.Color.B));
    }

    public static TheoryData<float, Vector3, Vector3> KeyTimes => new()
    {
        { 0f, A, LookA },
        { 2f, B, LookB },
        { 5f, C, LookC },
        { 6f, C, LookC }, // after the last key: held
    };

    [Theory]
    [MemberData(nameof(KeyTimes))]
    public void At_a_key_time_the_camera_is_on_the_key_looking_at_its_point(float at, Vector3 position, Vector3 lookAt)
    {
        using var stage = Build((p, _) => p.Fly(0, A, LookA).Fly(5, C, LookC).Fly(2, B, LookB)); // keys in any order
        stage.Show(true);
        stage.Play(at);
        AssertPose(stage.Player, position, lookAt);
    }

    [Fact]
    public void The_camera_glides_from_rest_through_inner_keys_without_a_jolt()
    {
        using var stage = Build((p, _) => p.Fly(0, A, LookA).Fly(2, B, LookB).Fly(5, C, LookC));
        stage.Show(true);
        var path = new List<Vector3>();
        // Each position is taken before its frame runs, so path[i] belongs to time i / 64 s, from
        // 0 to 5 s inclusive.
        for (int i = 0; i <= 5 * Fps; i++)
        {
            path.Add(stage.Player.CameraObject.Position);
            stage.Host.Frame();
        }
        // The average over the frame after the given one, in units per second; it needs the sample
        // at frame + 1.
        Vector3 Velocity(int frame) => (path[frame + 1] - path[frame]) * Fps;

        // Leaving the first key from rest: far slower than the straight-line average of 5 m/s.
        Assert.True(Velocity(0).Length() < 0.5f, $"starts at {Velocity(0).Length()} m/s");
        // Through the middle key the velocity carries on (a straight-line blend would turn 90° at once).
        var before = Velocity(2 * Fps - 1);
        var after = Velocity(2 * Fps);
        Assert.True(Vector3.Distance(before, after) < 0.05f * before.Length(), $"{before} then {after}");
        // Rules out a camera that has almost stopped at the key, where a smooth passage would mean
        // little.
        Assert.True(before.Length() > 1f);
        // Smooth, not straight: between keys the path bows out of the chord.
        var mid = path[Fps];
        // A and B both have z = 0, so any z at 1 s comes from the curve. It swings to the side
        // away from C in order to reach B already turning towards it.
        Assert.True(mid.Z < -0.1f, $"the first half-way point {mid} lies on the chord");
    }

    [Fact]
    public void An_orbit_circles_its_target_as_it_moves_and_the_path_joins_it_from_the_keys()
    {
        // The ending: fly in towards the parked car, then circle it half way round.
        var start = new Vector3(-20, 8, -20);
        // The key at 0 and the orbit from 2 leave a gap of two seconds, in which the camera flies
        // to the orbit's first point.
        using var stage = Build((p, car) => p.Fly(0, start, car.Position).Orbit(2, 6, car, radius: 6, height: 2, fromDegrees: 0, toDegrees: 180, lookOffset: new Vector3(0, 0.7f, 0)), duration: 6f);
        var car = stage.Car.Position;
        var look = car + new Vector3(0, 0.7f, 0);
        stage.Show(true);
        AssertPose(stage.Player, start, car);

        stage.Play(2); // the orbit's start: yaw 0, on the car's +z side
        AssertPose(stage.Player, car + new Vector3(0, 2, 6), look);
        stage.Play(2); // half way in time, and with the easing, half way round: +x side
        AssertPose(stage.Player, car + new Vector3(6, 2, 0), look);

        for (int i = 0; i < Fps; i++)
        {
            stage.Host.Frame();
            // The radius is measured flat, in x and z, and the height from the car's position. The
            // look offset moves only the point looked at, not the circle.
            var offset = stage.Player.CameraObject.Position - car;
            Assert.Equal(6f, new Vector2(offset.X, offset.Z).Length(), 1e-3);
            Assert.Equal(2f, offset.Y, 1e-4);
        }

        // The car rolls on; the orbit keeps round it, and at its end holds the last angle.
        using (stage.Host.Run.Enter()) stage.Car.Position += new Vector3(0, 0, 3);
        // The time is 5 s here, so two more seconds run past the orbit's end at 6. At 180° the
        // camera is on the car's -z side, measured from where the car now stands.
        stage.Play(2);
        var moved = stage.Car.Position;
        AssertPose(stage.Player, moved + new Vector3(0, 2, -6), moved + new Vector3(0, 0.7f, 0));
    }

    [Fact]
    public void Hidden_it_has_no_camera_and_shown_its_camera_outranks_the_driving_camera()
    {
        using var stage = Build((p, _) => p.Fly(0, A, LookA).Fly(3, B, LookB));
        Assert.Equal([Camera.DrivingPriority], stage.ActiveCameras().Select(c => c.Priority));

        stage.Show(true);
        stage.Play(1);
        Assert.Equal(Camera.CutscenePriority, stage.ActiveCameras().Max(c => c.Priority));
        Assert.Same(stage.Player.Camera, stage.ActiveCameras().MaxBy(c => c.Priority));

        stage.Show(false);
        Assert.Equal([Camera.DrivingPriority], stage.ActiveCameras().Select(c => c.Priority));

        // Switched off on a shown object: the same.
        stage.Show(true);
        stage.Player.Enabled = false;
        Assert.Equal([Camera.DrivingPriority], stage.ActiveCameras().Select(c => c.Priority));
        Assert.False(stage.Player.TopBar.IsActiveAndEnabled);

        // A timeline of captions alone brings no camera.
        using var captions = Build((p, _) => p.Caption(0, 2, "Level 1"));
        captions.Show(true);
        captions.Play(1);
        Assert.Equal([Camera.DrivingPriority], captions.ActiveCameras().Select(c => c.Priority));
    }

    [Fact]
    public void The_letterbox_bars_slide_in_from_the_edges_and_go_with_the_player()
    {
        using var stage = Build((p, _) => p.Letterbox(80, slideSeconds: 1f));
        var top = stage.Player.TopBar;
        var bottom = stage.Player.BottomBar;
        Assert.False(top.IsActiveAndEnabled || bottom.IsActiveAndEnabled);

        stage.Show(true);
        // Screen y grows downwards: the top bar starts its own height above the canvas and the
        // bottom bar starts at the canvas's lower edge.
        Assert.Equal((-80f, Widget.CanvasHeight), (top.Rect.Min.Y, bottom.Rect.Min.Y)); // just out of sight
        stage.Play(0.5f);
        // Half way through the slide only a range is asked for, so the bars may ease in at any
        // rate as long as they are partly in view.
        Assert.InRange(top.Rect.Min.Y, -80f + 1f, -1f);
        Assert.InRange(bottom.Rect.Min.Y, Widget.CanvasHeight - 79f, Widget.CanvasHeight - 1f);
        stage.Play(0.5f);
        Assert.Equal((0f, Widget.CanvasHeight - 80f), (top.Rect.Min.Y, bottom.Rect.Min.Y));
        Assert.Equal((Widget.CanvasWidth, 80f), (top.Rect.Size.X, top.Rect.Size.Y));
        Assert.Equal(Rgba.Black, top.Color);

        stage.Show(false);
        Assert.False(top.IsActiveAndEnabled || bottom.IsActiveAndEnabled);

        using var none = Build((p, _) => p.NoLetterbox().Caption(0, 1, "x"));
        none.Show(true);
        Assert.False(none.Player.TopBar.IsActiveAndEnabled);
    }

    [Fact]
    public void A_failing_cue_is_logged_and_the_timeline_plays_on()
    {
        int later = 0;
        using var stage = Build((p, _) => p.Cue(0.5f, () => throw new InvalidOperationException("no sound")).Cue(1f, () => later++), duration: 2f);
        stage.Show(true);
        // Passes both cues but stops short of the 2 s duration, so the time checked below is that
        // of a timeline still running.
        stage.Play(1.5f);
        Assert.Equal(1, later);
        Assert.Equal(1.5f, stage.Player.Time);
        Assert.Contains(stage.Host.Run.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("no sound", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each entry pairs a label, used in the failure message, with one call that must be refused.
    /// NaN needs its own entry because it compares false with everything, so a plain "less than
    /// zero" test would let it through.
    /// </summary>
    public static TheoryData<string, Action<TimelinePlayer>> BadDescriptions => new()
    {
        { "a caption that ends before it starts", p => p.Caption(3, 2, "x") },
        { "an empty caption window", p => p.Caption(2, 2, "x") },
        { "a key before the start", p => p.Fly(-1, A, LookA) },
        { "a key at no time", p => p.Fly(float.NaN, A, LookA) },
        { "an orbit backwards in time", p => p.Orbit(5, 1, Vector3.Zero, 4, 1, 0, 90) },
        { "a negative radius", p => p.Orbit(0, 1, Vector3.Zero, -4, 1, 0, 90) },
        { "a negative bar height", p => p.Letterbox(-10) },
    };

    [Theory]
    [MemberData(nameof(BadDescriptions))]
    public void A_description_that_cannot_play_is_refused_when_it_is_written(string what, Action<TimelinePlayer> describe)
    {
        // The player is built with an empty description first, so that the exception comes from
        // the single call inside Assert.Throws and not from building the scene.
        using var stage = Build((_, _) => { });
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => describe(stage.Player));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }
}
