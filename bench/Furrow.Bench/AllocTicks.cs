/*
 * Subscribes once the runtime's event source appears, but tallies samples only while On is set, so
 * a caller can bracket just the code it measures.
 */
using System.Diagnostics.Tracing;

namespace Furrow.Bench;

/// <summary>Counts the runtime's allocation samples (one about every 100 KB) by type, for finding what a frame allocates.</summary>
internal sealed class AllocTicks : EventListener
{
    public readonly Dictionary<string, int> ByType = new();
    public volatile bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matches by prefix because the runtime can add a version suffix, such as _V4.
        if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        var name = i >= 0 ? e.Payload?[i]?.ToString() ?? "?" : "?";
        // Events can arrive on several threads, so the dictionary doubles as its own lock.
        lock (ByType) ByType[name] = ByType.GetValueOrDefault(name) + 1;
    }
}
