namespace Gravemarch.Engine.Tweening;

/// <summary>
/// Runs every value tween once a frame, after routines and delayed calls. A tween pauses while its object is
/// inactive and ends with it; a tween started during the pass (say, by a completion call) takes its first
/// step in the same pass, without time passing.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    // Room for a few at once from the start: the first moment in play that a screen's tweens overlap (a button's
    // squash meeting a bob) makes none.
    private const int Made = 8;

    private readonly List<TweenInstance> tweens = new(2 * Made);

    // Ended tweens, kept for the next ones: a steady rhythm of tweens makes no garbage.
    private readonly Stack<TweenInstance> spare = new(2 * Made);

    public TweenSystem()
    {
        for (var i = 0; i < Made; i++) spare.Push(new TweenInstance());
    }

    public override int Order => 0;

    /// <summary>Tweens not yet ended, over every object.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in tweens)
            {
                if (!t.Stopped && !t.Target.IsDestroyed) n++;
            }
            return n;
        }
    }

    internal void Add(TweenInstance tween) => tweens.Add(tween);

    /// <summary>A tween in its new state: an ended one when there is one, else a new one.</summary>
    internal TweenInstance Rent() => spare.TryPop(out var t) ? t : new TweenInstance();

    public int CountOn(SceneObject target)
    {
        var n = 0;
        foreach (var t in tweens)
        {
            if (!t.Stopped && ReferenceEquals(t.Target, target)) n++;
        }
        return n;
    }

    /// <summary>Stops the tweens of one object (and of its descendants if asked); with a name, only those so named.</summary>
    public void Stop(SceneObject target, bool includeChildren = false, string? name = null)
    {
        foreach (var t in tweens)
        {
            if (t.Stopped || name is not null && t.Name != name) continue;
            if (ReferenceEquals(t.Target, target) || includeChildren && t.Target.Transform.IsChildOf(target.Transform)) t.Stopped = true;
        }
    }

    public void StopAll()
    {
        foreach (var t in tweens) t.Stopped = true;
    }

    protected internal override void AfterRoutines()
    {
        if (tweens.Count == 0) return;
        var dt = Time.deltaTime;
        var unscaled = Time.unscaledDeltaTime;
        try
        {
            // New tweens are appended and reached by the same loop.
            for (var i = 0; i < tweens.Count; i++)
            {
                var t = tweens[i];
                if (!t.Stopped) Step(t, t.IgnoreTimeScale ? unscaled : dt);
            }
        }
        finally
        {
            Compact();
        }
    }

    protected internal override void Shutdown()
    {
        tweens.Clear();
        spare.Clear();
    }

    private static void Complete(TweenInstance t)
    {
        if (t.OnCompleteAction is { } action) action();
        else t.OnComplete?.Invoke();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (t.Stopped || t.Target.IsDestroyed)
            {
                t.Recycle();
                spare.Push(t);
                continue;
            }
            tweens[w++] = t;
        }
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
    }

    private static void Step(TweenInstance t, float dt)
    {
        if (t.Target.IsDestroyed)
        {
            t.Stopped = true;
            return;
        }
        if (!t.Target.ActiveInHierarchy) return;
        if (t.Fresh)
        {
            t.Fresh = false;
            dt = 0f;
        }
        try
        {
            if (t.DelayLeft > 0f)
            {
                t.DelayLeft -= dt;
                if (t.DelayLeft > 1e-6f) return;
                dt = Math.Max(0f, -t.DelayLeft);
                t.DelayLeft = 0f;
            }
            if (!t.Started)
            {
                t.Started = true;
                t.OnStart?.Invoke();
                if (t.Stopped) return;
            }
            t.Elapsed += dt;
            if (t.Time > 0f && t.Elapsed < t.Time - 1e-6f)
            {
                var p = t.Elapsed / t.Time;
                t.Apply(t.Reverse ? 1f - p : p);
                return;
            }
            if (t.Loop == LoopType.none || t.Time <= 0f)
            {
                t.Stopped = true;
                t.Apply(1f);
                Complete(t);
                return;
            }
            // A pass ended: carry the extra time into the next one.
            var passes = Math.Max(1, (int)MathF.Floor(t.Elapsed / t.Time + 1e-6f));
            t.Elapsed = Math.Max(0f, t.Elapsed - passes * t.Time);
            if (t.Loop == LoopType.pingPong && passes % 2 == 1) t.Reverse = !t.Reverse;
            var q = t.Elapsed / t.Time;
            t.Apply(t.Reverse ? 1f - q : q);
            Complete(t);
        }
        catch (Exception e)
        {
            // A broken callback ends its own tween, not the pass.
            t.Stopped = true;
            Log.Error($"Tween on '{t.Target.Path}' ({t.UpdateName}) failed and was stopped: {e}");
        }
    }
}
