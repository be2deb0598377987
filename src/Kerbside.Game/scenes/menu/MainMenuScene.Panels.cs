/*
 * Builds the menu's main panel, exit confirmation, mode panel and two waiting covers, and stores
 * each screen on the menu object, whose handlers the buttons call. The main panel is left showing,
 * while the exit and mode panels are hidden as soon as they are made. The mode cards lead on to
 * the level pages: school through the menu's own handler, parking and drift through OpenPage, and
 * BackToModes is the way back. Those pages are looked up on a press, so they need to exist by then
 * but not while the mode panel is being built.
 */
using System.Numerics;
using Kerbside.Game.Lang;
using Kerbside.Game.Menus;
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
        /// <summary>
        /// BuildNotices hangs its strips on the screen stored in menu.Mainmenu, so this has to run
        /// first.
        /// </summary>
        public void BuildMainPanel()
        {
            var screen = L.Screen(s, "main panel", root, L.Clear, blocksPointer: false).Owner;
            menu.Mainmenu = screen;
            // The shared back button with its icon replaced, since a press here runs exit_function
            // instead of returning to an earlier page.
            var exit = L.BackButton(s, screen, "exit button", Do(menu.exit_function));
            exit.Icon = IconKind.Exit;
            var title = L.Text(s, "title", screen, Texts.Get("game.title"), L.TitleSize + 16, new(640, 90), new(0, L.Margin - 6), L.Gold);
            title.Anchor = title.Pivot = new(0.5f, 0);
            Coins(screen, "main");

            var card = L.CardAt(s, "main card", screen, new(0, 0.5f), new(L.Margin, 40), new(420, 472));
            var c = card.Owner;
            var wide = new Vector2(L.WideButton, L.ButtonHeight);
            var play = L.Button(s, "play button", c, Texts.Get("menu.play"), IconKind.Play, wide, L.Primary, Do(menu.mode_selection));
            play.FocusFirst = true;
            var garage = L.Button(s, "garage button", c, Texts.Get("menu.garage"), IconKind.Garage, wide, L.Secondary, Do(menu.garage_function));
            var settings = L.Button(s, "settings button", c, Texts.Get("menu.settings"), IconKind.Settings, wide, L.Secondary, Do(menu.settingfunction));

            // An invisible panel that lets the column below place the four links as one block. Its
            // size must match the grid inside: 2 * 180 + 14 = 374 wide and 2 * 60 + 14 = 134 high.
            // The height repeats the button's 60 as a literal, so change the two together.
            var pages = s.CreateObject("outside pages", c).AddComponent<Panel>();
            pages.Color = L.Clear;
            // Wider than the buttons above, so that each caption fits beside its icon.
            var page = new Vector2(180, 60);
            pages.Size = new(2 * page.X + 14, 60 * 2 + 14);
            // The order counts: the addresses further down are paired with these buttons by
            // position, and Zip stops at the shorter list, so a link added without an address
            // there is never checked. A button that ends up dimmed changes only its colours and
            // icon and keeps its action.
            Widget[] links =
            [
                L.Button(s, "more games button", pages.Owner, Texts.Get("menu.moreGames"), IconKind.Store, page, L.Night, Do(menu.more_games)),
                L.Button(s, "privacy button", pages.Owner, Texts.Get("menu.privacy"), IconKind.Shield, page, L.Night, Do(menu.privacy_policy)),
                L.Button(s, "rate button", pages.Owner, Texts.Get("menu.rateUs"), IconKind.Star, page, L.Night, Do(menu.rate_us)),
                L.Button(s, "bus game button", pages.Owner, Texts.Get("menu.busGame"), IconKind.Bus, page, L.Night, Do(menu.bus_game_link)),
            ];
            // The cast holds because L.Button made every entry; the array is typed as Widget for
            // the grid.
            foreach (var w in links) ((Button)w).FontSize = 20;
            // The privacy statement ships with the game; the other pages need an address in the build settings.
            foreach (var (w, address) in links.Zip(new[] { menu.Pages.MoreGames, "privacy", menu.Pages.RateUs, menu.Pages.BusGame }))
                if (address != "privacy" && !Content.BuildSettings.IsReal(address, out _)) LooksUnavailable((Button)w);
            L.Grid(links, columns: 2, gap: 14);
            L.Column([play, garage, settings, pages], L.Gap, top: L.Margin);
        }

        /// <summary>
        /// Layer 5 and the pointer block put the question over the main panel and keep clicks from
        /// reaching what lies beneath.
        /// </summary>
        public void BuildExitPanel()
        {
            var screen = L.Screen(s, "exit panel", root, L.Dim, blocksPointer: true, layer: 5).Owner;
            menu.exit = screen;
            screen.SetActive(false);
            var card = L.CardAt(s, "exit card", screen, new(0.5f, 0.5f), Vector2.Zero, new(600, 300), L.Night);
            var c = card.Owner;
            L.Text(s, "heading", c, Texts.Get("menu.exit.heading"), L.HeadingSize, new(540, 56), new(0, -80), L.Gold);
            L.Text(s, "body", c, Texts.Get("menu.exit.body"), L.BodySize - 4, new(540, 40), new(0, -26));
            var size = new Vector2(230, L.ButtonHeight);
            // Staying is both the back answer and the first focus, so a reflexive Enter or back
            // press does not quit.
            var stay = L.Button(s, "stay button", c, Texts.Get("menu.exit.stay"), IconKind.Back, size, L.Primary, Do(menu.mainmenu_function));
            stay.IsBack = true;
            stay.FocusFirst = true;
            var quit = L.Button(s, "quit button", c, Texts.Get("menu.exit.quit"), IconKind.Exit, size, L.Danger, Do(menu.game_exit));
            L.Row([stay, quit], L.Gap * 2, y: 70);
        }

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
            // The page is read inside the lambda, at the press. Passing the field's value directly
            // would fix whatever it held at build time, null if the level pages were not built
            // yet.
            var parking = ModeCard(screen, "parking button", "Parking", "10 car parks against the clock", IconKind.Handbrake, size, L.Secondary,
                Do(() => OpenPage(menu.level_sel_parking)));
            var drift = ModeCard(screen, "drift button", "Drift", "5 courses, slide for points", IconKind.Speed, size, L.Accent,
                Do(() => OpenPage(menu.level_sel_drift)));
            // Totals are keyed by the same scene names as the star rows on the level buttons.
            // School and parking both count over the Drive family, drift over its own. The level
            // counts in the captions above are plain text, so a changed LevelCount must be carried
            // over to them by hand.
            ModeStarsTotal(school, SceneNames.Gameplay, Progress.LevelFamily.Drive.LevelCount);
            ModeStarsTotal(parking, SceneNames.CarParking, Progress.LevelFamily.Drive.LevelCount);
            ModeStarsTotal(drift, SceneNames.CarDrifting, Progress.LevelFamily.Drift.LevelCount);
            school.FocusFirst = true;
            L.Row([school, parking, drift], L.Gap * 2, y: 30);
        }

        // A tall card: its icon, its name, and a line along the bottom.
        private Button ModeCard(SceneObject screen, string name, string text, string line, IconKind icon, Vector2 size, Rgba color, Action[] actions)
        {
            var b = L.Tile(s, name, screen, text, icon, size, color, iconSide: 84, fontSize: L.HeadingSize - 4, lift: 22, actions);
            // A child of the tile, anchored to its bottom edge and raised by 18; being 24 narrower
            // than the tile, it keeps 12 units free on each side.
            var l = L.Text(s, "line", b.Owner, line, 22, new(size.X - 24, 34), new(0, -18));
            l.Anchor = l.Pivot = new(0.5f, 1);
            return b;
        }

        // The parking and drift level pages are shown by the scene, in place of the mode panel.
        private void OpenPage(SceneObject page)
        {
            // Both screens have clear backgrounds and let the pointer through, so leaving the mode
            // panel active would show its cards through the level page.
            menu.mode.SetActive(false);
            page.SetActive(true);
        }

        /// <summary>
        /// The back button of all three level pages ends here, school's included, although school
        /// is opened by the menu's handler and not by OpenPage.
        /// </summary>
        private void BackToModes(SceneObject page)
        {
            page.SetActive(false);
            menu.mode.SetActive(true);
        }

        /// <summary>
        /// Layer 10 puts both covers above the exit and privacy panels at 5 and the first start
        /// card at 8. The loading cover starts with an empty text because the level page writes the
        /// starting level into its WaitOverlay just before the mode starts; menu.loading must
        /// therefore be the object that carries that component, or the text silently stays empty.
        /// </summary>
        public void BuildWaitingPanels()
        {
            // Between Play and the mode panel; the advertising card may stand in it.
            menu.loading_panel = L.Wait(s, "waiting panel", root, L.Dim with { A = 0.88f }, IconKind.SteeringWheel, "Getting the modes ready…",
                2 * mainmenu.ModeWaitSeconds, cardSlot: true, layer: 10).Owner;
            // Before a mode's scene; the level buttons say which level starts. The card is asked for as the
            // scene loads, so it has no place here.
            menu.loading = L.Wait(s, "loading panel", root, L.Night with { A = 0.96f }, IconKind.Flag, "", mainmenu.SceneChangeSeconds,
                cardSlot: false, layer: 10).Owner;
        }
    }
}
