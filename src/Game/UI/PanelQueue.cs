using Gravemarch.Engine;

namespace Gravemarch.UI;

/// <summary>How a queued panel takes the screen.</summary>
public enum PanelEntry
{
    /// <summary>Waits until no queued panel is on screen (an end-of-level panel).</summary>
    AfterCurrent = 0,

    /// <summary>The panel on screen steps aside first and comes back when this one has left (an offer, an ad's notice).</summary>
    OverCurrent = 1,
}

/// <summary>A screen that takes its turn in the <see cref="PanelQueue"/>.</summary>
public interface IQueuedPanel
{
    SceneObject SceneObject { get; }

    /// <summary>0 when off screen, exactly 1 when fully shown.</summary>
    float QueueShown { get; }

    /// <summary>Starts the entrance (the queue's go-ahead).</summary>
    void QueueEnter();

    /// <summary>Starts leaving the screen while staying in the scene: a panel making way for one over it.</summary>
    void QueueStepAside();
}

/// <summary>
/// One panel on screen at a time. A panel asks for the screen; it enters when its turn comes, each entrance
/// and exit runs alone, and a panel covered by another steps aside fully and returns when the one over it
/// leaves. The queue belongs to the open scene: a scene change ends it with its panels.
/// </summary>
public sealed class PanelQueue : Component, IUpdatable
{
    /// <summary>Longest a single entrance or exit may hold the queue (a panel whose tween was stopped).</summary>
    public const float TRANSITION_LIMIT = 3f;

    private enum State { Entering, Shown, SteppingAside, Aside, Leaving }

    private sealed class Entry(IQueuedPanel panel, PanelEntry how)
    {
        public readonly IQueuedPanel Panel = panel;
        public readonly PanelEntry How = how;
        public State State;
        public float Since;

        public bool Alive => Panel.SceneObject is { } o && o;
    }

    private sealed class Occupation(PanelQueue queue, SceneObject owner) : IDisposable
    {
        public readonly SceneObject Owner = owner;

        public void Dispose()
        {
            if (queue) queue.occupiers.Remove(this);
        }
    }

    private sealed class RunState { public PanelQueue? Queue; }

    [NonSerialized] private readonly List<Entry> shown = new();
    [NonSerialized] private readonly List<Entry> waiting = new();
    [NonSerialized] private readonly List<Occupation> occupiers = new();
    [NonSerialized] private bool pumping;

    /// <summary>The open scene's queue (made on first use).</summary>
    public static PanelQueue Current
    {
        get
        {
            var run = Runtime.Current.Service<RunState>();
            if (run.Queue is { } q && q && q.SceneObject.Scene == SceneManager.GetActiveScene()) return q;
            run.Queue = new SceneObject("PanelQueue").AddComponent<PanelQueue>();
            return run.Queue;
        }
    }

    /// <summary>Asks for the screen: <paramref name="panel"/> enters now when its turn has come, else when it comes.</summary>
    public static void Request(IQueuedPanel panel, PanelEntry how = PanelEntry.AfterCurrent) => Current.Add(panel, how);

    /// <summary>
    /// <paramref name="panel"/> leaves for good (its own exit runs): a waiting request is dropped, a covered panel
    /// will not come back, and once it is off screen the next one enters.
    /// </summary>
    public static void Leave(IQueuedPanel panel)
    {
        // Nothing to give back when the scene has no queue (a panel leaving while its scene closes).
        var run = Runtime.Current.Service<RunState>();
        if (run.Queue is { } q && q) q.Remove(panel);
    }

    /// <summary>
    /// A screen of its own (the shop) is up: nothing enters or leaves until the handle is disposed or
    /// <paramref name="owner"/> is gone. The owner shows itself; the queue only waits for it.
    /// </summary>
    public static IDisposable Occupy(SceneObject owner)
    {
        var queue = Current;
        var o = new Occupation(queue, owner);
        queue.occupiers.Add(o);
        return o;
    }

    /// <summary>The panel fully on screen or in its entrance, if any.</summary>
    public IQueuedPanel? OnScreen => shown.Count > 0 && shown[^1].State is State.Entering or State.Shown ? shown[^1].Panel : null;

    /// <summary>Whether <paramref name="panel"/> waits for its turn.</summary>
    public bool IsWaiting(IQueuedPanel panel) => waiting.Exists(e => e.Panel == panel);

    /// <summary>Panels waiting, panels on screen or covered, and screens holding the queue.</summary>
    public bool IsIdle => waiting.Count == 0 && shown.Count == 0 && occupiers.Count == 0;

    public void Update() => Pump();

    private void Add(IQueuedPanel panel, PanelEntry how)
    {
        var known = Find(panel);
        if (known is not null)
        {
            // Asked again while leaving: it stays and comes back in.
            if (known.State == State.Leaving) Set(known, State.Aside);
            Pump();
            return;
        }
        waiting.Add(new Entry(panel, how) { Since = Time.unscaledTime });
        Pump();
    }

    private void Remove(IQueuedPanel panel)
    {
        waiting.RemoveAll(e => e.Panel == panel);
        var known = Find(panel);
        if (known is null) return;
        if (known.State == State.Aside) shown.Remove(known);
        else Set(known, State.Leaving);
        Pump();
    }

    private Entry? Find(IQueuedPanel panel) => shown.Find(e => e.Panel == panel);

    private void Set(Entry e, State state)
    {
        e.State = state;
        e.Since = Time.unscaledTime;
    }

    private bool TimedOut(Entry e)
    {
        if (Time.unscaledTime - e.Since < TRANSITION_LIMIT) return false;
        Log.Warning($"Panel '{e.Panel.SceneObject.Name}' took over {TRANSITION_LIMIT} s to {(e.State == State.Entering ? "enter" : "leave")}; the next panel goes on.");
        return true;
    }

    private Entry? NextOver() => waiting.Find(e => e.How == PanelEntry.OverCurrent);

    private void Pump()
    {
        // An entrance started here may finish at once (a zero-time panel) and land back in here.
        if (pumping) return;
        pumping = true;
        try
        {
            for (var guard = 0; guard < 16 && Advance(); guard++)
            {
            }
        }
        finally
        {
            pumping = false;
        }
    }

    // One step of the queue; false when it has to wait for a frame.
    private bool Advance()
    {
        shown.RemoveAll(e => !e.Alive);
        waiting.RemoveAll(e => !e.Alive);
        occupiers.RemoveAll(o => !o.Owner);
        if (occupiers.Count > 0) return false;

        if (shown.Count == 0)
        {
            var next = NextOver() ?? (waiting.Count > 0 ? waiting[0] : null);
            if (next is null) return false;
            Enter(next);
            return true;
        }

        var top = shown[^1];
        switch (top.State)
        {
            case State.Entering:
                if (top.Panel.QueueShown < 1f && !TimedOut(top)) return false;
                Set(top, State.Shown);
                return true;
            case State.Shown:
                if (NextOver() is null) return false;
                top.Panel.QueueStepAside();
                Set(top, State.SteppingAside);
                return true;
            case State.SteppingAside:
                if (top.Panel.QueueShown > 0f && !TimedOut(top)) return false;
                Set(top, State.Aside);
                return true;
            case State.Leaving:
                if (top.Panel.QueueShown > 0f && !TimedOut(top)) return false;
                shown.Remove(top);
                return true;
            default:
                // Nothing over the covered panel any more: a panel asking to go over it, else it comes back.
                if (NextOver() is { } over)
                {
                    Enter(over);
                    return true;
                }
                Set(top, State.Entering);
                top.Panel.QueueEnter();
                return true;
        }
    }

    private void Enter(Entry e)
    {
        waiting.Remove(e);
        shown.Add(e);
        Set(e, State.Entering);
        e.Panel.QueueEnter();
    }

    protected override void OnDestroy()
    {
        var run = Runtime.Current.Service<RunState>();
        if (run.Queue == this) run.Queue = null;
    }
}
