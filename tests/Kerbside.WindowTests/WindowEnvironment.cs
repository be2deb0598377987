using System.Diagnostics;

namespace Kerbside.WindowTests;

/// <summary>
/// A display for the window tests: the one in DISPLAY, or an Xvfb of our own on a free display number,
/// stopped by its process id when the tests end. Without either, the tests are skipped, unless
/// KERBSIDE_REQUIRE_WINDOW=1 (CI), where they fail saying why.
/// </summary>
public sealed class WindowEnvironment : IDisposable
{
    private Process? xvfb;

    public string Display { get; }

    public static bool Required => Environment.GetEnvironmentVariable("KERBSIDE_REQUIRE_WINDOW") == "1";

    /// <summary>Why window tests cannot run here, or nothing when they can.</summary>
    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux()) return Environment.GetEnvironmentVariable("DISPLAY") is null && !OperatingSystem.IsWindows() ? "no display" : null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return FindOnPath("Xvfb") is null ? "DISPLAY is unset and Xvfb is not installed (apt-get install xvfb)" : null;
    }

    public WindowEnvironment()
    {
        var missing = Missing();
        if (missing is not null)
        {
            Display = "";
            if (Required) throw new InvalidOperationException($"window tests are required (KERBSIDE_REQUIRE_WINDOW=1) but cannot run: {missing}");
            return;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display)) { Display = display; return; }
        Display = StartXvfb();
    }

    private string StartXvfb()
    {
        var exe = FindOnPath("Xvfb")!;
        for (int n = 90 + Environment.ProcessId % 50; n < 400; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.BeginErrorReadLine(); p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) { xvfb = p; return $":{n}"; }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("Xvfb would not start on any display number from :90 on");
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    public void Dispose()
    {
        if (xvfb is { HasExited: false })
        {
            // A polite stop first, so that Xvfb removes its lock and socket; then a hard one.
            SendTerm(xvfb.Id);
            if (!xvfb.WaitForExit(5000)) { xvfb.Kill(); xvfb.WaitForExit(5000); }
        }
        xvfb?.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int SysKill(int pid, int signal);

    private static void SendTerm(int pid)
    {
        try { SysKill(pid, 15); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}

/// <summary>A test that needs a window: skipped where no display can be had, unless one is required.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowEnvironment.Missing() is { } why && !WindowEnvironment.Required) Skip = $"no window: {why}";
    }
}

/// <summary>A table of cases that need a window: skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowEnvironment.Missing() is { } why && !WindowEnvironment.Required) Skip = $"no window: {why}";
    }
}

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<WindowEnvironment>;

