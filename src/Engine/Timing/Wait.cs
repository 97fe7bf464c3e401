namespace Gravemarch.Engine;

/// <summary>What a timed routine can yield. Yielding null waits one frame; an iterator or a
/// <see cref="Routine"/> waits until it has finished.</summary>
public static class Wait
{
    public static WaitForSeconds Seconds(float seconds) => new(seconds, realTime: false);

    public static WaitForSeconds RealSeconds(float seconds) => new(seconds, realTime: true);

    public static readonly WaitForFixedStep FixedStep = new();

    public static WaitUntil Until(Func<bool> condition) => new(condition, whileTrue: false);

    public static WaitUntil While(Func<bool> condition) => new(condition, whileTrue: true);
}
