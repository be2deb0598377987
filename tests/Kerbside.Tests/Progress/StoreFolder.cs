using System.Diagnostics;
using System.Runtime.InteropServices;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Prefs;

namespace Kerbside.Tests.Progress;

/// <summary>
/// A store's folder made for one case: the store file and its backup written as given, or made into
/// something that is no file (a folder, a FIFO, a link to a device). It remembers every byte it wrote,
/// so that a case can check that none of the player's bytes was lost.
/// </summary>
public sealed class StoreFolder : IDisposable
{
    private readonly TempDir dir = new();
    private readonly List<byte[]> written = new();

    public string Path => dir.Path;

    /// <summary>Every byte string this folder was given, in order.</summary>
    public IReadOnlyList<byte[]> Written => written;
    public string Store => dir.File("prefs.json");
    public string Backup => Store + ".bak";
    public string File(string name) => dir.File(name);

    public void Write(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));

    public void Write(string path, byte[] bytes)
    {
        System.IO.File.WriteAllBytes(path, bytes);
        written.Add(bytes);
    }

    public static void MakeFifo(string path)
    {
        if (mkfifo(path, 0b110_100_100) != 0) throw new IOException($"mkfifo {path} failed ({Marshal.GetLastPInvokeError()})");
    }

    /// <summary>Opens the store with a log of its own; a store that hangs (a FIFO opened for reading) fails the test.</summary>
    public (PreferenceStore Store, DiagnosticLog Log) Open(string? path = null)
    {
        var log = new DiagnosticLog();
        var task = Task.Run(() => PreferenceStore.Open(path ?? Store, log));
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "opening the store hangs");
        return (task.Result, log);
    }

    /// <summary>The lines a case may show: warnings and errors.</summary>
    public static List<LogLine> Findings(DiagnosticLog log) => log.Lines.Where(l => l.Level != LogLevel.Info).ToList();

    /// <summary>Every byte this folder was given still stands whole in some regular file of it.</summary>
    public void AssertNothingLost()
    {
        foreach (var bytes in written) AssertSurvives(bytes);
    }

    public void AssertSurvives(string text) => AssertSurvives(System.Text.Encoding.UTF8.GetBytes(text));

    public void AssertSurvives(byte[] bytes)
    {
        var files = Directory.EnumerateFiles(Path)
            .Where(f => StoreFiles.KindOf(f) == PathKind.RegularFile && !f.EndsWith(".lock", StringComparison.Ordinal))
            .Select(System.IO.File.ReadAllBytes).ToList();
        if (files.Exists(f => f.AsSpan().SequenceEqual(bytes))) return;
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        Assert.Fail($"the bytes \"{text[..Math.Min(60, text.Length)]}\" are gone");
    }

    /// <summary>True when the tests run as root, where file modes do not stop a write.</summary>
    public static bool RunningAsRoot => OperatingSystem.IsLinux() && geteuid() == 0;

    public void Dispose()
    {
        // A folder a case made unwritable (or a file read-only) is made writable again so that it can go.
        try
        {
            if (!OperatingSystem.IsWindows())
                foreach (var d in Directory.EnumerateDirectories(Path, "*", SearchOption.AllDirectories).Append(Path))
                    System.IO.File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        dir.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc")]
    private static extern uint geteuid();
}

/// <summary>
/// Runs one session of the real store (the store probe) as a user whom file modes stop: the tests
/// themselves when they do not run as root, or the "nobody" account through setpriv when they do.
/// </summary>
public static class OtherUser
{
    /// <summary>Why no such session can be run here, or nothing.</summary>
    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux()) return "file modes and setpriv are Linux's";
        if (StoreFolder.RunningAsRoot && !System.IO.File.Exists("/usr/bin/setpriv")) return "running as root without setpriv to step down to nobody";
        return null;
    }

    /// <summary>Makes <paramref name="path"/> (a folder of the test's) readable and usable by the session's user, but writable only as given.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public static void Share(string path, bool writable)
    {
        var mode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
                   UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        if (writable) mode |= UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;
        System.IO.File.SetUnixFileMode(path, mode);
    }

    /// <summary>
    /// The built probe copied where "nobody" can reach it: the clone it was built in may lie in a folder
    /// only its owner may enter (a private temporary folder, a home).
    /// </summary>
    private static readonly Lazy<string> SharedProbe = new(() =>
    {
        var built = RepoPaths.BuiltDll("tests/Kerbside.StoreProbe", "Kerbside.StoreProbe");
        var from = System.IO.Path.GetDirectoryName(built)!;
        var to = System.IO.Directory.CreateTempSubdirectory("kerbside-probe-").FullName;
        const UnixFileMode Open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
            UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        if (!OperatingSystem.IsWindows()) System.IO.File.SetUnixFileMode(to, Open);
        foreach (var dir in System.IO.Directory.GetDirectories(from, "*", System.IO.SearchOption.AllDirectories))
        {
            var made = System.IO.Directory.CreateDirectory(System.IO.Path.Combine(to, System.IO.Path.GetRelativePath(from, dir))).FullName;
            if (!OperatingSystem.IsWindows()) System.IO.File.SetUnixFileMode(made, Open);
        }
        foreach (var file in System.IO.Directory.GetFiles(from, "*", System.IO.SearchOption.AllDirectories))
        {
            var copy = System.IO.Path.Combine(to, System.IO.Path.GetRelativePath(from, file));
            System.IO.File.Copy(file, copy, overwrite: true);
            if (!OperatingSystem.IsWindows()) System.IO.File.SetUnixFileMode(copy, Open);
        }
        return System.IO.Path.Combine(to, System.IO.Path.GetFileName(built));
    });

    /// <summary>One session: opens the store, sets the whole numbers given, tries to save for ten simulated seconds.</summary>
    public static Session Run(string prefsPath, params string[] sets)
    {
        var probe = StoreFolder.RunningAsRoot ? SharedProbe.Value : RepoPaths.BuiltDll("tests/Kerbside.StoreProbe", "Kerbside.StoreProbe");
        Assert.True(System.IO.File.Exists(probe), $"the store probe is not built: {probe}");
        var psi = StoreFolder.RunningAsRoot ? new ProcessStartInfo("/usr/bin/setpriv") : new ProcessStartInfo("dotnet");
        if (StoreFolder.RunningAsRoot) foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet" }) psi.ArgumentList.Add(a);
        foreach (var a in new[] { probe, "--session", prefsPath }.Concat(sets)) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        // The session's user may have no home of its own.
        psi.Environment["HOME"] = System.IO.Path.GetTempPath();
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the store session did not end");
        Assert.True(p.ExitCode == 0, $"the store session failed ({p.ExitCode}): {errors.Result}");
        return new Session(output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    public sealed record Session(string[] Lines)
    {
        public IEnumerable<string> Log => Lines.Where(l => l.StartsWith("log: ", StringComparison.Ordinal)).Select(l => l[5..]);
        public IEnumerable<string> Findings => Log.Where(l => !l.StartsWith("info:", StringComparison.Ordinal));
        public bool Saved => Lines.Contains("saved: yes");
        public string Problem => Value("problem");
        public string SideProblem => Value("side");
        public int Attempts => int.Parse(Value("attempts"), System.Globalization.CultureInfo.InvariantCulture);
        public int? Read(string key) => Lines.FirstOrDefault(l => l.StartsWith($"read {key}=", StringComparison.Ordinal)) is { } l
            ? int.Parse(l[(l.IndexOf('=') + 1)..], System.Globalization.CultureInfo.InvariantCulture) : null;
        private string Value(string name) => Lines.First(l => l.StartsWith(name + ":", StringComparison.Ordinal))[(name.Length + 1)..].Trim();
    }
}

/// <summary>A test that needs a user whom file modes stop (see <see cref="OtherUser"/>).</summary>
public sealed class OtherUserTheoryAttribute : TheoryAttribute
{
    public OtherUserTheoryAttribute()
    {
        if (OtherUser.Missing() is { } why) Skip = $"no other user: {why}";
    }
}
