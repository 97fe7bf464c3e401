/*
 * Keeps named calls in a list sorted by due time and runs them against the game clock. Schedule
 * resolves the name to an Operation and inserts a pooled entry; Cancel and CancelAll only flag
 * entries. RunDue moves what is due to a second list, invokes it, then returns those entries and
 * the flagged ones to the pool.
 */
namespace Gravemarch.Engine;

/// <summary>Operations of components called by name after seconds of game time, in due order.</summary>
internal sealed class DelayedCalls
{
    /// <summary>
    /// Lets a call due at 0.5 run when summed frame times give 0.4999999, not a frame later.
    /// </summary>
    private const double Epsilon = 1e-6;

    private readonly Runtime runtime;
    private readonly List<Entry> entries = new();
    internal Diagnostics.AllocationTracker? Tracker;
    private readonly List<Entry> due = new();
    private readonly Stack<Entry> spare = new();
    private long sequence;

    public DelayedCalls(Runtime runtime) => this.runtime = runtime;

    public void Schedule(Component owner, string name, float delay, float repeat)
    {
        var op = Operation.Find(owner.GetType(), name, null, publicOnly: false)
            ?? throw new ArgumentException($"{owner.GetType().Name} has no operation '{name}' to call.", nameof(name));
        // Find prefers a parameterless overload here, so a parameter means that only a
        // one-argument one was found.
        if (op.ParameterType is not null)
        {
            throw new ArgumentException($"{owner.GetType().Name}.{name} takes an argument and cannot be called later by name.", nameof(name));
        }
        Insert(Rent(owner, name, op, runtime.Clock.Time + Math.Max(0f, delay), repeat));
    }

    // Entries are reused once run or cancelled: a device that schedules itself again and again makes no garbage.
    private Entry Rent(Component owner, string name, Operation operation, double due, float repeat)
    {
        var e = spare.Count > 0 ? spare.Pop() : new Entry();
        e.Set(owner, name, operation, due, repeat, sequence++);
        return e;
    }

    private void Return(Entry e)
    {
        e.Set(null!, "", null!, 0, 0, 0);
        spare.Push(e);
    }

    private void Insert(Entry e)
    {
        // Walks back only past later entries, so equal times keep their scheduling order: into 1,
        // 2, 2 a new 2 goes last and a 1.5 goes to index 1.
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
        // Calls RunDue has taken out but not yet run are stopped too; flagging leaves the list it
        // is enumerating unchanged.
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
        // Taken out before any runs, so a call scheduled by an operation with zero delay waits for
        // the next RunDue.
        while (entries.Count > 0 && entries[0].Due <= now)
        {
            due.Add(entries[0]);
            entries.RemoveAt(0);
        }
        foreach (var e in due)
        {
            if (e.Cancelled || e.Owner.destroyed) continue;
            // Inserted before the invoke, so the operation can cancel its own repetition and an
            // exception does not end it. Counting from Due avoids drift: a 0.1 s repeat due at 1.0
            // but run at 1.25 is next due at 1.1.
            if (e.Repeat > 0f) Insert(Rent(e.Owner, e.Name, e.Operation, e.Due + e.Repeat, e.Repeat));
            try
            {
                if (Tracker is null) e.Operation.Invoke(e.Owner);
                else
                {
                    var since = Diagnostics.AllocationTracker.Now();
                    e.Operation.Invoke(e.Owner);
                    Tracker.Add(e.Owner.GetType(), "invoke", since, e.Name);
                }
            }
            catch (Exception ex)
            {
                runtime.ReportHookFailure(e.Owner, ex);
            }
        }
        // Returned only after the loop, as an entry pooled earlier could be rented again while
        // still in this list.
        foreach (var e in due) Return(e);
        due.Clear();
        var w = 0;
        for (var r = 0; r < entries.Count; r++)
        {
            var e = entries[r];
            if (e.Cancelled) Return(e);
            else entries[w++] = e;
        }
        if (w < entries.Count) entries.RemoveRange(w, entries.Count - w);
    }

    public void Clear()
    {
        entries.Clear();
        due.Clear();
    }

    private sealed class Entry
    {
        public Component Owner { get; private set; } = null!;
        public string Name { get; private set; } = "";
        public Operation Operation { get; private set; } = null!;
        public double Due { get; private set; }
        public float Repeat { get; private set; }
        public long Seq { get; private set; }
        public bool Cancelled { get; set; }

        public void Set(Component owner, string name, Operation operation, double due, float repeat, long seq)
        {
            (Owner, Name, Operation, Due, Repeat, Seq) = (owner, name, operation, due, repeat, seq);
            Cancelled = false;
        }
    }
}
