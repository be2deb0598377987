/*
 * Exercises the scene engine through small scenes built in lambdas: when create, start and update
 * steps run, how tags and scene names match, when a requested load takes hold, how a component
 * lookup behaves across scenes, and how parent and child poses combine. A test builds its scene,
 * advances it with Frame or RunFrames, and makes changes to running objects between frames, mostly
 * inside a host.Run.Enter() block. Small private components record or trigger engine steps, and
 * the assertions then read their fields. A load is a request that is carried out at the end of a
 * frame, so a Frame call has to come between Load and any check of the new scene.
 */
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;

namespace Kerbside.Tests.Engine;

public class SceneTests
{
    private sealed class Steps : Component
    {
        /// <summary>
        /// Static, so every Steps instance in this class adds to the same list and nothing here
        /// empties it. Entries are told apart by the Id at their front, so a test that counts
        /// entries needs an Id no other test uses.
        /// </summary>
        public static readonly List<string> Seen = new();
        /// <summary>
        /// Set after AddComponent returns, yet the log is expected to read "car create". That holds
        /// because OnCreate runs later than AddComponent; run inside it, the entry would have an
        /// empty Id.
        /// </summary>
        public string Id = "";
        public int Updates;
        protected override void OnCreate() => Seen.Add($"{Id} create");
        protected override void OnStart() => Seen.Add($"{Id} start");
        protected override void OnUpdate() => Updates++;
    }

    private sealed class Activator : Component
    {
        public SceneObject Target = null!;
        /// <summary>
        /// Activates the target in the middle of the start steps, which is the case where an object
        /// joins a frame already under way.
        /// </summary>
        protected override void OnStart() => Target.SetActive(true);
    }

    private sealed class Loader : Component
    {
        public bool LoadNow;
        public int FramesAfterRequest;
        protected override void OnUpdate()
        {
            // Load leaves this component running, so the lines after it still execute. Clearing
            // the flag here keeps it to one request.
            if (LoadNow) { Run.Scenes.Load("other"); LoadNow = false; FramesAfterRequest = 0; }
            else FramesAfterRequest++;
        }
    }

    [Fact]
    public void Start_runs_once_on_first_activation_and_an_object_activated_by_a_start_step_starts_in_the_same_frame()
    {
        Steps car = null!, hiddenForever = null!;
        using var host = FixtureGame.Host(s =>
        {
            var carObj = s.CreateObject("car");
            car = carObj.AddComponent<Steps>(); car.Id = "car";
            carObj.SetActive(false);
            var h = s.CreateObject("never"); hiddenForever = h.AddComponent<Steps>(); hiddenForever.Id = "never";
            h.SetActive(false);
            s.CreateObject("controller").AddComponent<Activator>().Target = carObj;
        });
        host.Frame();
        // The car was hidden when the build ended and is shown by the controller's start step. One
        // update after one frame proves that it was created, started and updated within that same
        // frame.
        Assert.Equal(1, car.Updates);
        // A second activation must not repeat the create or start step, so both counts below stay
        // at 1 after another frame.
        using (host.Run.Enter()) { car.Owner.SetActive(false); car.Owner.SetActive(true); }
        host.Frame();
        Assert.Equal(1, Steps.Seen.Count(x => x == "car start"));
        Assert.Equal(1, Steps.Seen.Count(x => x == "car create"));
        Assert.DoesNotContain("never create", Steps.Seen);
        Assert.Equal(0, hiddenForever.Updates);
    }

    [Fact]
    public void Tags_are_found_on_active_objects_only_and_match_exactly()
    {
        using var host = FixtureGame.Host(s =>
        {
            s.CreateObject("a").Tag = "music";
            s.CreateObject("b").Tag = "Music";
            var parent = s.CreateObject("parent");
            s.CreateObject("c", parent).Tag = "music";
            parent.SetActive(false);
        });
        // "b" differs in letter case, and "c" is hidden through its inactive parent although its
        // own flag was not touched, which leaves "a".
        Assert.Equal(["a"], host.Scene.FindObjectsWithTag("music").Select(o => o.Name));
    }

    [Fact]
    public void A_destroyed_component_runs_nothing_more_and_its_object_stays()
    {
        Steps s1 = null!;
        using var host = FixtureGame.Host(s => { s1 = s.CreateObject("x").AddComponent<Steps>(); s1.Id = "x"; });
        host.Frame();
        // The single update comes from the frame before this call; the three frames after it must
        // add none. Destroying the component leaves its owner alive, and a lookup on the owner
        // then gives null.
        using (host.Run.Enter()) s1.Destroy();
        host.RunFrames(3);
        Assert.Equal(1, s1.Updates);
        Assert.False(s1.Owner.IsDestroyed);
        Assert.Null(s1.Owner.GetComponent<Steps>());
    }

    [Fact]
    public void A_scene_load_takes_effect_after_the_frame_and_an_unknown_name_keeps_the_scene()
    {
        Loader l = null!;
        using var host = FixtureGame.Host(s => l = s.CreateObject("l").AddComponent<Loader>());
        host.Frame();
        var first = host.Scene;
        // An unknown name does not throw. The request ends as an error in the log, and the scene
        // stays the very same instance, not a rebuilt copy.
        using (host.Run.Enter()) host.Run.Scenes.Load("No Such Scene");
        host.Frame();
        Assert.Same(first, host.Scene);
        Assert.Contains(host.Run.Log.Lines, x => x.Level == LogLevel.Error && x.Text.Contains("'No Such Scene' is not in the build"));

        l.LoadNow = true;
        host.Frame(); // requested during this frame; the scene is replaced at its end
        Assert.NotSame(first, host.Scene);
        Assert.Equal("other", host.Scene.Name);
        // The test still holds references to the old scene and its component, so it can see that
        // both were marked as gone.
        Assert.True(first.IsUnloaded);
        Assert.True(l.IsDestroyed);
    }

    [Fact]
    public void Scene_names_match_letter_case_exactly()
    {
        using var host = FixtureGame.Host(_ => { });
        using (host.Run.Enter()) host.Run.Scenes.Load("Other");
        host.Frame();
        Assert.Equal("fixture", host.Scene.Name);
    }

    private sealed class Ctl : Component { }

    [Fact]
    public void A_cached_instance_is_looked_up_afresh_once_its_scene_has_gone_and_is_nothing_when_there_is_none()
    {
        // Built directly because this test needs three named scenes, while FixtureGame.Host offers
        // just "fixture" and "other".
        using var host = new HeadlessHost(new FixtureGame(
            ("one", s => s.CreateObject("ctl").AddComponent<Ctl>()),
            ("empty", _ => { }),
            ("two", s => s.CreateObject("ctl").AddComponent<Ctl>())));
        host.Start("one");
        Ctl? first, none, second;
        // This lookup has to come before the first load: it gives the run an instance to remember,
        // so a stale answer would show up in the "empty" scene.
        using (host.Run.Enter()) first = host.Run.Instance<Ctl>();
        using (host.Run.Enter()) host.Run.Scenes.Load("empty");
        host.Frame();
        using (host.Run.Enter()) none = host.Run.Instance<Ctl>();
        using (host.Run.Enter()) host.Run.Scenes.Load("two");
        host.Frame();
        using (host.Run.Enter()) second = host.Run.Instance<Ctl>();
        Assert.NotNull(first);
        Assert.Null(none);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Same(host.Scene, second!.Scene);
    }

    [Fact]
    public void World_and_local_poses_agree_through_a_parent()
    {
        using var host = FixtureGame.Host(_ => { });
        var parent = host.Scene.CreateObject("p");
        var child = host.Scene.CreateObject("c", parent);
        // The parent's 90° yaw turns the child's local (0, 0, 2) into (2, 0, 0); adding the
        // parent's (10, 0, 0) gives a world X of 12 and a Z of 0.
        parent.Position = new(10, 0, 0);
        parent.Rotation = MathUtil.Yaw(90);
        child.LocalPosition = new(0, 0, 2);
        Assert.Equal(12f, child.Position.X, 3);
        Assert.Equal(0f, child.Position.Z, 3);
        // Writing the world position must be converted to a local one through the turned parent,
        // and reading it back must undo that. The child has no turn of its own, so its world yaw
        // is the parent's 90°.
        child.Position = new(10, 1, 5);
        Assert.Equal(new System.Numerics.Vector3(10, 1, 5), child.Position, new VecEq());
        var e = child.EulerAngles;
        Assert.Equal(90f, e.Y, 2);
    }

    private sealed class VecEq : IEqualityComparer<System.Numerics.Vector3>
    {
        public bool Equals(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => (a - b).Length() < 1e-3f;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and a constant guarantees that for a
        /// comparison by distance.
        /// </summary>
        public int GetHashCode(System.Numerics.Vector3 v) => 0;
    }
}
