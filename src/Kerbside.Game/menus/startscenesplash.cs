using Kerbside.Platform.Engine;

namespace Kerbside.Game.Menus;

/// <summary>
/// The splash scene's script: the main menu follows after 7 seconds of game time, or at once when the
/// player presses a key, a pad button or clicks (the window's own keys, F11, F12 and Alt, excepted).
/// </summary>
public sealed class startscenesplash : Component
{
    /// <summary>Seconds of game time the splash stays up.</summary>
    public const float SplashSeconds = 7f;

    private bool skipped;

    protected override void OnStart() => Schedule(nameof(start_scene_delay), SplashSeconds);

    public void start_scene_delay() => Run.Scenes.Load(Scenes.SceneNames.MainMenu);

    protected override void OnUpdate()
    {
        if (skipped || !Skips(Run.Input)) return;
        skipped = true;
        start_scene_delay();
    }

    private static bool Skips(InputState input) =>
        input.PointerPressed || input.FirstPressedButton() is not null ||
        input.FirstPressedKey() is not (Key.None or Key.F11 or Key.F12 or Key.LeftAlt or Key.RightAlt);
}
