using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.Lang;
using Kerbside.Game.Menus;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.Menu;

// The main panel's notices, the privacy statement, and how the outside-page buttons look.
public static partial class MainMenuScene
{
    /// <summary>Width of a notice in the main panel's lower right corner, canvas units.</summary>
    public const float NoticeWidth = 660f;

    private sealed partial class Builder
    {
        public void BuildNotices()
        {
            var screen = menu.Mainmenu;
            var notices = screen.AddComponent<MenuNotices>();
            // Low on the right of the main card, in the room the banners leave: over the showroom floor, clear of every button.
            notices.Corner = new Vector2(-L.Margin, -12);
            (notices.SaveStrip, notices.SaveLine) = Notice(screen, "save notice", IconKind.Warning, L.Accent, 50, closable: false);
            (notices.RecoveryStrip, notices.RecoveryLine) = Notice(screen, "recovery notice", IconKind.Shield, L.Gold, 124, closable: true, notices.CloseRecovery);
            (notices.MessageStrip, notices.MessageLine) = Notice(screen, "page notice", IconKind.Lock, L.Paper, 50, closable: false);
            menu.Notices = notices;
        }

        private (Panel, Label) Notice(SceneObject screen, string name, IconKind icon, Rgba iconColor, float height, bool closable, Action? close = null)
        {
            var strip = L.CardAt(s, name, screen, new(1, 1), Vector2.Zero, new(NoticeWidth, height), L.Night with { A = 0.9f });
            strip.Roundness = 0.3f;
            strip.Layer = 4;
            var o = strip.Owner;
            L.Icon(s, "icon", o, icon, 28, new(0, 0.5f), new(14, 0), iconColor);
            float textWidth = NoticeWidth - 56 - (closable ? 80 : 16);
            var line = L.Text(s, "text", o, "", 19, new(textWidth, height - 8), new(56, 0), L.Paper, TextAlign.Left);
            line.Anchor = line.Pivot = new(0, 0.5f);
            line.Weight = FontWeight.Regular;
            if (closable)
            {
                var x = L.Button(s, "close", o, "", IconKind.Close, new(60, 60), L.Secondary, Do(close!));
                x.Anchor = x.Pivot = new(1, 0.5f);
                x.Offset = new(-8, 0);
            }
            o.SetActive(false);
            return (strip, line);
        }

        /// <summary>The privacy statement shipped with the game, in a card over the menu; a link to it online when the build has one.</summary>
        public void BuildPrivacyPanel()
        {
            var screen = L.Screen(s, "privacy panel", root, L.Dim, blocksPointer: true, layer: 5).Owner;
            screen.SetActive(false);
            menu.privacy_panel = screen;
            var card = L.CardAt(s, "privacy card", screen, new(0.5f, 0.5f), Vector2.Zero, new(940, 580), L.Night).Owner;
            var (title, body) = PrivacyStatement.Load();
            L.Icon(s, "icon", card, IconKind.Shield, 48, new(0.5f, 0), new(-150, 30), L.Gold);
            var heading = L.Text(s, "heading", card, title, L.HeadingSize, new(600, 56), new(20, 26), L.Gold);
            heading.Anchor = heading.Pivot = new(0.5f, 0);
            var text = L.Text(s, "statement", card, body, 21, new(860, 380), new(0, -4), L.Paper, TextAlign.Left);
            text.Weight = FontWeight.Regular;
            var size = new Vector2(250, 64);
            var close = L.Button(s, "privacy close", card, Texts.Get("privacy.close"), IconKind.Back, size, L.Primary, Do(() => screen.SetActive(false)));
            close.IsBack = true;
            var buttons = new List<Button> { close };
            if (Content.BuildSettings.IsReal(menu.Pages.PrivacyPolicy, out _))
                buttons.Add(L.Button(s, "privacy online", card, Texts.Get("privacy.online"), IconKind.Store, size, L.Secondary, Do(menu.OpenPrivacyOnline)));
            foreach (var b in buttons) b.FontSize = 24;
            L.Row(buttons, L.Gap * 2, y: 580 / 2f - 32 - 22);
        }

        /// <summary>A page the build has no address for looks so: dimmed, with a padlock for its icon.</summary>
        private static void LooksUnavailable(Button b)
        {
            b.Color = L.Night with { A = 0.55f };
            b.TextColor = L.Paper with { A = 0.55f };
            b.Icon = IconKind.Lock;
        }
    }
}
