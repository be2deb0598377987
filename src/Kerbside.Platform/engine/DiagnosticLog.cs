namespace Kerbside.Platform.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, double GameTime)
{
    public override string ToString() => $"{LevelName(Level)}: {Text}";
    public static string LevelName(LogLevel l) => l switch { LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" };
}

/// <summary>
/// The diagnostic log: information, warning and error lines. Lines go to the sinks the host adds
/// (standard error, the log file) and are kept in memory, the newest few thousand, for tests and tools.
/// </summary>
public sealed class DiagnosticLog
{
    private const int Keep = 4096;
    private readonly LogLine[] ring = new LogLine[Keep];
    private readonly List<Action<LogLine>> sinks = new();
    private long written;

    /// <summary>Where the game time stamped on each line comes from (the run's clock).</summary>
    public Func<double> TimeSource { get; set; } = static () => 0;

    public long Count => written;
    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    public void AddSink(Action<LogLine> sink) => sinks.Add(sink);

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, TimeSource());
        lock (ring)
        {
            ring[written % Keep] = line;
            written++;
            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;
        }
        foreach (var s in sinks)
        {
            try { s(line); } catch { /* a sink that fails must not take the game with it */ }
        }
    }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (ring)
            {
                long n = Math.Min(written, Keep);
                var list = new List<LogLine>((int)n);
                for (long i = written - n; i < written; i++) list.Add(ring[i % Keep]);
                return list;
            }
        }
    }

    public int CountOf(LogLevel level, string text) => Lines.Count(l => l.Level == level && l.Text == text);
    public bool Has(LogLevel level, string text) => CountOf(level, text) > 0;
}
