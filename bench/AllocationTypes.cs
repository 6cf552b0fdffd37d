using System.Diagnostics.Tracing;

namespace Bench;

/// <summary>
/// Which types the runtime sees allocated while <see cref="Recording"/> is on, from its allocation ticks (one sample
/// about every 100 KB, naming the type whose allocation crossed the mark). Coarse, but it names the big sources
/// without a profiler. The runtime delivers the samples on its own thread, a little after the allocations.
/// </summary>
public sealed class AllocationTypes : EventListener
{
    const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    const long GcKeyword = 0x1;

    readonly Dictionary<string, long> _bytes = new();
    volatile bool _recording;

    public bool Recording { get => _recording; set => _recording = value; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource) EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        if (e.PayloadNames == null || e.Payload == null) return;
        int typeAt = e.PayloadNames.IndexOf("TypeName");
        int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (typeAt < 0 || amountAt < 0) return;
        var type = e.Payload[typeAt] as string ?? "?";
        long amount = Convert.ToInt64(e.Payload[amountAt], System.Globalization.CultureInfo.InvariantCulture);
        lock (_bytes) _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
    }

    /// <summary>The most sampled types, largest first.</summary>
    public List<KeyValuePair<string, long>> Top(int count)
    {
        lock (_bytes) return _bytes.OrderByDescending(kv => kv.Value).Take(count).ToList();
    }
}
