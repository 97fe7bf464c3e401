using System.Collections;

namespace Gravemarch.Engine;

/// <summary>Handle of a running timed routine.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal RoutineWait Kind;
    internal double ResumeAt;
    internal int YieldedFrame;
    internal int YieldedFixedStep;
    internal object? Awaited;

    internal Routine(Component owner, string? name)
    {
        Owner = owner;
        Name = name;
    }

    public Component Owner { get; }

    public string? Name { get; }

    public bool IsRunning { get; internal set; } = true;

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
