using Gravemarch.Engine;

namespace Gravemarch.Services;

/// <summary>Where the game's haptics go; the desktop logs them. Tests may put a recorder in.</summary>
public static class Haptics
{
    private static IHaptics device = new LoggedHaptics();

    static Haptics() => Runtime.RegisterStaticReset(() => device = new LoggedHaptics());

    public static IHaptics Device
    {
        get => device;
        set => device = value ?? new LoggedHaptics();
    }
}
