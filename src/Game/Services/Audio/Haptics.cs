using Gravemarch.Engine;

namespace Gravemarch.Services;

/// <summary>Where the game's haptics go; the desktop logs them. Tests may put a recorder in.</summary>
public static class Haptics
{
    private sealed class RunState
    {
        public IHaptics Device = new LoggedHaptics();
    }

    public static IHaptics Device
    {
        get => Runtime.Current.Service<RunState>().Device;
        set => Runtime.Current.Service<RunState>().Device = value ?? new LoggedHaptics();
    }
}
