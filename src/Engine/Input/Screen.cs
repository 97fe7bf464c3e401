namespace Gravemarch.Engine;

/// <summary>Size of the drawing surface in pixels; the window back-end keeps it current.</summary>
public static class Screen
{
    public static int width => Runtime.Current.ScreenWidth;

    public static int height => Runtime.Current.ScreenHeight;

    public static float dpi => 96f;
}
