namespace Gravemarch.Engine.Rendering;

/// <summary>Frame pacing the window follows; the game may change it (a frame-rate overlay fixes its target).</summary>
public static class Display
{
    private sealed class Pacing
    {
        public int Target = 60;
    }

    /// <summary>Frames per second the window aims for; 0 or less runs as fast as it can.</summary>
    public static int targetFrameRate
    {
        get => Runtime.Current.Service<Pacing>().Target;
        set => Runtime.Current.Service<Pacing>().Target = Math.Max(0, value);
    }
}
