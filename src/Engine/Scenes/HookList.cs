namespace Gravemarch.Engine;

/// <summary>
/// Components with one kind of hook, in registration order. Removal leaves a hole that is compacted after
/// the pass, so a component removed mid-pass is skipped and one added mid-pass first runs next pass.
/// </summary>
internal sealed class HookList<T> where T : class
{
    private readonly List<Component?> items = new();
    private readonly Func<Component, int> getSlot;
    private readonly Action<Component, int> setSlot;
    private int holes;
    private int iterating;

    /// <summary>While set, each call's allocations are counted under the component's type and <see cref="HookName"/>.</summary>
    internal Diagnostics.AllocationTracker? Tracker;
    internal string HookName = typeof(T).Name;

    public HookList(Func<Component, int> getSlot, Action<Component, int> setSlot)
    {
        this.getSlot = getSlot;
        this.setSlot = setSlot;
    }

    public int Count => items.Count - holes;

    public void Add(Component c)
    {
        if (c is not T || getSlot(c) >= 0) return;
        setSlot(c, items.Count);
        items.Add(c);
    }

    public void Remove(Component c)
    {
        var slot = getSlot(c);
        if (slot < 0) return;
        items[slot] = null;
        setSlot(c, -1);
        holes++;
    }

    public void Run(Action<T> call, Action<Component, Exception> onError)
    {
        iterating++;
        var n = items.Count;
        for (var i = 0; i < n; i++)
        {
            var c = items[i];
            if (c is null) continue;
            try
            {
                if (Tracker is not { } tracker) call((T)(object)c);
                else
                {
                    var since = Diagnostics.AllocationTracker.Now();
                    call((T)(object)c);
                    tracker.Add(c.GetType(), HookName, since);
                }
            }
            catch (Exception e)
            {
                onError(c, e);
            }
        }
        iterating--;
        if (iterating == 0 && holes > 0) Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < items.Count; r++)
        {
            var c = items[r];
            if (c is null) continue;
            items[w] = c;
            setSlot(c, w);
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }
}
