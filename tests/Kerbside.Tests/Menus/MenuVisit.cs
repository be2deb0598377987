using Kerbside.Game;
using Kerbside.Game.Garage;
using Kerbside.Game.Menus;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.UI;

namespace Kerbside.Tests.Menus;

/// <summary>
/// The game's real main menu in a headless host, started and run for one frame. Every mode has had its
/// first start (its controls card seen) unless <c>firstStarts</c> says otherwise.
/// </summary>
public sealed class MenuVisit : IDisposable
{
    public MenuVisit(PreferenceStore? prefs = null, Action<PreferenceStore>? before = null, bool firstStarts = false)
    {
        var store = prefs ?? PreferenceStore.InMemory();
        if (!firstStarts)
            foreach (var mode in new[] { SceneNames.Gameplay, SceneNames.CarParking, SceneNames.CarDrifting })
                store.SetInt(PlayerSettings.ControlsSeenKey(mode), 1);
        before?.Invoke(store);
        Host = new HeadlessHost(new KerbsideGame(), store);
        Host.Run.Scenes.Loaded += s => Loads.Add((s.Name, Host.Run.Ads.Calls.Count(c => c == "interstitial")));
        Host.Start("mainmenu");
        Host.Frame();
        Loads.Clear();
    }

    public HeadlessHost Host { get; }
    public GameRun Run => Host.Run;
    public PreferenceStore Prefs => Host.Run.Prefs;

    /// <summary>Each scene loaded after the menu's own start, with the number of interstitials requested by then.</summary>
    public List<(string Scene, int Interstitials)> Loads { get; } = new();

    public mainmenu Menu => Host.Scene.FindOne<mainmenu>()!;
    public PlayerSelection Garage => Host.Scene.FindOne<PlayerSelection>()!;
    public Camera_mover_garage CameraMover => Host.Scene.FindOne<Camera_mover_garage>()!;

    public SceneObject Object(string name) => Host.Scene.FindByName(name) ?? throw new InvalidOperationException($"no object '{name}'");
    public Button Button(string name) => Object(name).GetComponent<Button>() ?? throw new InvalidOperationException($"'{name}' is no button");

    /// <summary>Clicks a shown button at its centre, as a player would.</summary>
    public void Click(string button)
    {
        var b = Button(button);
        Assert.True(b.IsActiveAndEnabled && b.Interactable, $"'{button}' cannot be clicked");
        Host.Click(b.Center);
    }

    /// <summary>Runs an operation between frames, as a test step.</summary>
    public void Do(Action action)
    {
        using (Run.Enter()) action();
    }

    public int Interstitials => Run.Ads.Calls.Count(c => c == "interstitial");

    public void Dispose() => Host.Dispose();
}
