namespace Gravemarch.Engine;

/// <summary>What the game asks of the window it runs in: quitting, fullscreen, and whether it has the focus.</summary>
public static class Application
{
    private sealed class RunState
    {
        public bool QuitRequested;
        public bool FullScreen;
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
}
