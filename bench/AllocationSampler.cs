/*
 * Tallies the runtime's allocation ticks under the type name each one carries. The event callback
 * adds to the dictionary and Print reads it, both under a lock on the dictionary itself.
 */
using System.Diagnostics.Tracing;

namespace Korvane.Bench;

/// <summary>Counts the runtime's sampled allocation ticks by type (about one per 100 KB), when a benchmark is asked to name them.</summary>
internal sealed class AllocationSampler : EventListener
{
    public readonly Dictionary<string, int> ByType = [];

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    public void Print(int top)
    {
        lock (ByType)
            foreach (var (type, ticks) in ByType.OrderByDescending(p => p.Value).Take(top))
                Console.WriteLine($"allocations: {ticks} ticks {type}");
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // The prefix test takes ticks of any version; an event with a null name fails both tests
        // and is dropped.
        if (e.EventName != "GCAllocationTick_V4" && e.EventName?.StartsWith("GCAllocationTick") != true)
            return;
        var i = e.PayloadNames!.IndexOf("TypeName");
        // Ticks with no readable type name are counted together under "?".
        var name = i >= 0 ? e.Payload![i] as string ?? "?" : "?";
        lock (ByType)
            ByType[name] = ByType.GetValueOrDefault(name) + 1;
    }
}
