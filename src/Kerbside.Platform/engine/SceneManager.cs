namespace Kerbside.Platform.Engine;

/// <summary>
/// Scene loading by name or build index. A load takes effect after the current frame and replaces the
/// whole scene. Names match exactly, letter case included; a name outside the build is an error and the
/// current scene keeps running.
/// </summary>
public sealed class SceneManager
{
    private readonly GameRun run;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<string> buildOrder = new();
    private (string Name, int Index)? pending;

    internal SceneManager(GameRun run) => this.run = run;

    public Scene? Active { get; private set; }
    public IReadOnlyList<string> BuildOrder => buildOrder;
    public event Action<Scene>? Loaded;

    /// <summary>Registers a scene. With <paramref name="inBuild"/> false it is a development scene, reached only by <see cref="LoadNow"/>.</summary>
    public void Register(string name, Action<Scene> builder, bool inBuild = true)
    {
        builders[name] = builder;
        if (inBuild && !buildOrder.Contains(name)) buildOrder.Add(name);
    }

    public bool IsInBuild(string name) => buildOrder.Contains(name);
    public bool Has(string name) => builders.ContainsKey(name);
    public bool LoadPending => pending is not null;

    /// <summary>
    /// A registered scene shown in place of one that fails to build during play (a plain screen that says
    /// why), so that the player is told instead of being left on the scene before. Nothing when unset.
    /// </summary>
    public string? ProblemScene { get; set; }

    /// <summary>How many requested loads have failed to build this run, and the last one's message.</summary>
    public int BuildFailures { get; private set; }
    public string? LastBuildFailure { get; private set; }

    /// <summary>Asks for the named scene; it replaces the current one after this frame.</summary>
    public void Load(string name)
    {
        int index = buildOrder.IndexOf(name);
        if (index < 0)
        {
            run.Log.Error($"Scene '{name}' is not in the build; staying in '{Active?.Name}'.");
            return;
        }
        pending = (name, index);
    }

    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildOrder.Count)
        {
            run.Log.Error($"There is no scene at build index {buildIndex}; staying in '{Active?.Name}'.");
            return;
        }
        pending = (buildOrder[buildIndex], buildIndex);
    }

    /// <summary>Loads a scene at once (the host's first scene, development scenes). Throws when it cannot be built.</summary>
    public Scene LoadNow(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"unknown scene '{name}' (known: {string.Join(", ", builders.Keys)})");
        pending = null;
        return Replace(name, buildOrder.IndexOf(name));
    }

    /// <summary>Applies a requested load, at the end of a frame. A scene that fails to build leaves the current one running.</summary>
    internal bool ApplyPending()
    {
        if (pending is not { } p) return false;
        pending = null;
        try
        {
            Replace(p.Name, p.Index);
            return true;
        }
        catch (Exception e)
        {
            run.Log.Error($"Scene '{p.Name}' could not be built: {e.Message}");
            BuildFailures++;
            LastBuildFailure = e.Message;
            if (ProblemScene is not { } problem || problem == p.Name || !builders.ContainsKey(problem)) return false;
            try
            {
                Replace(problem, buildOrder.IndexOf(problem));
                return true;
            }
            catch (Exception e2)
            {
                run.Log.Error($"Scene '{problem}' could not be built either: {e2.Message}");
                return false;
            }
        }
    }

    private Scene Replace(string name, int index)
    {
        var scene = new Scene(run, name, index);
        try
        {
            builders[name](scene);
        }
        catch
        {
            scene.Unload();
            throw;
        }
        Active?.Unload();
        Active = scene;
        run.Clock.SceneStartGameTime = run.Clock.GameTime;
        scene.FinishBuilding();
        Loaded?.Invoke(scene);
        return scene;
    }

    internal void UnloadActive()
    {
        Active?.Unload();
        Active = null;
    }
}
