using Kerbside.Game.Scenes;
using Kerbside.Platform.Engine;

namespace Kerbside.Game.Menus;

// The delayed routines. Every wait counts game time, which runs at normal speed in the menu.
public sealed partial class mainmenu
{
    /// <summary>Seconds of game time before the interstitial, and again before the mode panel.</summary>
    public const float ModeWaitSeconds = 2f;

    /// <summary>Seconds of game time between a mode's start button and its scene load.</summary>
    public const float SceneChangeSeconds = 2f;

    private Routine? modeWait;
    private Routine? modeStart;

    /// <summary>
    /// True while the play button's wait or a mode start runs. Their buttons then do nothing: one press
    /// makes one interstitial and one scene load, however often the player presses.
    /// </summary>
    public bool LeavingOrWaiting => modeWait is { IsRunning: true } || modeStart is { IsRunning: true } || Run.Scenes.LoadPending;

    public IEnumerator<Wait> delay_mode()
    {
        yield return Wait.GameSeconds(ModeWaitSeconds);
        Run.Ads.RequestInterstitial(Clock.RealTime);
        yield return Wait.GameSeconds(ModeWaitSeconds);
        mode.SetActive(true);
        Hide(Mainmenu, exit, loading, level, setting, loading_panel);
        Run.Ads.HideBanner(1);
    }

    public IEnumerator<Wait> loading_panel_delay() => LoadAfterWait(SceneNames.Gameplay);
    public IEnumerator<Wait> loading_panel_delay_drift() => LoadAfterWait(SceneNames.CarDrifting);
    public IEnumerator<Wait> loading_panel_delay_parking() => LoadAfterWait(SceneNames.CarParking);

    private IEnumerator<Wait> LoadAfterWait(string scene)
    {
        yield return Wait.GameSeconds(SceneChangeSeconds);
        Run.Ads.RequestInterstitial(Clock.RealTime);
        Run.Scenes.Load(scene);
    }
}
