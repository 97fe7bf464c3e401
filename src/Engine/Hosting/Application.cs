namespace Gravemarch.Engine;

/// <summary>What the game asks of the window it runs in: quitting, fullscreen, placement, and whether it has the focus.</summary>
public static class Application
{
    private sealed class RunState
    {
        public bool QuitRequested;
        public bool FullScreen;
        public WindowPlacement? Placement;
        public WindowPlacement? RequestedPlacement;
        public bool PlacementFixed;
    }

    private static RunState Run => Runtime.Current.Service<RunState>();

    /// <summary>Asks the window to close after this frame; a headless run ignores it.</summary>
    public static void Quit() => Run.QuitRequested = true;

    public static bool IsQuitRequested => Run.QuitRequested;

    /// <summary>Whether the window is fullscreen; setting it asks the window to switch, the window reports back.</summary>
    public static bool fullScreen
    {
        get => Run.FullScreen;
        set => Run.FullScreen = value;
    }

    public static bool isFocused => Runtime.Current.InputState.WindowFocused;

    /// <summary>Where the (not fullscreen) window stands on the desktop; null without a window.</summary>
    public static WindowPlacement? windowPlacement
    {
        get => Run.Placement;
        set => Run.Placement = value;
    }

    /// <summary>
    /// True when the window's size was chosen for this run (the command line): a kept placement is then
    /// neither restored nor overwritten.
    /// </summary>
    public static bool windowPlacementFixed
    {
        get => Run.PlacementFixed;
        set => Run.PlacementFixed = value;
    }

    /// <summary>Asks the window to move and size itself; the window takes the request on its next frame.</summary>
    public static void RequestWindowPlacement(WindowPlacement placement) => Run.RequestedPlacement = placement;

    /// <summary>The placement asked for and not yet taken, left asked.</summary>
    public static WindowPlacement? RequestedPlacement => Run.RequestedPlacement;

    /// <summary>The placement asked for and not yet taken (the window back-end calls this).</summary>
    public static WindowPlacement? TakeRequestedPlacement()
    {
        var p = Run.RequestedPlacement;
        Run.RequestedPlacement = null;
        return p;
    }
}

/// <summary>A window's position (top-left corner, desktop pixels) and its inner size.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height);
