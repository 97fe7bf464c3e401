/*
 * Advances real, game and physics time; Time shows the physics time between EnterFixedStep and
 * LeaveFixedStep and the frame time otherwise, so the two calls must be paired.
 */
namespace Gravemarch.Engine;

/// <summary>The clocks behind <see cref="Time"/>; double precision so long runs stay exact.</summary>
internal sealed class GameClock
{
    public double Time;
    public double FrameTime;
    public double DeltaTime;
    public double FixedTime;
    public double UnscaledTime;
    public double UnscaledDeltaTime;
    public double Accumulator;
    public float FixedDeltaTime = 1f / 60f;
    public float TimeScale = 1f;
    public float MaximumDeltaTime = 1f / 3f;
    public int FrameCount;
    public int FixedStepCount;
    public bool InFixedStep;

    public void BeginFrame(double realSeconds)
    {
        FrameCount++;
        UnscaledDeltaTime = realSeconds;
        UnscaledTime += realSeconds;
        // The cap applies before the scale: 0.5 real seconds at scale 0.5 give 1/3 * 0.5, about
        // 0.167 game seconds, while the unscaled clock gains the full 0.5.
        DeltaTime = Math.Min(realSeconds, MaximumDeltaTime) * TimeScale;
        FrameTime += DeltaTime;
        Time = FrameTime;
        Accumulator += DeltaTime;
    }

    public void EnterFixedStep()
    {
        InFixedStep = true;
        FixedTime += FixedDeltaTime;
        FixedStepCount++;
        Time = FixedTime;
    }

    public void LeaveFixedStep()
    {
        InFixedStep = false;
        Time = FrameTime;
    }
}
