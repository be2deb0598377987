namespace Kerbside.Tests;

/// <summary>A test of what only Linux has (FIFOs, links and file modes as it makes them, SIGKILL): skipped elsewhere, and says why.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute(string why)
    {
        if (!OperatingSystem.IsLinux()) Skip = $"Linux only: {why}";
    }
}

/// <summary>A table of cases of what only Linux has: skipped elsewhere, and says why.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute(string why)
    {
        if (!OperatingSystem.IsLinux()) Skip = $"Linux only: {why}";
    }
}
