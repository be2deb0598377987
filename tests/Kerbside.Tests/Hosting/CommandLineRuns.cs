using System.Diagnostics;

namespace Kerbside.Tests.Hosting;

/// <summary>
/// The built game started as a player or a script starts it, with a command line and an environment
/// of the case's own, its saved data and log kept in the test's folder. Each case ends with one clear
/// line and the exit code it names.
/// </summary>
public static class CommandLineRuns
{
    /// <param name="Env">Variables set for the run; a null value removes the variable.</param>
    /// <param name="Args">The command line; "{dir}" stands for the case's own folder.</param>
    /// <param name="Says">What the output must say (every piece of it).</param>
    /// <param name="Output">Further checks of the whole output (terminal and error streams).</param>
    public sealed record Case(string[] Args, int Code, string[] Says, Dictionary<string, string?>? Env = null, Action<string>? Prepare = null, Action<string>? After = null,
        Action<string>? Output = null);

    public static async Task Run(Case c)
    {
        using var dir = new TempDir();
        c.Prepare?.Invoke(dir.Path);
        var (code, all) = await Start(c.Args, dir.Path, c.Env);
        Assert.True(c.Code == code, $"exit code {code}, not {c.Code}, for {string.Join(' ', c.Args)}:\n{all}");
        foreach (var s in c.Says) Assert.True(all.Contains(s.Replace("{dir}", dir.Path, StringComparison.Ordinal), StringComparison.Ordinal), $"the output lacks \"{s}\":\n{all}");
        c.Output?.Invoke(all);
        c.After?.Invoke(dir.Path);
    }

    /// <summary>
    /// Starts the built game in a process of its own with <paramref name="args"/> ("{dir}" standing for
    /// <paramref name="dir"/>, where its saved data and log go) and waits for it to end; its exit code and
    /// its output and error streams together. A game that does not end fails the test.
    /// </summary>
    public static async Task<(int Code, string Output)> Start(string[] args, string dir, Dictionary<string, string?>? env = null)
    {
        var game = RepoPaths.BuiltDll("src/Kerbside.Desktop", "Kerbside.Desktop");
        Assert.True(File.Exists(game), $"the game is not built: {game}");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(game);
        foreach (var a in args) psi.ArgumentList.Add(a.Replace("{dir}", dir, StringComparison.Ordinal));
        // Never the developer's own saves or log.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(dir, "data");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(dir, "state");
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        foreach (var (k, v) in env ?? new())
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v.Replace("{dir}", dir, StringComparison.Ordinal);
        }
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try { await p.WaitForExitAsync(timeout.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end: {string.Join(' ', args)}");
        }
        var all = await output + await errors;
        Assert.DoesNotContain("Unhandled exception", all);
        return (p.ExitCode, all);
    }
}
