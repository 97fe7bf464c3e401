using System.Collections.Concurrent;

namespace Gravemarch.Engine;

/// <summary>What a timed routine can yield. Yielding null waits one frame; an iterator or a
/// <see cref="Routine"/> waits until it has finished.</summary>
public static class Wait
{
    // Waits hold nothing but their length, so one per length serves every routine of every run; the cache
    // stops growing at CacheLimit lengths (routines that wait random lengths should keep a WaitTimer instead).
    private const int CacheLimit = 1024;
    private static readonly ConcurrentDictionary<float, WaitForSeconds> GameSeconds = new();
    private static readonly ConcurrentDictionary<float, WaitForSeconds> UnscaledSeconds = new();

    public static WaitForSeconds Seconds(float seconds) => Cached(GameSeconds, seconds, realTime: false);

    public static WaitForSeconds RealSeconds(float seconds) => Cached(UnscaledSeconds, seconds, realTime: true);

    /// <summary>A wait of a length that comes up once (a random one): made for this yield and not kept.</summary>
    public static WaitForSeconds Once(float seconds) => new(seconds, realTime: false);

    public static readonly WaitForFixedStep FixedStep = new();

    /// <summary>Ends the routine's run here as if its iterator had finished, but leaves the iterator where it is:
    /// a <see cref="KeptRoutine"/> starts its next run from this point (a loop's next pass) instead of a new iterator.</summary>
    public static readonly object Rest = new RoutineRest();

    public static WaitUntil Until(Func<bool> condition) => new(condition, whileTrue: false);

    public static WaitUntil While(Func<bool> condition) => new(condition, whileTrue: true);

    private static WaitForSeconds Cached(ConcurrentDictionary<float, WaitForSeconds> cache, float seconds, bool realTime)
    {
        if (cache.TryGetValue(seconds, out var wait)) return wait;
        wait = new WaitForSeconds(seconds, realTime);
        // NaN never equals itself as a key; it stays uncached (the scheduler treats it as it always did).
        if (float.IsNaN(seconds) || cache.Count >= CacheLimit) return wait;
        return cache.GetOrAdd(seconds, wait);
    }
}

/// <summary>
/// A wait a routine keeps and sets before each yield (<c>yield return timer.For(seconds)</c>), for lengths that
/// change every time: it is made once, where <see cref="Wait.Seconds"/> of a new length makes a new wait.
/// </summary>
public sealed class WaitTimer(bool realTime = false)
{
    public float Seconds { get; private set; }

    public bool RealTime { get; } = realTime;

    public WaitTimer For(float seconds)
    {
        Seconds = seconds;
        return this;
    }
}

internal sealed class RoutineRest
{
    public override string ToString() => "Wait.Rest";
}
