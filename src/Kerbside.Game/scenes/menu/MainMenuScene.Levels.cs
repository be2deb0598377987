using System.Globalization;
using System.Numerics;
using Kerbside.Game.Effects;
using Kerbside.Game.Lang;
using Kerbside.Game.Menus;
using Kerbside.Game.Scenes.Kit;
using Kerbside.Game.Scenes.Mode;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.Menu;

// The three level pages. A level button picks its level and starts the page's mode in one press; before
// a mode's first start the controls card comes up first, here where nothing runs yet.
public static partial class MainMenuScene
{
    /// <summary>Side of a level button, canvas units.</summary>
    private static readonly Vector2 LevelButtonSize = new(150, 118);

    /// <summary>Room along the bottom of a level button kept for a row of earned stars, canvas units.</summary>
    public const float LevelStarRowHeight = 26f;

    private sealed partial class Builder
    {
        private ControlsCard firstStartCard = null!;
        private Action? afterFirstCard;

        public void BuildLevelPages()
        {
            BuildFirstStartCard();
            menu.level = LevelPage<LEVELCONTROLLER>("level page", "levels.school", "level", L.Primary, SceneNames.Gameplay, () => menu.scene_change());
            menu.level_sel_parking = LevelPage<levelcontrollerparking>("parking page", "levels.parking", "parking", L.Secondary, SceneNames.CarParking, () => menu.scene_change_parking());
            menu.level_sel_drift = LevelPage<levelcontrollerdrift>("drift page", "levels.drift", "drift", L.Accent, SceneNames.CarDrifting, () => menu.scene_change_drift());
        }

        // The controls card of a first start: Back stays on the page, Let's drive starts the mode.
        private void BuildFirstStartCard()
        {
            var back = L.Button(s, "first start back", root, Texts.Get("firstStart.back"), IconKind.Back, new(220, 64), L.Secondary, Do(() => firstStartCard.Close()));
            back.IsBack = true;
            var go = L.Button(s, "first start drive", root, Texts.Get("firstStart.drive"), IconKind.Play, new(260, 64), L.Primary, Do(() =>
            {
                firstStartCard.Close();
                var then = afterFirstCard;
                afterFirstCard = null;
                then?.Invoke();
            }));
            go.FocusFirst = true;
            firstStartCard = ModeScene.BuildControlsCard(s, root, layer: 8, back, go);
            firstStartCard.Owner.Name = "first start card";
        }

        /// <summary>Starts a mode, after its controls card the first time.</summary>
        private Action StartAfterFirstCard(string scene, Action start) => () =>
        {
            if (ControlsCard.Seen(menu.Run, scene)) { start(); return; }
            afterFirstCard = () =>
            {
                ControlsCard.MarkSeen(menu.Run, scene);
                start();
            };
            firstStartCard.Open();
        };

        /// <summary>A mode's level page; its texts are the table's under <paramref name="texts"/> ("levels.school.title").</summary>
        private SceneObject LevelPage<T>(string name, string texts, string coinPlace, Rgba color, string scene, Action start)
            where T : Menus.LevelPage, new()
        {
            var screen = L.Screen(s, name, root, L.Clear, blocksPointer: false).Owner;
            var page = screen.AddComponent<T>();
            L.BackButton(s, screen, $"{name} back", Do(() => BackToModes(screen)));
            L.Title(s, screen, Texts.Get(texts + ".title"));
            var note = Texts.Get(texts + ".note");
            string LockedNote(int n) => Texts.Format(texts + ".locked", ("n", Texts.Number(n)), ("previous", Texts.Number(n - 1)));
            Coins(screen, coinPlace);

            int count = page.Family.LevelCount;
            // The levels, and under them, on the card, how they open.
            const float noteHeight = 56;
            var card = L.CardAt(s, "levels", screen, new(0.5f, 0.5f), new(0, 30), new(5 * LevelButtonSize.X + 6 * 24, (count > 5 ? 340 : 200) + noteHeight));
            var notice = L.Text(s, "levels note", card.Owner, note, 20, new(5 * LevelButtonSize.X + 4 * 24, noteHeight - 12), new(0, -12), L.Paper);
            notice.Anchor = notice.Pivot = new(0.5f, 1);
            var noticeScript = notice.Owner.AddComponent<PageNotice>();
            noticeScript.Note = note;

            // The loading cover says which level starts.
            var go = StartAfterFirstCard(scene, () =>
            {
                int level = menu.Run.Prefs.GetInt(page.Family.CurrentLevelKey);
                menu.loading.GetComponent<WaitOverlay>()?.Say(Texts.Format(texts + ".starting", ("n", Texts.Number(level + 1))));
                start();
            });
            var buttons = new List<Widget>();
            for (int i = 0; i < count; i++)
            {
                int level = i;
                var b = L.Button(s, $"{name} level {i + 1}", card.Owner, "", IconKind.None, LevelButtonSize, color,
                    Do(() => page.SelectLevel(level), go));
                LevelButtonChildren(b, i, () => noticeScript.Show(LockedNote(level + 1)));
                LevelStarsRow(b, scene, i);
                page.Buttons.Add(b);
                page.Selected_.Add(b.Owner.GetChild(LevelPageMarker));
                buttons.Add(b);
            }
            L.Grid(buttons, columns: 5, gap: 24, y: -noteHeight / 2);
            screen.SetActive(false);
            return screen;
        }

        private const int LevelPageMarker = Menus.LevelPage.OpenMarkerChild;

        // Child 0 the number, child 1 the marker of the newest open level, child 2 the lock cover, which
        // says what opens the level when pressed. The bottom of the button is kept for a row of stars.
        private void LevelButtonChildren(Button b, int index, Action explainLock)
        {
            var number = L.Text(s, "number", b.Owner, Texts.Number(index + 1), L.TitleSize,
                new(LevelButtonSize.X, LevelButtonSize.Y - LevelStarRowHeight));
            number.Anchor = number.Pivot = new(0.5f, 0);

            // The newest open level: a round play badge in the corner (stars are for earned results).
            var marker = L.CardAt(s, "newest", b.Owner, new(1, 0), new(-6, 6), new(30, 30), L.Gold);
            marker.Roundness = 1f;
            marker.Elevation = 0;
            L.Icon(s, "newest icon", marker.Owner, IconKind.Play, 16, new(0.5f, 0.5f), new(1.5f, 0), L.Night);
            marker.Owner.SetActive(false);

            L.Button(s, "lock", b.Owner, "", IconKind.Lock, LevelButtonSize, L.Night with { A = 0.94f }, Do(explainLock));
            var face = b.Owner.AddComponent<LevelButtonFace>();
            face.Number = number;
            face.Marker = marker.Owner;
        }
    }
}

/// <summary>
/// A level button's number shows only while its lock cover is off (a locked level shows its padlock
/// alone), and keyboard focus starts on the button that bears the newest level's marker.
/// </summary>
public sealed class LevelButtonFace : Component
{
    public Label Number { get; set; } = null!;
    public SceneObject Marker { get; set; } = null!;

    protected override void OnLateUpdate()
    {
        bool open = !Owner.GetChild(Menus.LevelPage.LockCoverChild).ActiveSelf;
        if (Number.Enabled != open) Number.Enabled = open;
        if (GetComponent<Button>() is { } b) b.FocusFirst = Marker.ActiveSelf;
    }
}

/// <summary>The note under a level page: how its levels open, or for a while what opens a locked level just pressed.</summary>
public sealed class PageNotice : Component
{
    /// <summary>Seconds of game time a locked level's explanation stays before the page's note comes back.</summary>
    public const float ShowSeconds = 4f;

    public string Note { get; set; } = "";

    private float left;

    public void Show(string text)
    {
        var l = GetComponent<Label>()!;
        l.Text = text;
        l.Color = UiKit.Gold;
        left = ShowSeconds;
    }

    protected override void OnUpdate()
    {
        if (left <= 0 || (left -= Clock.DeltaTime) > 0) return;
        var l = GetComponent<Label>()!;
        l.Text = Note;
        l.Color = UiKit.Paper;
    }

    protected override void OnHidden()
    {
        left = 0;
        if (GetComponent<Label>() is { } l) { l.Text = Note; l.Color = UiKit.Paper; }
    }
}
