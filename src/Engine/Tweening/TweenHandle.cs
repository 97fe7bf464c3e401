namespace Gravemarch.Engine.Tweening;

/// <summary>A started tween, for code that wants to stop just this one.</summary>
public readonly struct TweenHandle
{
    private readonly TweenInstance? instance;

    internal TweenHandle(TweenInstance instance) => this.instance = instance;

    /// <summary>False once the tween has ended, been stopped, or never started (bad options).</summary>
    public bool IsRunning => instance is not null && !instance.Stopped;

    public void Stop()
    {
        if (instance is not null) instance.Stopped = true;
    }
}
