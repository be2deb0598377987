/*
 * Builds the menu's main panel, exit confirmation, mode panel and two waiting screens, and stores
 * each screen on the menu object, whose methods most of the buttons call. The main panel is left
 * active while the others are hidden as they are built. From the mode panel, driving school goes
 * through a menu method, whereas parking and drift are swapped in by OpenPage; BackToModes is the
 * way back from all three level pages. Screens that must hold the player's attention block the
 * pointer and sit on higher layers: 5 for the exit question, 10 for waiting.
 */
using System.Numerics;
using Kerbside.Game.Scenes.Kit;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.Menu;

// The main panel, the exit confirmation, the mode panel and the two waiting screens.
public static partial class MainMenuScene
{
    private sealed partial class Builder
    {
        public void BuildMainPanel()
        {
            var screen = L.Screen(s, "main panel", root, L.Clear, blocksPointer: false).Owner;
            // BuildNotices attaches its component to this screen through menu.Mainmenu, so the
            // main panel has to be built before the notices.
            menu.Mainmenu = screen;
            var exit = L.BackButton(s, screen, "exit button", Do(menu.exit_function));
            exit.Icon = IconKind.Exit;
            var title = L.Text(s, "title", screen, "KERBSIDE", L.TitleSize + 16, new(640, 90), new(0, L.Margin - 6), L.Gold);
            title.Anchor = title.Pivot = new(0.5f, 0);
            Coins(screen, "main");

            var card = L.CardAt(s, "main card", screen, new(0, 0.5f), new(L.Margin, 40), new(420, 472));
            var c = card.Owner;
            var wide = new Vector2(L.WideButton, L.ButtonHeight);
            var play = L.Button(s, "play button", c, "Play", IconKind.Play, wide, L.Primary, Do(menu.mode_selection));
            var garage = L.Button(s, "garage button", c, "Garage", IconKind.Garage, wide, L.Secondary, Do(menu.garage_function));
            var settings = L.Button(s, "settings button", c, "Settings", IconKind.Settings, wide, L.Secondary, Do(menu.settingfunction));

            // A clear panel that groups the four links, so that the column below can place them as
            // a single item under the three wide buttons. Its height is two rows of 60 plus the
            // gap of 14, 134 in all.
            var pages = s.CreateObject("outside pages", c).AddComponent<Panel>();
            pages.Color = L.Clear;
            pages.Size = new(L.WideButton, 60 * 2 + 14);
            // Half of a wide button less half the gap, so two links and the 14 between them are
            // exactly as wide as the buttons above.
            var page = new Vector2((L.WideButton - 14) / 2, 60);
            // The order must match the address list zipped with it below, or the wrong button is
            // dimmed. The entry "privacy" is no address; it keeps the second place filled and
            // skips the check. Zip stops at the shorter list, so a new link without an entry there
            // would go unchecked. Dimming changes only colours and icon: the button keeps its
            // action.
            Widget[] links =
            [
                L.Button(s, "more games button", pages.Owner, "More games", IconKind.Store, page, L.Night, Do(menu.more_games)),
                L.Button(s, "privacy button", pages.Owner, "Privacy", IconKind.Shield, page, L.Night, Do(menu.privacy_policy)),
                L.Button(s, "rate button", pages.Owner, "Rate us", IconKind.Star, page, L.Night, Do(menu.rate_us)),
                L.Button(s, "bus game button", pages.Owner, "Bus game", IconKind.Bus, page, L.Night, Do(menu.bus_game_link)),
            ];
            foreach (var w in links) ((Button)w).FontSize = 22;
            // The privacy statement ships with the game; the other pages need an address in the build settings.
            foreach (var (w, address) in links.Zip(new[] { menu.Pages.MoreGames, "privacy", menu.Pages.RateUs, menu.Pages.BusGame }))
                if (address != "privacy" && !Content.BuildSettings.IsReal(address, out _)) LooksUnavailable((Button)w);
            L.Grid(links, columns: 2, gap: 14);
            L.Column([play, garage, settings, pages], L.Gap, top: L.Margin);
        }

        /// <summary>
        /// A dimmed layer over the menu that takes the pointer, so the buttons behind it cannot be
        /// pressed while the question is open.
        /// </summary>
        public void BuildExitPanel()
        {
            var screen = L.Screen(s, "exit panel", root, L.Dim, blocksPointer: true, layer: 5).Owner;
            menu.exit = screen;
            screen.SetActive(false);
            var card = L.CardAt(s, "exit card", screen, new(0.5f, 0.5f), Vector2.Zero, new(600, 300), L.Night);
            var c = card.Owner;
            L.Text(s, "heading", c, "Leave Kerbside?", L.HeadingSize, new(540, 56), new(0, -80), L.Gold);
            L.Text(s, "body", c, "Your coins and levels are saved.", L.BodySize - 4, new(540, 40), new(0, -26));
            var size = new Vector2(230, L.ButtonHeight);
            var stay = L.Button(s, "stay button", c, "Stay", IconKind.Back, size, L.Primary, Do(menu.mainmenu_function));
            // Stay, not Quit, is marked as the back button, so backing out of the question keeps
            // the game running.
            stay.IsBack = true;
            var quit = L.Button(s, "quit button", c, "Quit", IconKind.Exit, size, L.Danger, Do(menu.game_exit));
            L.Row([stay, quit], L.Gap * 2, y: 70);
        }

        /// <summary>
        /// The lesson, car park and course counts on the cards are fixed text, while the level
        /// pages take theirs from Family.LevelCount. A change in the number of levels has to be
        /// made here too.
        /// </summary>
        public void BuildModePanel()
        {
            var screen = L.Screen(s, "mode panel", root, L.Clear, blocksPointer: false).Owner;
            menu.mode = screen;
            screen.SetActive(false);
            L.BackButton(s, screen, "mode back", Do(menu.mainmenu_function));
            L.Title(s, screen, "Choose a mode");
            Coins(screen, "mode");

            var size = new Vector2(320, 260);
            var school = ModeCard(screen, "driving school button", "Driving school", "10 lessons of the road", IconKind.Flag, size, L.Primary,
                Do(menu.level_function));
            // The lambda reads menu.level_sel_parking when pressed, not while building, so this
            // panel may be built before the level pages exist. The same holds for drift below.
            var parking = ModeCard(screen, "parking button", "Parking", "10 car parks against the clock", IconKind.Handbrake, size, L.Secondary,
                Do(() => OpenPage(menu.level_sel_parking)));
            var drift = ModeCard(screen, "drift button", "Drift", "5 courses, slide for points", IconKind.Speed, size, L.Accent,
                Do(() => OpenPage(menu.level_sel_drift)));
            L.Row([school, parking, drift], L.Gap * 2, y: 30);
        }

        // A tall button with a caption and a line below it.
        private Button ModeCard(SceneObject screen, string name, string text, string line, IconKind icon, Vector2 size, Rgba color, Action[] actions)
        {
            // The second line is a child of the button, so it moves and hides with it. It is
            // anchored to the bottom edge and raised by 18; on a 320 wide card its width is 296,
            // leaving 12 at each side.
            var b = L.Button(s, name, screen, text, icon, size, color, actions);
            b.FontSize = L.HeadingSize - 4;
            var l = L.Text(s, "line", b.Owner, line, 22, new(size.X - 24, 34), new(0, -18));
            l.Anchor = l.Pivot = new(0.5f, 1);
            return b;
        }

        // The parking and drift level pages are shown by the scene, in place of the mode panel.
        private void OpenPage(SceneObject page)
        {
            menu.mode.SetActive(false);
            page.SetActive(true);
        }

        /// <summary>
        /// The reverse of OpenPage. The driving school page uses it as well, although that page is
        /// opened by menu.level_function.
        /// </summary>
        private void BackToModes(SceneObject page)
        {
            page.SetActive(false);
            menu.mode.SetActive(true);
        }

        /// <summary>
        /// Both screens are built once and kept hidden, ready for the menu to show. They block the
        /// pointer, so no button underneath can be pressed a second time during the wait.
        /// </summary>
        public void BuildWaitingPanels()
        {
            var waiting = L.Screen(s, "waiting panel", root, L.Dim with { A = 0.88f }, blocksPointer: true, layer: 10).Owner;
            L.Icon(s, "icon", waiting, IconKind.SteeringWheel, 96, new(0.5f, 0.5f), new(0, -70), L.Gold);
            L.Text(s, "text", waiting, "Warming up the engines…", L.HeadingSize, new(800, 60), new(0, 40));
            waiting.SetActive(false);
            // Mind the crossed names: the object called "waiting panel" is menu.loading_panel,
            // while the one called "loading panel" is menu.loading.
            menu.loading_panel = waiting;

            // Nearly opaque at 0.96, so it hides the showroom more fully than the dimmed screen
            // above, which uses 0.88.
            var loading = L.Screen(s, "loading panel", root, L.Night with { A = 0.96f }, blocksPointer: true, layer: 10).Owner;
            L.Icon(s, "icon", loading, IconKind.Flag, 96, new(0.5f, 0.5f), new(0, -70), L.Gold);
            L.Text(s, "text", loading, "Loading…", L.HeadingSize, new(800, 60), new(0, 40));
            loading.SetActive(false);
            menu.loading = loading;
        }
    }
}
