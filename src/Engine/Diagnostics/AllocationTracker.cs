namespace Gravemarch.Engine.Diagnostics;

/// <summary>
/// Bytes the game thread allocated in each update hook, routine step, delayed call and system phase while it is
/// on (<see cref="Runtime.TrackAllocations"/>): finds what makes a steady frame allocate. Inclusive: work a hook
/// starts (an instantiate and its creation hooks) counts to that hook.
/// </summary>
public sealed class AllocationTracker
{
    private readonly Dictionary<(Type Type, string Hook, object? Detail), Entry> entries = new();

    /// <summary>One place that allocated: total bytes and the calls that allocated anything.</summary>
    public readonly record struct Entry(long Bytes, long Calls);

    public IReadOnlyDictionary<(Type Type, string Hook, object? Detail), Entry> Entries => entries;

    public void Clear() => entries.Clear();

    internal static long Now() => GC.GetAllocatedBytesForCurrentThread();

    internal void Add(Type type, string hook, long since, object? detail = null)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - since;
        if (bytes <= 0) return;
        var key = (type, hook, detail);
        entries.TryGetValue(key, out var e);
        entries[key] = new Entry(e.Bytes + bytes, e.Calls + 1);
    }

    /// <summary>The places, most bytes first.</summary>
    public IEnumerable<(string Where, Entry Entry)> Top()
        => entries.OrderByDescending(p => p.Value.Bytes).Select(p => (p.Key.Detail is null ? $"{p.Key.Type.Name}.{p.Key.Hook}" : $"{p.Key.Type.Name}.{p.Key.Hook} {(p.Key.Detail is Type t ? t.Name : p.Key.Detail)}", p.Value));
}
