namespace Gravemarch.Engine;

/// <summary>Operations of components called by name after seconds of game time, in due order.</summary>
internal sealed class DelayedCalls
{
    private const double Epsilon = 1e-6;

    private readonly Runtime runtime;
    private readonly List<Entry> entries = new();
    private readonly List<Entry> due = new();
    private long sequence;

    public DelayedCalls(Runtime runtime) => this.runtime = runtime;

    public void Schedule(Component owner, string name, float delay, float repeat)
    {
        var op = Operation.Find(owner.GetType(), name, null, publicOnly: false)
            ?? throw new ArgumentException($"{owner.GetType().Name} has no operation '{name}' to call.", nameof(name));
        if (op.ParameterType is not null)
        {
            throw new ArgumentException($"{owner.GetType().Name}.{name} takes an argument and cannot be called later by name.", nameof(name));
        }
        Insert(new Entry(owner, name, op, runtime.Clock.Time + Math.Max(0f, delay), repeat, sequence++));
    }

    private void Insert(Entry e)
    {
        var i = entries.Count;
        while (i > 0 && entries[i - 1].Due > e.Due) i--;
        entries.Insert(i, e);
    }

    public void Cancel(Component owner, string name)
    {
        foreach (var e in entries)
        {
            if (ReferenceEquals(e.Owner, owner) && e.Name == name) e.Cancelled = true;
        }
        foreach (var e in due)
        {
            if (ReferenceEquals(e.Owner, owner) && e.Name == name) e.Cancelled = true;
        }
    }

    public void CancelAll(Component owner)
    {
        foreach (var e in entries)
        {
            if (ReferenceEquals(e.Owner, owner)) e.Cancelled = true;
        }
        foreach (var e in due)
        {
            if (ReferenceEquals(e.Owner, owner)) e.Cancelled = true;
        }
    }

    public bool IsPending(Component owner, string? name)
    {
        foreach (var e in entries)
        {
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name)) return true;
        }
        return false;
    }

    /// <summary>Runs the calls that are due; a repeating call runs at most once a frame.</summary>
    public void RunDue()
    {
        var now = runtime.Clock.FrameTime + Epsilon;
        due.Clear();
        while (entries.Count > 0 && entries[0].Due <= now)
        {
            due.Add(entries[0]);
            entries.RemoveAt(0);
        }
        foreach (var e in due)
        {
            if (e.Cancelled || e.Owner.destroyed) continue;
            if (e.Repeat > 0f) Insert(new Entry(e.Owner, e.Name, e.Operation, e.Due + e.Repeat, e.Repeat, sequence++));
            try
            {
                e.Operation.Invoke(e.Owner);
            }
            catch (Exception ex)
            {
                runtime.ReportHookFailure(e.Owner, ex);
            }
        }
        due.Clear();
        entries.RemoveAll(static x => x.Cancelled);
    }

    public void Clear()
    {
        entries.Clear();
        due.Clear();
    }

    private sealed class Entry(Component owner, string name, Operation operation, double due, float repeat, long seq)
    {
        public Component Owner { get; } = owner;
        public string Name { get; } = name;
        public Operation Operation { get; } = operation;
        public double Due { get; } = due;
        public float Repeat { get; } = repeat;
        public long Seq { get; } = seq;
        public bool Cancelled { get; set; }
    }
}
