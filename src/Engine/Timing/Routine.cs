using System.Collections;

namespace Gravemarch.Engine;

/// <summary>Handle of a running timed routine.</summary>
public sealed class Routine
{
    internal readonly IteratorStack Stack = new();
    internal RoutineWait Kind;
    internal double ResumeAt;
    internal int YieldedFrame;
    internal int YieldedFixedStep;
    internal object? Awaited;

    // In the scheduler's list (a finished one stays there until the list is compacted).
    internal bool Listed;

    // The routine's own iterator ended a run at Wait.Rest rather than being stopped part-way.
    internal bool Rested;

    internal Routine(Component owner, string? name)
    {
        Owner = owner;
        Name = name;
    }

    public Component Owner { get; }

    public string? Name { get; }

    public bool IsRunning { get; internal set; } = true;

    // A kept routine's next run: the same handle, as a new routine would start.
    internal void Rearm()
    {
        Kind = RoutineWait.Frame;
        ResumeAt = 0;
        YieldedFrame = 0;
        YieldedFixedStep = 0;
        Awaited = null;
        Rested = false;
        IsRunning = true;
    }

    /// <summary>Ends the routine; it never resumes.</summary>
    public void Stop()
    {
        IsRunning = false;
        Stack.Clear();
        Awaited = null;
    }
}

internal enum RoutineWait
{
    Frame,
    Seconds,
    RealSeconds,
    FixedStep,
    Condition,
    OtherRoutine,
}

/// <summary>
/// The iterators of a routine, innermost on top. Most routines never nest, so the first iterator is held
/// apart and a list is made only for nested ones.
/// </summary>
internal sealed class IteratorStack
{
    private IEnumerator? bottom;
    private List<IEnumerator>? above;

    public int Count => bottom is null ? 0 : 1 + (above?.Count ?? 0);

    public void Push(IEnumerator e)
    {
        if (bottom is null) bottom = e;
        else (above ??= new List<IEnumerator>(2)).Add(e);
    }

    public IEnumerator Peek()
    {
        if (above is { Count: > 0 }) return above[^1];
        return bottom ?? throw new InvalidOperationException("The routine has no iterator.");
    }

    public void Pop()
    {
        if (above is { Count: > 0 }) above.RemoveAt(above.Count - 1);
        else bottom = null;
    }

    public void Clear()
    {
        bottom = null;
        above?.Clear();
    }
}
