namespace Gravemarch.Engine;

/// <summary>What the game asks of the window it runs in: quitting, fullscreen, and whether it has the focus.</summary>
public static class Application
{
    private static bool quitRequested;
    private static bool fullScreenWanted;

    static Application() => Runtime.RegisterStaticReset(() =>
    {
        quitRequested = false;
        fullScreenWanted = false;
    });

    /// <summary>Asks the window to close after this frame; a headless run ignores it.</summary>
    public static void Quit() => quitRequested = true;

    public static bool IsQuitRequested => quitRequested;

    /// <summary>Whether the window is fullscreen; setting it asks the window to switch, the window reports back.</summary>
    public static bool fullScreen
    {
        get => fullScreenWanted;
        set => fullScreenWanted = value;
    }

    public static bool isFocused => Runtime.Current.InputState.WindowFocused;
}
