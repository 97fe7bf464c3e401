using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Gravemarch.Bench;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated) by type: which objects a steady frame
/// makes, when the hooks alone do not tell (the physics solver's own garbage).
/// </summary>
internal sealed class AllocationTypes : EventListener
{
    private const int GcKeyword = 0x1;
    private readonly ConcurrentDictionary<string, int> samples = new();

    public IEnumerable<(string Type, int Samples)> Top()
        => samples.OrderByDescending(p => p.Value).Select(p => (p.Key, p.Value));

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        var i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0 || e.Payload?[i] is not string type) return;
        samples.AddOrUpdate(type, 1, static (_, n) => n + 1);
    }
}
