using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Dustline.RenderBench;

/// <summary>
/// Which types a run allocates, from the runtime's allocation ticks (one about every 100 KB):
/// enough to name the garbage a frame makes without a profiler. Only counted while on.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly ConcurrentDictionary<string, long> byType = new();
    public volatile bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName != "GCAllocationTick_V4" || e.Payload is null) return;
        int nameAt = e.PayloadNames!.IndexOf("TypeName");
        string type = nameAt >= 0 ? e.Payload[nameAt] as string ?? "?" : "?";
        byType.AddOrUpdate($"{type} (thread {e.OSThreadId})", 1, (_, n) => n + 1);
    }

    public void Print()
    {
        foreach (var (type, n) in byType.OrderByDescending(p => p.Value).Take(25))
            Console.WriteLine($"  {n,5} × ~100 KB  {type}");
    }
}
