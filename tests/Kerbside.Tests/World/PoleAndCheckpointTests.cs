using Kerbside.Game.Scenes;
using Kerbside.Game.World;
using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Tests.Levels;

namespace Kerbside.Tests.World;

public class PoleAndCheckpointTests
{
    [Fact]
    public void A_pole_entering_its_fall_volume_plays_both_sounds_every_time()
    {
        using var stage = ModeStage.Driving(SceneNames.CarDrifting);
        var pole = stage.Get(() => stage.Host.Scene.CreateObject("pole").AddComponent<polescript>());
        var fall = stage.MakeVolume("polefall");
        var other = stage.Get(() => stage.Host.Scene.CreateObject("kerb"));
        other.Tag = "traffic_drifting";
        stage.Do(() =>
        {
            pole.DeliverTriggerEntered(fall);
            pole.DeliverTriggerEntered(other);
        });
        stage.Seconds(1);
        stage.Do(() => pole.DeliverTriggerEntered(fall));
        // Only the two "polefall" entries count, one on each side of the wait, giving 2 plays of
        // each sound; the kerb would make it 3.
        Assert.Equal((2, 2), (stage.Drift.sound2.PlayCount, stage.Drift.sound3.PlayCount));
        Assert.Equal(0, stage.Drift.sound1.PlayCount);
        Assert.True(fall.ActiveSelf);
    }

    [Theory]
    // What the pole does among a pole's fall volumes A and B, and the sounds it makes.
    [InlineData("enter A, enter B, leave A, leave B", 1)]    // lies across two, then rolls off both: one entry
    [InlineData("enter A, leave A, enter A", 2)]             // out of them all and back at once: an entry of its own
    [InlineData("enter A, enter B, leave B, enter B", 1)]    // still lying in A while it rolls out of B and back
    [InlineData("enter A, enter A", 2)]                      // into A anew though its "left" never came
    public void A_pole_sounds_on_each_entry_from_outside_all_its_fall_volumes(string moves, int plays)
    {
        using var stage = ModeStage.Driving(SceneNames.CarDrifting);
        var pole = stage.Get(() => stage.Host.Scene.CreateObject("pole").AddComponent<polescript>());
        var volumes = new Dictionary<string, SceneObject> { ["A"] = stage.MakeVolume("polefall"), ["B"] = stage.MakeVolume("polefall") };
        foreach (var move in moves.Split(", "))
        {
            var v = volumes[move.Split(' ')[1]];
            // One physics step apart: no wait stands between a fall and the next.
            stage.Do(() => { if (move.StartsWith("enter", StringComparison.Ordinal)) pole.DeliverTriggerEntered(v); else pole.DeliverTriggerLeft(v); });
            stage.Host.Frame();
        }
        Assert.Equal((plays, plays), (stage.Drift.sound2.PlayCount, stage.Drift.sound3.PlayCount));
    }

    /// <summary>Counts a pole's entries into fall volumes: how many it is in at once, and how often it came in from outside them all.</summary>
    private sealed class FallWatch : Component
    {
        private readonly HashSet<SceneObject> inside = new(ReferenceEqualityComparer.Instance);
        public int MostAtOnce, FromOutside;

        protected override void OnTriggerEntered(SceneObject other)
        {
            if (other.Tag != WorldTags.polefall) return;
            if (inside.Count == 0) FromOutside++;
            inside.Add(other);
            MostAtOnce = Math.Max(MostAtOnce, inside.Count);
        }

        protected override void OnTriggerLeft(SceneObject other) => inside.Remove(other);
    }

    [Fact]
    public void A_pole_knocked_over_on_a_course_sounds_once_for_each_time_it_lands_in_its_fall_volumes_however_many_it_lies_across()
    {
        var (host, c) = ClosedWorldTests.Level(SceneNames.CarDrifting, 4);
        using var _ = host;
        var drift = (Game.Levels.cardrifting)c;
        var poles = new List<polescript>();
        host.Scene.FindAll(poles);
        // Toppled towards each corner and each side of the ground round its foot: falling into a
        // corner it lies across two of the volumes laid there, and sweeps a third on the way; one
        // toppled along a side hops clear of them all as it lands, and lands again.
        var pushes = new[] { new Vector3(1, 0, 1), new Vector3(-1, 0, 1), new Vector3(1, 0, 0), new Vector3(0, 0, -1) };
        int across = 0;
        for (int i = 0; i < pushes.Length; i++)
        {
            var pole = poles[i];
            var watch = stage(pole);
            int before = drift.sound2.PlayCount;
            using (host.Run.Enter())
            {
                var body = pole.Owner.GetComponent<Platform.Physics.Rigidbody>()!;
                body.AngularDrag = 0.05f;
                body.AngularVelocity = Vector3.Normalize(pushes[i]) * 8f;
            }
            host.RunGameSeconds(4);
            Assert.True(pole.Owner.Up.Y < 0.8f, $"{pole.Owner.Name} {i} did not fall: up {pole.Owner.Up}");
            Assert.True(watch.FromOutside >= 1, $"pole {i} never entered a fall volume");
            Assert.Equal(watch.FromOutside, drift.sound2.PlayCount - before);
            if (watch.MostAtOnce >= 2) across++;
        }
        Assert.True(across >= 2, "no pole lay across two fall volumes at once");

        FallWatch stage(polescript p)
        {
            using (host.Run.Enter()) return p.Owner.AddComponent<FallWatch>();
        }
    }

    [Fact]
    public void A_pole_outside_the_drift_mode_is_silent_and_says_so_once()
    {
        using var stage = ModeStage.Driving(SceneNames.Gameplay);
        var pole = stage.Get(() => stage.Host.Scene.CreateObject("pole").AddComponent<polescript>());
        var fall = stage.MakeVolume("polefall");
        stage.Do(() => { pole.DeliverTriggerEntered(fall); pole.DeliverTriggerEntered(fall); });
        Assert.Equal(1, stage.Run.Log.WarningCount);
        Assert.Equal(0, stage.Run.Log.ErrorCount);
    }

    [Fact]
    public void The_last_checkpoint_to_start_is_registered_for_its_run_and_goes_with_its_scene()
    {
        NextCheckpoint first = null!, last = null!;
        using var host = FixtureGame.Host(s =>
        {
            first = s.CreateObject("cp1").AddComponent<NextCheckpoint>();
            last = s.CreateObject("cp2").AddComponent<NextCheckpoint>();
            last.PreviusCheckpoint = first.Owner;
            first.NxtCheckpoint = last.Owner;
        });
        // A second live run without checkpoints shows that `instance` is kept per run: it must be
        // null here while the first holds cp2.
        using var otherRun = FixtureGame.Host(_ => { });
        host.Frame();
        otherRun.Frame();
        using (host.Run.Enter()) Assert.Same(last, NextCheckpoint.instance);
        using (otherRun.Run.Enter()) Assert.Null(NextCheckpoint.instance);
        using (host.Run.Enter()) host.Run.Scenes.Load("other");
        host.Frame();
        using (host.Run.Enter()) Assert.Null(NextCheckpoint.instance);
    }
}
