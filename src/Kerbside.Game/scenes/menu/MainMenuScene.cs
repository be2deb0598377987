using Kerbside.Game.Content;
using Kerbside.Game.Menus;
using Kerbside.Game.Scenes.Kit;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Game.Scenes.Menu;

/// <summary>
/// Builds the "mainmenu" scene: the garage showroom in 3D behind the menu's screens, the menu camera,
/// the music and click sound, and every panel with its wiring.
/// </summary>
/// <remarks>
/// Wiring, button by button. Every button also plays the click sound first.
/// <code>
/// main panel     Play → mode_selection · Garage → garage_function · Settings → settingfunction
///                More games → more_games · Privacy → privacy_policy · Rate us → rate_us
///                Bus game → bus_game_link · Exit (back) → exit_function
/// exit panel     Quit → game_exit · Stay (back) → mainmenu_function
/// waiting panel  no buttons: delay_mode brings the mode panel up 4 s after Play
/// mode panel     Driving school → level_function · Parking → mode off, level_sel_parking on
///                Drift → mode off, level_sel_drift on · Back → mainmenu_function
/// level pages    level i → the page's SelectLevel(i), then scene_change (driving school),
///                scene_change_parking or scene_change_drift · Back → page off, mode panel on
/// settings       music and sound sliders (VolumeSaveController on the menu object)
///                wheel / arrows / tilt → SteeringControls / Arrowcontrols / tiltcontrols
///                Back → mainmenu_function
/// garage         ‹ → Prev · › → Next · Buy → PurchaseTruck · Drive → mode_selection
///                View → MoveToNextPosition · drag → OnPointerDrag / OnEndDrag · Back → mainmenu_function
/// too few coins  OK (back) → panel off · Earn coins → panel off, mode_selection
/// loading panel  no buttons: the mode scene loads 2 s after its start
/// </code>
/// <c>loading_function</c> and <c>gameplayy</c> are bound to nothing: the level buttons start the
/// modes themselves, and "GamePlay" is not a scene of the build.
/// </remarks>
public static partial class MainMenuScene
{
    /// <summary>Coin labels in the order <see cref="mainmenu.Usermoney"/> keeps them.</summary>
    public static readonly string[] CoinLabelPlaces = ["main", "mode", "level", "garage", "parking", "drift"];

    public static void Build(Scene scene) => Build(scene, CarList.Load(), BuildSettings.Load());

    public static void Build(Scene scene, CarList cars, BuildSettings settings)
    {
        var root = scene.CreateObject("menu");
        var menu = root.AddComponent<mainmenu>();
        menu.Pages = settings.OutsidePages;
        var b = new Builder(scene, root, menu, cars);

        b.BuildAudio();
        b.BuildShowroom();
        b.BuildMainPanel();
        b.BuildModePanel();
        b.BuildLevelPages();
        b.BuildSettings();
        b.BuildGarage();
        b.BuildExitPanel();
        b.BuildWaitingPanels();
        b.BuildNotices();
        b.BuildPrivacyPanel();
        foreach (var problem in settings.Problems) scene.Run.Log.Warning(problem);

        menu.Usermoney = [.. CoinLabelPlaces.Select(p => b.CoinLabels[p])];
    }

    /// <summary>What the parts of the scene share while it is built.</summary>
    private sealed partial class Builder(Scene scene, SceneObject root, mainmenu menu, CarList cars)
    {
        private readonly Scene s = scene;
        private readonly SceneObject root = root;
        private readonly mainmenu menu = menu;
        private readonly CarList cars = cars;

        public Dictionary<string, Label> CoinLabels { get; } = new();

        /// <summary>The button actions: the click sound, then the action itself.</summary>
        private Action[] Do(params Action[] actions) => [menu.button_clk_sound, .. actions];

        public void BuildAudio()
        {
            var music = s.CreateObject("music", root);
            music.Tag = AudioTags.Music;
            var bg = music.AddComponent<AudioSource>();
            bg.Clip = "menu_music";
            bg.Loop = true;
            menu.BG = bg;

            var click = s.CreateObject("click", root);
            click.Tag = AudioTags.Sound;
            var sound = click.AddComponent<AudioSource>();
            sound.Clip = "click";
            menu.button_sound = sound;
        }

        private Label Coins(SceneObject screen, string place) =>
            CoinLabels[place] = UiKit.CoinBadge(s, screen, $"{place} coins");
    }
}
