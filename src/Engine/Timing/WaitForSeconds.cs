namespace Gravemarch.Engine;

/// <summary>Waits seconds of game time (stands still at time scale 0) or of real time.</summary>
public sealed class WaitForSeconds(float seconds, bool realTime = false)
{
    public float Seconds { get; } = seconds;

    public bool RealTime { get; } = realTime;
}
