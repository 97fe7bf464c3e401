using Gravemarch.Core;
using Gravemarch.Level;

namespace Gravemarch.Front;

/// <summary>
/// Notes when the crowd is sent off and held back during a level, on the level's clock, so a winning run's
/// input can be kept as the level's best and played back later. The level's clock is the physics clock
/// (<see cref="Engine.Time.fixedTime"/>): the crowd walks on physics steps, and when frames are too slow for
/// every step (or F runs the game faster) the frame clock runs ahead of the steps, so times noted on it would
/// not replay what the player saw.
/// </summary>
public sealed class RunRecorder
{
    // A hold must last a little, or the playback's file would refuse it.
    private const double MIN_HOLD = 0.001;

    private readonly List<(double Down, double Up)> holds = new();
    private double start = double.NaN;
    private double? down;

    public void Listen()
    {
        GameplayActions.OnLaunchZombies += OnLaunch;
        GameplayActions.OnStopZombies += OnStop;
    }

    public void StopListening()
    {
        GameplayActions.OnLaunchZombies -= OnLaunch;
        GameplayActions.OnStopZombies -= OnStop;
    }

    /// <summary>The level's clock starts: the moment its layout has loaded.</summary>
    public void Start(double now)
    {
        holds.Clear();
        down = null;
        start = now;
    }

    /// <summary>The run so far: its seconds and its holds, a hold still down ending now.</summary>
    public (double Seconds, LevelReplay Input) Finish(double now)
    {
        var t = Since(now);
        var list = new List<(double, double)>(holds);
        if (down is { } d) list.Add((d, Math.Max(t, d + MIN_HOLD)));
        return (t, new LevelReplay(list));
    }

    /// <summary>Seconds of the level's clock gone by at <paramref name="now"/>.</summary>
    public double Elapsed(double now) => Since(now);

    private double Since(double now) => double.IsNaN(start) ? 0 : Math.Max(0, now - start);

    private void OnLaunch()
    {
        if (double.IsNaN(start) || down is not null) return;
        var t = Since(Engine.Time.fixedTime);
        // Holds must not overlap: a press in the very instant of the last release starts just after it.
        if (holds.Count > 0 && t < holds[^1].Up) t = holds[^1].Up;
        down = t;
    }

    private void OnStop()
    {
        if (down is not { } d) return;
        holds.Add((d, Math.Max(Since(Engine.Time.fixedTime), d + MIN_HOLD)));
        down = null;
    }
}
