namespace Gravemarch.Engine.Animation;

/// <summary>
/// Advances every enabled animator and skeletal animation once a frame, after routines, delayed calls and
/// tweens and before the late hooks, so late hooks see this frame's pose.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<IAnimationDriver?> drivers = new();
    private bool holes;

    public override int Order => 10;

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var d in drivers)
            {
                if (d is not null) n++;
            }
            return n;
        }
    }

    internal void Register(IAnimationDriver driver)
    {
        if (!drivers.Contains(driver)) drivers.Add(driver);
    }

    internal void Unregister(IAnimationDriver driver)
    {
        var i = drivers.IndexOf(driver);
        if (i < 0) return;
        drivers[i] = null;
        holes = true;
    }

    protected internal override void AfterRoutines()
    {
        var dt = Time.deltaTime;
        var unscaled = Time.unscaledDeltaTime;
        for (var i = 0; i < drivers.Count; i++)
        {
            var d = drivers[i];
            if (d is null) continue;
            try
            {
                d.Advance(dt, unscaled);
            }
            catch (Exception e)
            {
                Runtime.ReportHookFailure((Component)d, e);
            }
        }
        if (!holes) return;
        drivers.RemoveAll(static d => d is null);
        holes = false;
    }

    protected internal override void Shutdown() => drivers.Clear();
}
