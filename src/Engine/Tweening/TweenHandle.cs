namespace Gravemarch.Engine.Tweening;

/// <summary>A started tween, for code that wants to stop just this one.</summary>
public readonly struct TweenHandle
{
    private readonly TweenInstance? instance;
    private readonly int generation;

    internal TweenHandle(TweenInstance instance)
    {
        this.instance = instance;
        generation = instance.Generation;
    }

    // Ended tweens are reused for new ones: the handle answers only for the use it was given.
    private bool Current => instance is not null && instance.Generation == generation;

    /// <summary>False once the tween has ended, been stopped, or never started (bad options).</summary>
    public bool IsRunning => Current && !instance!.Stopped;

    public void Stop()
    {
        if (Current) instance!.Stopped = true;
    }
}
