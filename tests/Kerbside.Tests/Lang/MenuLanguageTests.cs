/*
 * Runs the splash and the menu on a private copy of the content, to see that their texts come from
 * the chosen language's table. The constructor copies the shipped content, derives a German table
 * from the English one and makes the copy the content root; Dispose undoes this after each test.
 * xUnit makes a new instance for each test, so no test sees another's folder. Most tests open the
 * menu through Visit, which puts the language in the store first.
 */
using System.Text.Json;
using Kerbside.Desktop;
using Kerbside.Desktop.UI;
using Kerbside.Game.Content;
using Kerbside.Game.Lang;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using Kerbside.Tests.Content;
using Kerbside.Tests.Menus;

namespace Kerbside.Tests.Lang;

/// <summary>
/// The splash and the menu in a second language, on a copy of the content with a made-up German table
/// ("DE:" before every English text), and the settings panel's language button that switches to it.
/// </summary>
public sealed class MenuLanguageTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly IDisposable root;

    public MenuLanguageTests()
    {
        BrokenContentTests.CopyTree(BrokenContentTests.ContentDir, dir.Path);
        // The default JsonSerializer options accept neither comments nor trailing commas, so this
        // step relies on en.json being plain JSON with only strings as values.
        var english = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(dir.Path, "lang", "en.json")))!;
        // Putting a mark in front keeps every key and placeholder, so the table still matches
        // English. The name and the two number marks get real values, because the button shows the
        // name, and "DE:." would be no decimal mark.
        var german = english.ToDictionary(e => e.Key, e => e.Key switch
        {
            StringTable.NameKey => "Deutsch",
            StringTable.DecimalKey => ",",
            StringTable.GroupKey => ".",
            _ => "DE:" + e.Value,
        });
        // Written before the root is switched, so the table is there when the content is first
        // read from the copy. A de.json that came with the copy is overwritten.
        File.WriteAllText(Path.Combine(dir.Path, "lang", "de.json"), JsonSerializer.Serialize(german));
        root = ContentFile.UseRoot(dir.Path);
    }

    public void Dispose()
    {
        // The order matters: the root is released first, then Languages is told to forget the
        // folder, and only then is the folder deleted.
        root.Dispose();
        Languages.Forget(dir.Path);
        dir.Dispose();
    }

    /// <summary>
    /// A null language leaves the key out of the store, as on a first run; any other is stored as
    /// its packed number, the form Language reads.
    /// </summary>
    private static MenuVisit Visit(string? language) =>
        new(before: p => { if (language is not null) p.SetInt(Language.Key, Language.Pack(language)); });

    [Fact]
    public void The_menu_is_built_in_the_chosen_language()
    {
        using var v = Visit("de");
        Assert.Equal("DE:Play", v.Button("play button").Text);
        Assert.Equal("DE:Quit", v.Button("quit button").Text);
        Assert.Equal("DE:Leave Kerbside?", v.Object("exit card").FindChild("heading")!.GetComponent<Label>()!.Text);
        Assert.Equal("Deutsch", v.Button("language button").Text);
        // A key missing from the table would be logged as an error, so a quiet log also covers the
        // texts not compared above.
        Assert.DoesNotContain(v.Run.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_splash_is_built_in_the_chosen_language()
    {
        var prefs = Kerbside.Platform.Prefs.PreferenceStore.InMemory();
        prefs.SetInt(Language.Key, Language.Pack("de"));
        using var host = new Kerbside.Platform.Hosting.HeadlessHost(new Kerbside.Game.KerbsideGame(), prefs);
        host.Start(Kerbside.Game.Scenes.SceneNames.Splash);
        Assert.Equal("DE:driving school · parking · drift", host.Scene.FindByName("tagline")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_language_button_switches_keeps_the_choice_and_comes_back_to_the_settings_panel()
    {
        using var v = Visit(null);
        Assert.Equal("Play", v.Button("play button").Text);
        v.Click("settings button");
        v.Click("language button");
        // The click leads to a new load of the menu scene, so frames must run before the new
        // objects can be looked up.
        v.Host.Frame();
        v.Host.Frame();

        // Exactly one load, of the menu itself: its texts are set while it is built, so a switch
        // of language needs a rebuild.
        Assert.Equal([("mainmenu", 0)], v.Loads);
        Assert.Equal("de", Language.Unpack(v.Prefs.GetInt(Language.Key)));
        Assert.True(v.Menu.setting.ActiveSelf);
        Assert.False(v.Menu.Mainmenu.ActiveSelf);
        Assert.Equal("DE:Play", v.Button("play button").Text);
        Assert.Equal("Deutsch", v.Button("language button").Text);

        // Round again: back to English, and a later start of the menu opens on its main panel.
        v.Click("language button");
        v.Host.Frame();
        v.Host.Frame();
        Assert.Equal("en", Language.Unpack(v.Prefs.GetInt(Language.Key)));
        Assert.Equal("Play", v.Button("play button").Text);
        // This load does not come from the language button, so it must open on the main panel: the
        // return to the settings holds only for the load that the button causes.
        using (v.Run.Enter()) v.Run.Scenes.Load(Kerbside.Game.Scenes.SceneNames.MainMenu);
        v.Host.Frame();
        v.Host.Frame();
        Assert.True(v.Menu.Mainmenu.ActiveSelf);
        Assert.False(v.Menu.setting.ActiveSelf);
    }

    [Fact]
    public void The_settings_panel_with_its_language_button_fits_at_the_design_size_and_at_the_smallest_window()
    {
        // The made-up German is three characters longer than English in nearly every text, which
        // makes the fit harder.
        using var v = Visit("de");
        v.Click("settings button");
        v.Host.Frame();
        var problems = new List<string>();
        // Scale 1 is the design size, the other is what the canvas takes at the smallest window.
        // Problems from both are gathered before the check, so one failure shows them all.
        foreach (var scale in new[] { 1f, Canvas.Fit(DesktopHost.MinWindowWidth, DesktopHost.MinWindowHeight).Scale })
            using (v.Run.Enter())
                problems.AddRange(LayoutCheck.Run(v.Host.Scene, v.Run.TextMetrics!, scale));
        Assert.Empty(problems);
    }

    [Fact]
    public void With_English_alone_the_settings_panel_has_no_language_button()
    {
        root.Dispose();
        using var v = Visit(null);
        Assert.Null(v.Host.Scene.FindByName("language button"));
        Assert.False(v.Prefs.HasInt(Language.Key));
    }
}
