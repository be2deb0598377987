using Kerbside.Game;
using Kerbside.Game.Driving;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;
using Kerbside.Game.Scenes.Parking;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Replays;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Tests.Driving;

/// <summary>
/// Every level can be done at the keyboard: the autopilot, given only keys (each control on or off,
/// through the smoothing a key press gets), completes all 25, and the car parks with at most one crash
/// and a third of the clock left. A level that fails here is too fine for a player with keys.
/// </summary>
public class KeyboardAutopilotTests
{
    public static TheoryData<string, int> AllLevels()
    {
        var data = new TheoryData<string, int>();
        foreach (var scene in (string[])[SceneNames.Gameplay, SceneNames.CarParking, SceneNames.CarDrifting])
        {
            var family = scene == SceneNames.CarDrifting ? LevelFamily.Drift : LevelFamily.Drive;
            for (int level = 0; level < family.LevelCount; level++) data.Add(scene, level);
        }
        return data;
    }

    [Theory, MemberData(nameof(AllLevels))]
    public void The_autopilot_with_keys_only_completes_the_level(string scene, int level)
    {
        var family = scene == SceneNames.CarDrifting ? LevelFamily.Drift : LevelFamily.Drive;
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(family.UnlockKey, level);
        prefs.SetInt(family.CurrentLevelKey, level);
        using var host = new HeadlessHost(new KerbsideGame(), prefs);
        var request = host.Run.Get<AutopilotRequest>();
        request.Enabled = true;
        request.Keyboard = true;
        RunResult? ended = null;
        host.Run.Tape.Recorded += r => ended ??= r.Result;
        host.Start(scene);

        float? clockAtBay = null, clock = null;
        var notKeys = new List<string>();
        for (int frame = 0; frame < 60 * 900 && ended is null; frame++)
        {
            host.Frame();
            using var _ = host.Run.Enter();
            if (host.Run.Get<VehicleSettings>().ActivePlayerCar is { EngineRunning: true } car)
            {
                var i = car.Input;
                if (i.Throttle is not (-1f or 0f or 1f) || i.Brake is not (0f or 1f))
                    notKeys.Add($"{host.Run.Clock.GameTime:0.00} s: throttle {i.Throttle}, brake {i.Brake}");
            }
            if (host.Run.Instance<carparking>() is { } parking && clockAtBay is null && parking.ending_partical.ActiveSelf)
            {
                var timer = host.Scene.FindOne<TimerSecondss>()!;
                clockAtBay = timer.timeRemaining;
                clock = TimerSecondss.LevelTime(level) ?? CarParkingScene.SceneTimeSeconds;
            }
        }

        Assert.Empty(notKeys.Take(5));
        Assert.True(ended is { Completed: true }, $"{scene} {level}: {ended?.Describe() ?? "did not end"}");
        if (scene != SceneNames.CarParking) return;
        Assert.InRange(ended!.Value.Crashes, 0, 1);
        Assert.True(clockAtBay >= clock / 3, $"car park {level}: {clockAtBay:0} s of {clock:0} s left at the bay");
    }
}
