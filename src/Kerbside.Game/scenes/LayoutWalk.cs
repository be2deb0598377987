using Kerbside.Game.Lang;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.UI;

namespace Kerbside.Game.Scenes;

/// <summary>
/// Every panel of every scene, each in the state a player sees it in, laid out in one language and
/// checked as the window draws it at the window scales given: text that fits its widget, icons on
/// their card, nothing that takes the pointer on top of another or under a shown banner. The layout
/// tests and <c>--check-layout</c> walk the same table (<c>LayoutWalk.Steps.cs</c>), so a translator
/// sees on the command line what the suite holds the game to.
/// </summary>
public static partial class LayoutWalk
{
    /// <summary>A scene started on a store, then walked through its states: each step puts it in one, which is checked.</summary>
    private sealed record Walk(string Scene, Action<PreferenceStore> Store, params (string State, string Shown, Action<Visit> Step)[] Steps)
    {
        /// <summary>Opens the walk's store instead of an empty one in memory; what it opens besides is closed after the walk.</summary>
        public Func<List<IDisposable>, PreferenceStore>? Open { get; init; }

        /// <summary>A check of what the scene draws besides its widgets, made in every state at each window scale.</summary>
        public Func<GameRun, ITextMetrics, float, IEnumerable<string>>? Also { get; init; }
    }

    /// <summary>What one walk found: how many states it checked and every problem, each line naming the state and the window size.</summary>
    public sealed record Outcome(int States, IReadOnlyList<string> Problems);

    /// <summary>A step that could not reach its state: the walk stops there, as the state after it would be a guess.</summary>
    private sealed class Stuck(string message) : Exception(message);

    /// <summary>The running game as a walk sees it.</summary>
    private sealed class Visit(HeadlessHost host)
    {
        public HeadlessHost Host { get; } = host;
        public GameRun Run => Host.Run;
        public T Get<T>() where T : Component => Host.Scene.FindOne<T>() ?? throw new Stuck($"no {typeof(T).Name} in the scene");
        public SceneObject this[string name] => Host.Scene.FindByName(name) ?? throw new Stuck($"no object '{name}'");
        public void Do(Action a) { using (Run.Enter()) a(); }
        public void Click(string name)
        {
            var b = this[name].GetComponent<Button>() ?? throw new Stuck($"'{name}' is not a button");
            if (!(b.IsActiveAndEnabled && b.Interactable)) throw new Stuck($"'{name}' cannot be clicked");
            Host.Click(b.Center);
        }
        public void Seconds(double s) => Host.RunGameSeconds(s);
        public void Show(string name, bool shown = true) => Do(() => this[name].SetActive(shown));
        public static void Expect(bool holds, string what)
        {
            if (!holds) throw new Stuck(what);
        }
    }

    /// <summary>The walks by name, in the order they are made.</summary>
    public static IReadOnlyList<string> Names => [.. All.Keys];

    /// <summary>
    /// Walks every scene in <paramref name="table"/>'s language at each of <paramref name="scales"/> (a name
    /// such as "1280x720" and the window's scale of the design canvas). <paramref name="look"/>, when given,
    /// sees the scene in each state as well (the tests read its texts).
    /// </summary>
    public static Outcome Run(StringTable table, IReadOnlyList<(string Name, float Scale)> scales, Action<string, Scene>? look = null)
    {
        int states = 0;
        var problems = new List<string>();
        foreach (var name in All.Keys)
        {
            var one = Run(name, table, scales, look);
            states += one.States;
            problems.AddRange(one.Problems.Select(p => $"{name}, {p}"));
        }
        return new Outcome(states, problems);
    }

    /// <summary>One walk of <see cref="Names"/>; its problems name the state and the window size.</summary>
    public static Outcome Run(string walk, StringTable table, IReadOnlyList<(string Name, float Scale)> scales, Action<string, Scene>? look = null)
    {
        var w = All[walk];
        var keep = new List<IDisposable>();
        var problems = new List<string>();
        int states = 0;
        try
        {
            var prefs = w.Open?.Invoke(keep) ?? PreferenceStore.InMemory();
            w.Store(prefs);
            // The walk's own log: a layout check prints its findings, not the game's running commentary.
            var host = new HeadlessHost(new KerbsideGame(), prefs, new DiagnosticLog());
            keep.Add(host);
            Language.Use(host.Run, table);
            Tips.Install(host.Run);
            if (host.Run.TextMetrics is not { } metrics) throw new Stuck("no text metrics");
            host.Start(w.Scene);
            host.RunFrames(2);
            var v = new Visit(host);
            foreach (var (state, shown, step) in w.Steps)
            {
                try { step(v); }
                catch (Stuck e)
                {
                    problems.Add($"{state}: the walk could not go on ({e.Message})");
                    break;
                }
                host.Frame();
                // The walk is where it means to be: the screen of this state is up.
                if (host.Scene.Name != w.Scene)
                {
                    problems.Add($"{state}: the scene is {host.Scene.Name}, not {w.Scene}");
                    break;
                }
                if (!host.Scene.AllObjects.Any(o => o.Name == shown && o.ActiveInHierarchy))
                {
                    problems.Add($"{state}: '{shown}' is not shown");
                    break;
                }
                states++;
                using (host.Run.Enter())
                {
                    foreach (var (size, scale) in scales)
                    {
                        problems.AddRange(LayoutCheck.Run(host.Scene, metrics, scale).Select(p => $"{state} at {size}: {p}"));
                        if (w.Also is { } also) problems.AddRange(also(host.Run, metrics, scale).Select(p => $"{state} at {size}: {p}"));
                    }
                    look?.Invoke(state, host.Scene);
                }
            }
        }
        catch (Stuck e)
        {
            problems.Add($"the walk could not start ({e.Message})");
        }
        finally
        {
            // The host first, then the stores it wrote to and their folder.
            foreach (var d in Enumerable.Reverse(keep)) d.Dispose();
        }
        return new Outcome(states, problems.Distinct().ToList());
    }

    /// <summary>A folder of the walk's own, removed with it.</summary>
    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("kerbside-layout-").FullName;

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
