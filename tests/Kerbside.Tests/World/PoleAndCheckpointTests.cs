using Kerbside.Game.Scenes;
using Kerbside.Game.World;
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
        Assert.Equal((2, 2), (stage.Drift.sound2.PlayCount, stage.Drift.sound3.PlayCount));
        Assert.Equal(0, stage.Drift.sound1.PlayCount);
        Assert.True(fall.ActiveSelf);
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
