using System.Runtime.InteropServices;

namespace Gravemarch.Engine.Raylib;

/// <summary>
/// Checks that the X display named by DISPLAY can really be opened before raylib tries: when its window
/// library cannot open the display, raylib goes on without a graphics context and the process crashes.
/// An X server may refuse a connection opened right after another one closed (seen on Xvfb about one time
/// in fifteen), so the probe's own connection stays open until the window has its own.
/// </summary>
internal static unsafe class DisplayProbe
{
    private const int ATTEMPTS = 5;

    /// <summary>Whether the display answers (the connection is closed again).</summary>
    public static bool CanOpen(out string? problem)
    {
        using var held = Hold(out problem);
        return problem is null;
    }

    /// <summary>
    /// Opens a connection to the display and keeps it until disposed; null on a platform without X.
    /// <paramref name="problem"/> says why the display cannot be used, or is null when it can.
    /// </summary>
    public static IDisposable? Hold(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "DISPLAY is not set";
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            problem = "the X11 client library (libX11.so.6) is missing";
            return null;
        }
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(x11);
            problem = "the X11 client library is unusable";
            return null;
        }
        for (var attempt = 1; attempt <= ATTEMPTS; attempt++)
        {
            var connection = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (connection != 0) return new Connection(x11, close, connection);
            Thread.Sleep(100 * attempt);
        }
        NativeLibrary.Free(x11);
        problem = $"the display {display} does not answer";
        return null;
    }

    private sealed class Connection(nint library, nint close, nint connection) : IDisposable
    {
        private bool closed;

        public void Dispose()
        {
            if (closed) return;
            closed = true;
            ((delegate* unmanaged<nint, int>)close)(connection);
            NativeLibrary.Free(library);
        }
    }
}
