using Kerbside.Platform.Engine;

namespace Kerbside.Game.Menus;

/// <summary>The splash scene's script: the main menu follows after 7 seconds of game time.</summary>
public sealed class startscenesplash : Component
{
    /// <summary>Seconds of game time the splash stays up.</summary>
    public const float SplashSeconds = 7f;

    protected override void OnStart() => Schedule(nameof(start_scene_delay), SplashSeconds);

    public void start_scene_delay() => Run.Scenes.Load(Scenes.SceneNames.MainMenu);
}
