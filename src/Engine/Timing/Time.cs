namespace Gravemarch.Engine;

/// <summary>Frame and physics-step clocks of the running game (seconds).</summary>
public static class Time
{
    /// <summary>Scaled time of the frame, or of the physics step while inside one.</summary>
    public static float time => (float)Clock.Time;

    /// <summary>Scaled frame time, or the physics step while inside one.</summary>
    public static float deltaTime
    {
        get
        {
            // One look-up of the run: this is read by every moving thing every frame.
            var c = Clock;
            return c.InFixedStep ? c.FixedDeltaTime * c.TimeScale : (float)c.DeltaTime;
        }
    }

    public static float fixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set
        {
            if (value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), "The physics step must be positive.");
            Clock.FixedDeltaTime = value;
        }
    }

    public static float fixedTime => (float)Clock.FixedTime;

    public static float unscaledTime => (float)Clock.UnscaledTime;

    public static float unscaledDeltaTime => (float)Clock.UnscaledDeltaTime;

    public static float realtimeSinceStartup => (float)Clock.UnscaledTime;

    public static int frameCount => Clock.FrameCount;

    public static bool inFixedTimeStep => Clock.InFixedStep;

    /// <summary>Multiplies game time; 0 stops game time (routines waiting on real time go on).</summary>
    public static float timeScale
    {
        get => Clock.TimeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "The time scale cannot be negative.");
            Clock.TimeScale = value;
        }
    }

    /// <summary>Longest frame time counted, so a stall does not jump the game.</summary>
    public static float maximumDeltaTime
    {
        get => Clock.MaximumDeltaTime;
        set => Clock.MaximumDeltaTime = value;
    }

    private static GameClock Clock => Runtime.Current.Clock;
}
