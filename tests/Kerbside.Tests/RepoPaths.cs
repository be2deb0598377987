namespace Kerbside.Tests;

/// <summary>Paths in the repository, found from the test assembly's own folder.</summary>
public static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    /// <summary>The build configuration the tests were built in (Debug or Release).</summary>
    public static string Configuration { get; } =
        AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";

    /// <summary>The built dll of another project of the solution, in the tests' configuration.</summary>
    public static string BuiltDll(string projectDir, string name) =>
        Path.Combine(Root, projectDir, "bin", Configuration, "net10.0", name + ".dll");

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kerbside.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository root (Kerbside.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
