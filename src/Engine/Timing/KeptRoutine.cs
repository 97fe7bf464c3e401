using System.Collections;

namespace Gravemarch.Engine;

/// <summary>
/// A routine a component starts again and again (a stroke, a bite, an aim) without making an iterator and a handle
/// each time. Its body is a loop whose every pass is one run and ends with <c>yield return Wait.Rest;</c>:
/// <code>
/// private IEnumerator Strokes()
/// {
///     while (true)
///     {
///         ... one stroke, exactly as a routine started per stroke would run it ...
///         yield return Wait.Rest;
///     }
/// }
/// </code>
/// <see cref="Start"/> resumes a rested iterator from there, so a run starts in the same frame and order as
/// <c>StartRoutine(Stroke())</c> would and does the same steps. A run stopped part-way (StopRoutine, the object
/// switched off, an exception) leaves its iterator mid-pass; the next start makes a new one from the body.
/// Runs may overlap: each running one holds its own iterator.
/// </summary>
public sealed class KeptRoutine
{
    private readonly Component owner;
    private readonly Func<IEnumerator> body;
    private readonly string? name;
    private Run[] runs = [];

    private struct Run
    {
        public Routine? Handle;
        public IEnumerator? Iterator;
    }

    public KeptRoutine(Component owner, Func<IEnumerator> body, string? name = null)
    {
        this.owner = owner ?? throw new ArgumentNullException(nameof(owner));
        this.body = body ?? throw new ArgumentNullException(nameof(body));
        this.name = name;
    }

    /// <summary>True while any run is under way.</summary>
    public bool IsRunning
    {
        get
        {
            foreach (var run in runs)
            {
                if (run.Handle is { IsRunning: true }) return true;
            }
            return false;
        }
    }

    /// <summary>Starts a run now; it runs to its first yield before this call returns.</summary>
    public Routine Start()
    {
        var i = 0;
        while (i < runs.Length && runs[i].Handle is { IsRunning: true }) i++;
        if (i == runs.Length) Array.Resize(ref runs, runs.Length + 1);
        ref var run = ref runs[i];
        var iterator = run.Handle is { Rested: true } && run.Iterator is not null ? run.Iterator : body();
        run.Iterator = iterator;
        run.Handle = Runtime.Current.Routines.Start(owner, iterator, name, run.Handle);
        return run.Handle;
    }

    /// <summary>Stops every run under way.</summary>
    public void Stop()
    {
        foreach (var run in runs) run.Handle?.Stop();
    }
}
