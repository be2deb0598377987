using Kerbside.Game.Lang;
using Kerbside.Game.Menus;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.Menu;

// The settings panel's language button, in the title row's right-hand corner. It is there only when
// the game ships a language besides English: a button with nothing to switch to would do nothing.
public static partial class MainMenuScene
{
    private sealed partial class Builder
    {
        /// <summary>Width of the language button: the longest language name and the globe beside it.</summary>
        public const float LanguageButtonWidth = 260f;

        public void BuildLanguageButton(SceneObject settingsScreen)
        {
            if (Languages.Current.Offered.Count < 2) return;
            // On the menu object, which is active from the start, so that it can open the settings panel at once.
            var languages = root.AddComponent<LanguageSwitch>();
            var b = L.Button(s, "language button", settingsScreen, Texts.Table.Name, IconKind.Language, new(LanguageButtonWidth, L.IconButton), L.Secondary,
                Do(languages.Next));
            b.Anchor = b.Pivot = new(1, 0);
            b.Offset = new(-L.Margin, L.Margin);
            languages.Button = b;
        }
    }
}
