using System.Diagnostics.Tracing;

namespace Kerbside.Desktop;

/// <summary>
/// Which types a run allocates most, sampled by the runtime (an event about every 100 KB): the bench
/// prints them per scene when KERBSIDE_BENCH_ALLOCS=1, to find what makes garbage in a frame.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, long> bytes = new();
    private readonly object gate = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null || e.PayloadNames is null) return;
        int t = e.PayloadNames.IndexOf("TypeName"), a = e.PayloadNames.IndexOf("AllocationAmount64");
        if (t < 0) return;
        string type = e.Payload[t] as string ?? "?";
        long amount = a >= 0 && e.Payload[a] is ulong u ? (long)u : 100_000;
        lock (gate) bytes[type] = bytes.GetValueOrDefault(type) + amount;
    }

    /// <summary>The most allocated types since the last call, largest first, and starts counting afresh.</summary>
    public List<(string Type, long Bytes)> Take(int count)
    {
        lock (gate)
        {
            var top = bytes.OrderByDescending(kv => kv.Value).Take(count).Select(kv => (kv.Key, kv.Value)).ToList();
            bytes.Clear();
            return top;
        }
    }
}
