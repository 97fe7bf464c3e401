using Gravemarch.Engine;

namespace Gravemarch.Services;

/// <summary>
/// The display and input settings the game asks for; the window back-end reads them when it opens and
/// whenever <see cref="Changed"/> fires.
/// </summary>
public static class DisplaySettings
{
    static DisplaySettings() => Runtime.RegisterStaticReset(() =>
    {
        TargetFrameRate = 60;
        VSync = false;
        MultiTouch = false;
        KeepScreenOn = true;
        Changed = null;
    });

    public static int TargetFrameRate { get; private set; } = 60;

    public static bool VSync { get; private set; }

    public static bool MultiTouch { get; private set; }

    public static bool KeepScreenOn { get; private set; } = true;

    public static event Action? Changed;

    public static void Apply(int targetFrameRate, bool vSync, bool multiTouch, bool keepScreenOn)
    {
        TargetFrameRate = targetFrameRate;
        VSync = vSync;
        MultiTouch = multiTouch;
        KeepScreenOn = keepScreenOn;
        Changed?.Invoke();
    }
}
