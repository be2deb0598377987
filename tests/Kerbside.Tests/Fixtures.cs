using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;

namespace Kerbside.Tests;

/// <summary>A game made of small fixture scenes, each built by a lambda.</summary>
public sealed class FixtureGame : IGameDefinition
{
    private readonly (string Name, Action<Scene> Build)[] scenes;
    public FixtureGame(params (string Name, Action<Scene> Build)[] scenes) => this.scenes = scenes;
    public void Install(GameRun run)
    {
        foreach (var (name, build) in scenes) run.Scenes.Register(name, build);
    }

    /// <summary>A host started on a single fixture scene.</summary>
    public static HeadlessHost Host(Action<Scene> build, PreferenceStore? prefs = null)
    {
        var host = new HeadlessHost(new FixtureGame(("fixture", build), ("other", _ => { })), prefs);
        host.Start("fixture");
        return host;
    }
}

/// <summary>A temporary folder that goes away with the test.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kerbside-test-" + Guid.NewGuid().ToString("N")));
    public string Path { get; }
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
