using Kerbside.Game.Content;
using Kerbside.Game.Lang;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;
using Kerbside.Game.Scenes.Dev;
using Kerbside.Game.Scenes.Drift;
using Kerbside.Game.Scenes.Menu;
using Kerbside.Game.Scenes.Parking;
using Kerbside.Game.Scenes.School;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;

namespace Kerbside.Game;

/// <summary>The game as the hosts see it: its scenes in build order and its run-wide set-up.</summary>
public sealed class KerbsideGame : IGameDefinition
{
    /// <summary>The system's languages, most wanted first ("de_DE.UTF-8"), for a player who has not chosen one; none: English.</summary>
    public IReadOnlyList<string> SystemLanguages { get; init; } = [];

    public void Install(GameRun run)
    {
        int cars = CarCount();
        // The garage's bars are measured on a test ground, in the background from the start.
        Garage.CarFigures.Prefetch();
        StoreRepair.Run(run.Prefs, run.Log, cars);
        PlayerSettings.Load(run);
        Language.Load(run, SystemLanguages, report: true);
        Tips.Install(run);
        // One strip of tips, along the bottom: the top slot's calls are kept, but it draws nothing.
        run.Ads.TopStrip = false;
        run.Get<Replays.LevelRuns>().Install(run, cars);
        var s = run.Scenes;
        s.Register(SceneNames.Boot, BootScenes.BuildBoot);
        s.Register(SceneNames.Splash, BootScenes.BuildSplash);
        s.Register(SceneNames.MainMenu, MainMenuScene.Build);
        s.Register(SceneNames.Gameplay, GameplayScene.Build);
        s.Register(SceneNames.CarParking, CarParkingScene.Build);
        s.Register(SceneNames.CarDrifting, CarDriftingScene.Build);
        s.Register("testtrack", TestTrackScene.Build, inBuild: false);
        s.Register(ShowcaseScene.Name, ShowcaseScene.Build, inBuild: false);
        // A scene that cannot be built during play (a damaged content file) is replaced by a plain screen that says why.
        s.Register(ProblemScene.Name, ProblemScene.Build, inBuild: false);
        s.ProblemScene = ProblemScene.Name;
    }

    /// <summary>A replay's run takes its settings from the store it was given.</summary>
    public void StoreRestored(GameRun run)
    {
        PlayerSettings.Load(run);
        Language.Load(run, SystemLanguages);
        Tips.Install(run);
    }

    /// <summary>How many cars the garage offers; a broken car list is reported when a scene needs it.</summary>
    private static int CarCount()
    {
        try { return CarList.Load().Count; }
        catch (ContentException) { return int.MaxValue; }
    }
}
