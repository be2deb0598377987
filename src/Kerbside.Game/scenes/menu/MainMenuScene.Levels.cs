/*
 * Builds the three level-choice pages: driving school, parking and drift. BuildLevelPages calls
 * LevelPage<T> once per mode, and each call makes a hidden screen, adds the mode's page component
 * to it and creates one button per level of that component's Family. The buttons and their markers
 * go into lists on the component, whose code can then reach them by level index. The screens
 * themselves are stored on the menu, through which the mode panel opens them.
 */
using System.Numerics;
using Kerbside.Game.Menus;
using Kerbside.Game.Scenes.Kit;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.Menu;

// The three level pages. A level button picks its level and starts the page's mode in one press.
public static partial class MainMenuScene
{
    /// <summary>Side of a level button, canvas units.</summary>
    private static readonly Vector2 LevelButtonSize = new(150, 118);

    private sealed partial class Builder
    {
        public void BuildLevelPages()
        {
            menu.level = LevelPage<LEVELCONTROLLER>("level page", "Driving school: pick a lesson", "level", L.Primary,
                () => menu.scene_change());
            menu.level_sel_parking = LevelPage<levelcontrollerparking>("parking page", "Parking: pick a car park", "parking", L.Secondary,
                () => menu.scene_change_parking());
            menu.level_sel_drift = LevelPage<levelcontrollerdrift>("drift page", "Drift: pick a course", "drift", L.Accent,
                () => menu.scene_change_drift());
        }

        /// <summary>
        /// T supplies both the level count and the SelectLevel call, so one builder serves all
        /// modes. Family must be usable as soon as the component is added, because the count is
        /// read while the page is still being built.
        /// </summary>
        private SceneObject LevelPage<T>(string name, string title, string coinPlace, Rgba color, Action start)
            where T : Menus.LevelPage, new()
        {
            var screen = L.Screen(s, name, root, L.Clear, blocksPointer: false).Owner;
            var page = screen.AddComponent<T>();
            L.BackButton(s, screen, $"{name} back", Do(() => BackToModes(screen)));
            L.Title(s, screen, title);
            Coins(screen, coinPlace);

            int count = page.Family.LevelCount;
            // The width holds five buttons, the four gaps between them and one more at each side:
            // 5 * 150 + 6 * 24 = 894. Two rows need 2 * 118 + 24 = 260 of the 340 height, and one
            // row needs 118 of the 200. More than ten levels would need a taller card.
            var card = L.CardAt(s, "levels", screen, new(0.5f, 0.5f), new(0, 40), new(5 * LevelButtonSize.X + 6 * 24, count > 5 ? 340 : 200));
            var buttons = new List<Widget>();
            for (int i = 0; i < count; i++)
            {
                // A for loop has one variable for all its passes, so a lambda that used i directly
                // would see its final value, count, on every button.
                int level = i;
                var b = L.Button(s, $"{name} level {i + 1}", card.Owner, "", IconKind.None, LevelButtonSize, color,
                    Do(() => page.SelectLevel(level), start));
                // This must come before GetChild below, which finds the marker by its position
                // among the children made here.
                LevelButtonChildren(b, i);
                page.Buttons.Add(b);
                page.Selected_.Add(b.Owner.GetChild(LevelPageMarker));
                buttons.Add(b);
            }
            L.Grid(buttons, columns: 5, gap: 24);
            screen.SetActive(false);
            return screen;
        }

        private const int LevelPageMarker = Menus.LevelPage.OpenMarkerChild;

        // Child 0 the number, child 1 the marker of the newest open level, child 2 the lock cover.
        private void LevelButtonChildren(Button b, int index)
        {
            // Levels count from 0 in the code and from 1 on screen, so index 0 shows as "1".
            var number = L.Text(s, "number", b.Owner, (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), L.TitleSize,
                new(LevelButtonSize.X, 70));
            number.Offset = new(0, -6);

            var marker = L.Icon(s, "newest", b.Owner, IconKind.Star, 34, new(1, 0), new(-8, 8), L.Gold);
            marker.Owner.SetActive(false);

            // Created last, so that the number and the marker keep child places 0 and 1. Unlike
            // the marker, the cover is not switched off here.
            var cover = s.CreateObject("lock", b.Owner).AddComponent<Panel>();
            cover.Size = LevelButtonSize;
            cover.Color = L.Night with { A = 0.82f };
            cover.Roundness = 0.2f;
            L.Icon(s, "padlock", cover.Owner, IconKind.Lock, 48, new(0.5f, 0.5f), Vector2.Zero, L.Paper with { A = 0.85f });
        }
    }
}
