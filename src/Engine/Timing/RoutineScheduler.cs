/*
 * Drives iterators as routines that wait on frames, time, physics steps, conditions or each other.
 * Start lists a routine and calls Advance, which steps it until it yields a wait and records that
 * wait on the handle; ResumeFrame and ResumeFixed test the recorded wait and call Advance again.
 * Ending a routine only marks it, and Compact drops marked ones once no pass is walking the list.
 */
using System.Collections;

namespace Gravemarch.Engine;

/// <summary>Runs timed routines: started at once up to their first yield, then resumed once per frame
/// (or after a physics step) when what they wait for has come.</summary>
internal sealed class RoutineScheduler
{
    // Frame-time comparisons tolerate the rounding of summed 1/60 s steps.
    private const double Epsilon = 1e-6;

    private readonly Runtime runtime;
    private readonly List<Routine> routines = new();
    internal Diagnostics.AllocationTracker? Tracker;
    /// <summary>
    /// Depth of running passes; Compact does nothing while it is above zero, since removal would
    /// shift the indices those passes use.
    /// </summary>
    private int iterating;
    private bool anyFinished;

    public RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int Count => routines.Count;

    public Routine Start(Component owner, IEnumerator body, string? name) => Start(owner, body, name, null);

    /// <summary>Starts <paramref name="body"/>; a finished <paramref name="reuse"/> of this owner that has left
    /// the list is started again instead of a new handle.</summary>
    public Routine Start(Component owner, IEnumerator body, string? name, Routine? reuse)
    {
        ArgumentNullException.ThrowIfNull(body);
        // A handle still listed cannot be reused: adding it again would put it in the list twice
        // and resume it twice per pass.
        var reusable = reuse is not null && !reuse.IsRunning && !reuse.Listed && ReferenceEquals(reuse.Owner, owner) && reuse.Name == name;
        if (owner.destroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            // A routine needs an active object, as it ends with it.
            Log.Warning($"Routine '{name ?? body.GetType().Name}' not started: '{owner.SceneObject.Name}' is inactive.");
            if (reusable) return reuse!;
            return new Routine(owner, name) { IsRunning = false };
        }
        Routine r;
        if (reusable)
        {
            r = reuse!;
            r.Rearm();
        }
        else
        {
            r = new Routine(owner, name);
        }
        r.Stack.Push(body);
        // Listed before its first step, so stop calls made from inside that step can find it.
        routines.Add(r);
        r.Listed = true;
        Advance(r);
        return r;
    }

    public void StopByName(Component owner, string name)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner && r.Name == name) Finish(r);
        }
    }

    public void StopAll(Component owner)
    {
        // Finish leaves the list itself unchanged, so it can be called during this enumeration.
        foreach (var r in routines)
        {
            if (ReferenceEquals(r.Owner, owner)) Finish(r);
        }
    }

    public void StopAllOf(SceneObject o)
    {
        foreach (var r in routines)
        {
            if (ReferenceEquals(r.Owner.SceneObject, o)) Finish(r);
        }
    }

    public void ResumeFrame()
    {
        var clock = runtime.Clock;
        iterating++;
        // Routines started during the pass land beyond this count; Start has already run them to
        // their first yield.
        var n = routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = routines[i];
            if (!r.IsRunning)
            {
                // Stopped through its handle: let the list drop it.
                anyFinished = true;
                continue;
            }
            if (r.Owner.destroyed) { Finish(r); continue; }
            // The frame check makes even a zero-second wait last until a later frame. Waiting on
            // another routine has no such check: the waiter resumes in this pass if the other
            // ended earlier in it, otherwise in the next.
            var ready = r.Kind switch
            {
                RoutineWait.Frame => clock.FrameCount > r.YieldedFrame,
                RoutineWait.Seconds => clock.FrameTime + Epsilon >= r.ResumeAt && clock.FrameCount > r.YieldedFrame,
                RoutineWait.RealSeconds => clock.UnscaledTime + Epsilon >= r.ResumeAt && clock.FrameCount > r.YieldedFrame,
                RoutineWait.Condition => clock.FrameCount > r.YieldedFrame && ConditionMet(r),
                RoutineWait.OtherRoutine => r.Awaited is Routine other && !other.IsRunning,
                _ => false,
            };
            if (ready) Advance(r);
        }
        iterating--;
        Compact();
    }

    public void ResumeFixed()
    {
        var steps = runtime.Clock.FixedStepCount;
        iterating++;
        var n = routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = routines[i];
            // A routine that yielded at step count 7 resumes at 8 or later. Those with a destroyed
            // owner are left for ResumeFrame to finish.
            if (r.IsRunning && r.Kind == RoutineWait.FixedStep && steps > r.YieldedFixedStep && !r.Owner.destroyed) Advance(r);
        }
        iterating--;
        Compact();
    }

    public void Clear()
    {
        foreach (var r in routines)
        {
            // Stopping each one first makes handles held elsewhere report that they are no longer
            // running.
            r.Stop();
            r.Listed = false;
        }
        routines.Clear();
    }

    private bool ConditionMet(Routine r)
    {
        try
        {
            // The cast holds because Advance sets the Condition kind only for a WaitUntil, which
            // it has just stored in Awaited.
            return ((WaitUntil)r.Awaited!).Done;
        }
        catch (Exception e)
        {
            runtime.ReportHookFailure(r.Owner, e);
            Finish(r);
            return false;
        }
    }

    /// <summary>
    /// Steps the innermost iterator until one yields a real wait. Finished iterators, nested ones
    /// and already ended routines continue the loop, so they cost no extra frame.
    /// </summary>
    private void Advance(Routine r)
    {
        var clock = runtime.Clock;
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                if (Tracker is null) moved = top.MoveNext();
                else
                {
                    var since = Diagnostics.AllocationTracker.Now();
                    moved = top.MoveNext();
                    Tracker.Add(r.Owner.GetType(), "routine", since, (object?)r.Name ?? top.GetType());
                }
            }
            catch (Exception e)
            {
                runtime.ReportHookFailure(r.Owner, e);
                Finish(r);
                return;
            }
            // The step may have stopped its own routine, which cleared the stack; no new wait may
            // be recorded on it.
            if (!r.IsRunning) return;
            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }

            var y = top.Current;
            if (y is RoutineRest)
            {
                // This run of the iterator ends here, as if MoveNext had said false; the iterator stays resumable.
                if (r.Stack.Count == 1) r.Rested = true;
                r.Stack.Pop();
                continue;
            }
            r.Awaited = y;
            r.YieldedFrame = clock.FrameCount;
            switch (y)
            {
                case null:
                    r.Kind = RoutineWait.Frame;
                    return;
                case WaitForSeconds w:
                    r.Kind = w.RealTime ? RoutineWait.RealSeconds : RoutineWait.Seconds;
                    // Inside a fixed step clock.Time is the physics time, so a 0.5 s wait yielded
                    // at physics time 2.0 ends at 2.5, though ResumeFrame compares that with frame
                    // time.
                    r.ResumeAt = (w.RealTime ? clock.UnscaledTime : clock.Time) + w.Seconds;
                    return;
                case WaitTimer t:
                    r.Kind = t.RealTime ? RoutineWait.RealSeconds : RoutineWait.Seconds;
                    r.ResumeAt = (t.RealTime ? clock.UnscaledTime : clock.Time) + t.Seconds;
                    return;
                case WaitForFixedStep:
                    r.Kind = RoutineWait.FixedStep;
                    r.YieldedFixedStep = clock.FixedStepCount;
                    return;
                case WaitUntil:
                    r.Kind = RoutineWait.Condition;
                    return;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.Kind = RoutineWait.OtherRoutine;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                // Any other yielded value waits one frame, as null does.
                default:
                    r.Kind = RoutineWait.Frame;
                    return;
            }
        }
        Finish(r);
    }

    private void Finish(Routine r)
    {
        // A routine stopped through its handle may not have set anyFinished yet, so returning
        // early without that test would leave Compact unaware of it.
        if (!r.IsRunning && r.Stack.Count == 0 && anyFinished) return;
        r.Stop();
        anyFinished = true;
    }

    private void Compact()
    {
        if (iterating > 0 || !anyFinished) return;
        // Running routines slide down in order: with A ended and B and C running, B and C move to
        // 0 and 1 and the last slot is cut. Clearing Listed is what lets Start reuse the handle.
        var kept = 0;
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsRunning) routines[kept++] = r;
            else r.Listed = false;
        }
        routines.RemoveRange(kept, routines.Count - kept);
        anyFinished = false;
    }
}
