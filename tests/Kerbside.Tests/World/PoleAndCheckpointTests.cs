/*
 * Exercises the pole script's fall sounds and the checkpoint script's shared `instance`. Two pole
 * tests deliver trigger entries by hand, so they decide which volume is touched and how often,
 * while the course test spins a level's own poles and lets them topple into its volumes. Results
 * are read from play counts, log counts and `instance`, which is read inside a `Run.Enter()` scope
 * because its value depends on the run entered.
 */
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

    [Fact]
    public void A_pole_knocked_over_on_a_course_sounds_once_however_many_fall_volumes_it_crosses()
    {
        var (host, c) = ClosedWorldTests.Level(SceneNames.CarDrifting, 4);
        using var _ = host;
        var drift = (Game.Levels.cardrifting)c;
        var poles = new List<polescript>();
        host.Scene.FindAll(poles);
        // Toppled towards each corner and each side of the ground round its foot: falling into a
        // corner it lies across two of the volumes laid there, and sweeps a third on the way.
        var pushes = new[] { new Vector3(1, 0, 1), new Vector3(-1, 0, 1), new Vector3(1, 0, 0), new Vector3(0, 0, -1) };
        for (int i = 0; i < pushes.Length; i++)
        {
            var pole = poles[i];
            // The counter runs on from pole to pole, so each is judged by its own increase.
            int before = drift.sound2.PlayCount;
            using (host.Run.Enter())
            {
                var body = pole.Owner.GetComponent<Platform.Physics.Rigidbody>()!;
                body.AngularDrag = 0.05f;
                // The vector is the axis of spin, so a push along X tips the pole along Z.
                // Normalising gives diagonal pushes the same speed: (1, 0, 1) becomes about (5.66,
                // 0, 5.66).
                body.AngularVelocity = Vector3.Normalize(pushes[i]) * 8f;
            }
            host.RunGameSeconds(4);
            // Up.Y is the cosine of the tilt, so below 0.8 means leaning more than about 37
            // degrees.
            Assert.True(pole.Owner.Up.Y < 0.8f, $"{pole.Owner.Name} {i} did not fall: up {pole.Owner.Up}");
            Assert.Equal(1, drift.sound2.PlayCount - before);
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
