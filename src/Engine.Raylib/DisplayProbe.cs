using System.Runtime.InteropServices;

namespace Gravemarch.Engine.Raylib;

/// <summary>
/// Checks that the X display named by DISPLAY can really be opened before raylib tries: its window library
/// crashes the process on a display that does not answer.
/// </summary>
internal static unsafe class DisplayProbe
{
    public static bool CanOpen(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "DISPLAY is not set";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            problem = "the X11 client library (libX11.so.6) is missing";
            return false;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            {
                problem = "the X11 client library is unusable";
                return false;
            }
            var connection = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (connection == 0)
            {
                problem = $"the display {display} does not answer";
                return false;
            }
            ((delegate* unmanaged<nint, int>)close)(connection);
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
