namespace Gravemarch.Engine.Raylib;

/// <summary>How the desktop window opens and when a run ends by itself.</summary>
public sealed class WindowOptions
{
    /// <summary>The window's title (the product's name).</summary>
    public string Title { get; init; } = "";

    /// <summary>An SVG drawn as the window's icon (none when null).</summary>
    public string? IconFile { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public bool Fullscreen { get; init; }

    /// <summary>The size was chosen for this run: the game neither restores nor keeps a window placement.</summary>
    public bool PlacementFixed { get; init; }

    /// <summary>Stop after this many frames (null: run until the window closes).</summary>
    public int? Frames { get; init; }

    /// <summary>Write the last frame to this PNG before stopping.</summary>
    public string? ScreenshotFile { get; init; }

    /// <summary>Called once, right after the first frame was presented (start-up timing).</summary>
    public Action? FirstFrameShown { get; init; }

    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// Whether the first frame's updates may run while the window opens, right after the scene is built there
    /// (off the main thread, without input, which the first frame never has yet); only its drawing waits for the
    /// window. Not for runs that change the input between the opening and the first frame.
    /// </summary>
    public bool FirstFrameWhileOpening { get; init; }

    /// <summary>
    /// Measure each frame's CPU time (update and draw calls) and, apart, the sending of its last batch; print their
    /// p50/p99 every 300 frames and at the end.
    /// </summary>
    public bool FrameStats { get; init; }
}
