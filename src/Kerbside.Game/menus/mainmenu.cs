using Kerbside.Game.Content;
using Kerbside.Game.Lang;
using Kerbside.Game.Progress;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Game.Menus;

/// <summary>
/// The main menu's controller: the first-run grant, the coin labels, the control scheme, the menu's
/// panels and their advert moments, the three mode starts, the outside pages and quitting. The scene
/// builder sets every field; the buttons call the operations.
/// </summary>
public sealed partial class mainmenu : Component
{
    public SceneObject Mainmenu = null!;
    public SceneObject exit = null!;
    public SceneObject mode = null!;
    public SceneObject level = null!;
    public SceneObject loading = null!;
    public SceneObject setting = null!;
    public AudioSource button_sound = null!;
    public AudioSource BG = null!;
    public SceneObject garage = null!;

    /// <summary>The coin labels, at least four: main panel, mode panel, level pages, garage.</summary>
    public List<Label> Usermoney = new();

    public SceneObject steering_sprite = null!;
    public SceneObject arrow_sprite = null!;
    public SceneObject tilt_sprite = null!;
    public SceneObject level_sel_drift = null!;
    public SceneObject level_sel_parking = null!;
    public SceneObject loading_panel = null!;

    /// <summary>The addresses the four outside-page buttons open (build settings).</summary>
    public OutsidePages Pages = null!;

    /// <summary>The privacy statement shipped with the game, which the privacy button shows.</summary>
    public SceneObject privacy_panel = null!;

    /// <summary>The main panel's notices (progress that cannot be saved, a page that is not available).</summary>
    public MenuNotices Notices = null!;

    /// <summary>The menu controller of the loaded scene, looked up afresh once its scene has gone.</summary>
    public static mainmenu? Instance => GameRun.CurrentOrNull?.Instance<mainmenu>();

    protected override void OnStart()
    {
        Run.App.SetKeepAwake(true);
        ProgressRules.FirstRunGrant(Run.Prefs);
        Updatecoins();
        Controls();
        mainmenu_function();
        BG.Play();
        Run.Ads.ShowBanner(0);
        Run.Ads.HideBanner(1);
    }

    /// <summary>
    /// Writes the balance into the coin labels. The scene gives one label per place the balance is
    /// shown (more than four when each level page has its own), so every label is written.
    /// </summary>
    public void Updatecoins()
    {
        var text = Run.Prefs.GetInt(Keys.UserMoney).ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < Usermoney.Count; i++) Usermoney[i].Text = text;
    }

    public void Controls() => ControlScheme.Apply(Run, steering_sprite, arrow_sprite, tilt_sprite, leaveTiltIcon: true);
    public void SteeringControls() => ControlScheme.Choose(Run, ControlScheme.SteeringWheel, steering_sprite, arrow_sprite, tilt_sprite);
    public void Arrowcontrols() => ControlScheme.Choose(Run, ControlScheme.Arrows, steering_sprite, arrow_sprite, tilt_sprite);
    public void tiltcontrols() => ControlScheme.Choose(Run, ControlScheme.Tilt, steering_sprite, arrow_sprite, tilt_sprite);

    public void game_exit() => Run.App.Quit();

    public void button_clk_sound() => button_sound.Play();

    public void more_games() => OpenOutside(Pages.MoreGames, "menu.moreGames");

    /// <summary>Shows the privacy statement that ships with the game (it offers the online copy when the build has one).</summary>
    public void privacy_policy() => privacy_panel.SetActive(true);

    public void rate_us() => OpenOutside(Pages.RateUs, "menu.rateUs");
    public void bus_game_link() => OpenOutside(Pages.BusGame, "menu.busGame");

    public void OpenPrivacyOnline() => OpenOutside(Pages.PrivacyPolicy, "menu.privacyPage");

    /// <summary>
    /// Opens an outside page when the build holds a real address for it; otherwise, and when no browser
    /// could be started, the player is told in the menu instead of the press doing nothing.
    /// </summary>
    private void OpenOutside(string address, string page)
    {
        if (!BuildSettings.IsReal(address, out _)) Notices.Say(Texts.Format("menu.notice.noPage", ("page", Texts.Get(page))));
        else if (!Run.App.OpenPage(address)) Notices.Say(Texts.Format("menu.notice.noBrowser", ("page", Texts.Get(page))));
    }
}
