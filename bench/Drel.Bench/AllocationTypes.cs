using System.Diagnostics.Tracing;

namespace Drel.Bench;

/// <summary>
/// Which types a run allocates, from the runtime's allocation ticks (one event per ~100 KB):
/// enough frames give a fair picture of where the bytes go without a profiler.
/// </summary>
sealed class AllocationTypes : EventListener
{
    readonly Dictionary<string, int> counts = new();
    volatile bool on;

    public void Start() => on = true;
    public void Stop() => on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // GC keyword at verbose level carries GCAllocationTick.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.Payload == null || e.PayloadNames == null) return;
        var i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0) return;
        var name = e.Payload[i] as string ?? "?";
        lock (counts) counts[name] = counts.GetValueOrDefault(name) + 1;
    }

    public void Print(TextWriter w)
    {
        lock (counts)
            foreach (var kv in counts.OrderByDescending(kv => kv.Value).Take(40))
                w.WriteLine($"{kv.Value,6}  {kv.Key}");
    }
}
