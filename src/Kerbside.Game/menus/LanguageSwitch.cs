using Kerbside.Game.Lang;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Game.Menus;

/// <summary>
/// The language button of the settings panel: each press moves on to the next language the game
/// ships, keeps the choice, and builds the menu again in it, opening on the settings panel as the
/// player left it. Every text of the menu is taken afresh that way, with none left in the old language.
/// </summary>
public sealed class LanguageSwitch : Component
{
    public Button Button { get; set; } = null!;

    /// <summary>Set while the menu is built again for a new language: it then opens on the settings panel.</summary>
    private sealed class Reopen
    {
        public bool Pending;
    }

    protected override void OnStart()
    {
        var reopen = Run.Get<Reopen>();
        if (!reopen.Pending) return;
        reopen.Pending = false;
        mainmenu.Instance?.settingfunction();
    }

    public void Next()
    {
        var offered = Languages.Current.Offered;
        if (offered.Count < 2) return;
        int at = offered.ToList().FindIndex(t => t.Code == Texts.Table.Code);
        Language.Choose(Run, offered[(at + 1) % offered.Count]);
        Run.Get<Reopen>().Pending = true;
        Run.Scenes.Load(SceneNames.MainMenu);
    }
}
