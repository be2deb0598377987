/*
 * Switches the menu's panels by turning scene objects on and off. The immediate operations show
 * one panel and list the others to hide, so a new panel has to join those lists. The delayed ones
 * start a routine and keep its handle in modeWait or modeStart, which LeavingOrWaiting reads to
 * ignore further presses.
 */
using Kerbside.Platform.Engine;

namespace Kerbside.Game.Menus;

// The panel operations: each shows and hides its panels, starts its routine if it has one, then makes
// its advertising call.
public sealed partial class mainmenu
{
    public void mainmenu_function()
    {
        Show(Mainmenu);
        Hide(exit, mode, level, loading, setting, garage);
        Run.Ads.HideBanner(1);
    }

    public void exit_function()
    {
        Show(exit);
        Hide(Mainmenu, mode, loading, level, setting, garage);
        Run.Ads.ShowBanner(1);
    }

    public void mode_selection()
    {
        if (LeavingOrWaiting) return;
        Show(loading_panel);
        Hide(garage);
        // The routine waits 2 + 2 seconds, then shows the mode panel and takes down the loading
        // panel and banner 1 that this method put up.
        modeWait = StartRoutine(delay_mode());
        Run.Ads.ShowBanner(1);
    }

    public void level_function()
    {
        Show(level);
        Hide(Mainmenu, exit, mode, loading, setting, garage);
    }

    public void settingfunction()
    {
        Show(setting);
        Hide(Mainmenu, exit, mode, level, loading, garage);
        Run.Ads.ShowBanner(1);
    }

    public void garage_function()
    {
        Show(garage);
        Hide(Mainmenu, exit, mode, level, setting, loading);
    }

    public void loading_function()
    {
        Show(loading);
        Hide(Mainmenu, exit, level, mode, setting, garage);
    }

    public void scene_change()
    {
        if (LeavingOrWaiting) return;
        Show(loading);
        // Keeping the handle blocks the start buttons for the 2 seconds before the load; after
        // that LoadPending takes over the guard.
        modeStart = StartRoutine(loading_panel_delay());
        Run.Ads.ShowBanner(1);
    }

    public void scene_change_drift()
    {
        if (LeavingOrWaiting) return;
        Show(loading);
        Hide(level_sel_drift);
        modeStart = StartRoutine(loading_panel_delay_drift());
        Run.Ads.ShowBanner(1);
    }

    public void scene_change_parking()
    {
        if (LeavingOrWaiting) return;
        Show(loading);
        Hide(level_sel_parking);
        modeStart = StartRoutine(loading_panel_delay_parking());
        Run.Ads.ShowBanner(1);
    }

    private static void Show(SceneObject panel) => panel.SetActive(true);

    private static void Hide(params SceneObject[] panels)
    {
        foreach (var p in panels) p.SetActive(false);
    }
}
