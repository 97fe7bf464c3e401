/*
 * Reads the thread clock through a native call that is probed once, at type initialisation, so
 * callers can check Available before asking for Milliseconds.
 */
using System.Runtime.InteropServices;

namespace Gravemarch.Engine.Raylib;

/// <summary>The calling thread's CPU time, from the C library's thread clock (Linux and macOS).</summary>
public static partial class ThreadCpu
{
    private static readonly int ClockId = OperatingSystem.IsLinux() ? 3 : OperatingSystem.IsMacOS() ? 16 : -1;

    /// <summary>
    /// Must stay below ClockId, as static initialisers run in textual order; a negative id skips
    /// the native call.
    /// </summary>
    public static bool Available { get; } = ClockId >= 0 && Probe();

    /// <summary>
    /// 2 s and 500,000,000 ns give 2500; a failed call gives 0.
    /// </summary>
    public static double Milliseconds() => clock_gettime(ClockId, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;

    private static bool Probe()
    {
        try
        {
            return clock_gettime(ClockId, out _) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
