using Kerbside.Platform.Ads;
using Kerbside.Platform.App;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Prefs;

namespace Kerbside.Platform.Engine;

/// <summary>
/// Everything that lives for a whole run of the game: the clock, the log, the preference store,
/// the scenes, the devices' input, the outside services, and run-wide values such as cached
/// controller instances. Two hosts in one process each have their own run.
/// </summary>
public sealed class GameRun
{
    [ThreadStatic] private static GameRun? current;
    private readonly Dictionary<Type, object> values = new();
    private readonly Dictionary<Type, Component> instances = new();

    public GameRun(PreferenceStore prefs, DiagnosticLog? log = null)
    {
        Clock = new Clock();
        Log = log ?? new DiagnosticLog();
        Log.TimeSource = () => Clock.GameTime;
        Prefs = prefs;
        Scenes = new SceneManager(this);
        Input = new InputState();
        Ads = new AdService(Log);
        App = new AppServices(Log);
        Audio = new AudioMixer();
        Tape = new Replays.RunTape(this);
    }

    /// <summary>The run whose frame is being stepped on this thread (set by its host).</summary>
    public static GameRun Current => current ?? throw new InvalidOperationException("No game run is current on this thread.");
    public static GameRun? CurrentOrNull => current;

    /// <summary>Makes this run the current one on this thread; dispose the result to restore the previous one.</summary>
    public Scope Enter()
    {
        var previous = current;
        current = this;
        return new Scope(previous);
    }

    public readonly struct Scope(GameRun? previous) : IDisposable
    {
        public void Dispose() => current = previous;
    }

    public Clock Clock { get; }
    public DiagnosticLog Log { get; }
    public PreferenceStore Prefs { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public AdService Ads { get; }
    public AppServices App { get; }
    public AudioMixer Audio { get; }

    /// <summary>How wide text is drawn: the window's fonts, or the font files in a run without a window.</summary>
    public UI.ITextMetrics? TextMetrics { get; set; }

    /// <summary>Records the runs of levels, or plays one back in a replay's run.</summary>
    public Replays.RunTape Tape { get; }

    /// <summary>The scene now loaded.</summary>
    public Scene Scene => Scenes.Active ?? throw new InvalidOperationException("No scene is loaded.");

    /// <summary>A run-wide value of a type, made on first use (the vehicle settings, the garage's car in view).</summary>
    public T Get<T>() where T : class, new()
    {
        if (!values.TryGetValue(typeof(T), out var v)) values[typeof(T)] = v = new T();
        return (T)v;
    }

    public void Set<T>(T value) where T : class => values[typeof(T)] = value;

    /// <summary>
    /// The cached instance of a component class: the cached one while it lives, otherwise the one live
    /// instance of the loaded scene, cached afresh; nothing when the scene has none.
    /// </summary>
    public T? Instance<T>() where T : Component
    {
        if (instances.TryGetValue(typeof(T), out var c) && !c.IsDestroyed && !c.Scene.IsUnloaded) return (T)c;
        var scene = Scenes.Active;
        var found = scene?.FindOne<T>();
        if (found is null) { instances.Remove(typeof(T)); return null; }
        instances[typeof(T)] = found;
        return found;
    }
}
