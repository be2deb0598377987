using Kerbside.Game.Scenes;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;

namespace Kerbside.Game;

/// <summary>The game as the hosts see it: its scenes in build order and its run-wide set-up.</summary>
public sealed class KerbsideGame : IGameDefinition
{
    public void Install(GameRun run)
    {
        var s = run.Scenes;
        s.Register(SceneNames.Boot, BootScenes.BuildBoot);
        s.Register(SceneNames.Splash, BootScenes.BuildSplash);
        s.Register(SceneNames.MainMenu, BootScenes.Placeholder("KERBSIDE"));
        s.Register(SceneNames.Gameplay, BootScenes.Placeholder("Driving school"));
        s.Register(SceneNames.CarParking, BootScenes.Placeholder("Parking"));
        s.Register(SceneNames.CarDrifting, BootScenes.Placeholder("Drift"));
        s.Register(ShowcaseScene.Name, ShowcaseScene.Build, inBuild: false);
    }
}
