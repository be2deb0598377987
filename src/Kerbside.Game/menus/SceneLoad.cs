using Kerbside.Platform.Engine;

namespace Kerbside.Game.Menus;

/// <summary>The boot scene's script: hands over to the splash scene (build index 1) at once.</summary>
public sealed class SceneLoad : Component
{
    protected override void OnStart() => Run.Scenes.Load(1);
}
