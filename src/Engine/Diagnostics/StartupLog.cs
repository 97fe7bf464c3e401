using System.Diagnostics;
using System.Globalization;

namespace Gravemarch.Engine;

/// <summary>
/// A timeline of the start-up, for finding where the time to the first frame goes. Off unless the environment
/// variable <c>GRAVEMARCH_STARTUP_LOG</c> is set; then every <see cref="Mark"/> writes one line to the standard
/// error: milliseconds since the process started, the calling thread's and the whole process's CPU time so far,
/// the methods the JIT compiled so far and its time, the thread and the phase. A value that is a Unix time in seconds (bash's <c>$EPOCHREALTIME</c>) is taken as
/// the start instead of the process's own start time, which the system keeps only to a hundredth of a second.
/// Process-wide on purpose: it times the process, whichever run is in it.
/// </summary>
public static class StartupLog
{
    public const string Variable = "GRAVEMARCH_STARTUP_LOG";

    private static readonly long StartTicks;
    private static readonly object Gate = new();

    /// <summary>Whether marks are written.</summary>
    public static bool Enabled { get; }

    /// <summary>The calling thread's CPU milliseconds, where a back-end can tell (set once by it); else none shown.</summary>
    public static Func<double>? ThreadCpu { get; set; }

    static StartupLog()
    {
        var value = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(value)) return;
        Enabled = true;
        StartTicks = StartOf(value);
    }

    // Apart from the checks every process makes, so that a run without the log never loads the process library
    // (ReadyToRun code resolves a method's references when the method is entered).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static long StartOf(string value)
    {
        var nowTicks = DateTime.UtcNow.Ticks;
        if (double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var unixSeconds) && unixSeconds > 1e9)
            return DateTime.UnixEpoch.Ticks + (long)(unixSeconds * TimeSpan.TicksPerSecond);
        try
        {
            return Process.GetCurrentProcess().StartTime.ToUniversalTime().Ticks;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return nowTicks;
        }
    }

    /// <summary>Notes that <paramref name="phase"/> is reached (or done: name it so).</summary>
    public static void Mark(string phase)
    {
        if (Enabled) Write(phase);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Write(string phase)
    {
        var ms = (DateTime.UtcNow.Ticks - StartTicks) / (double)TimeSpan.TicksPerMillisecond;
        var thread = ThreadCpu?.Invoke();
        var process = Environment.CpuUsage.TotalTime.TotalMilliseconds;
        var name = Environment.CurrentManagedThreadId == MainThread ? "main" : "t" + Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture);
        var line = string.Create(CultureInfo.InvariantCulture,
            $"startup: {ms,8:F1} ms  cpu {(thread is { } t ? t.ToString("F1", CultureInfo.InvariantCulture) : "-"),7} thread {process,7:F1} process  " +
            $"jit {System.Runtime.JitInfo.GetCompiledMethodCount(),5} methods {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds,6:F1} ms  {name,-4} {phase}");
        lock (Gate) Console.Error.WriteLine(line);
    }

    // The thread that first touched the log (the program's own, as Main marks first).
    private static readonly int MainThread = Environment.CurrentManagedThreadId;
}
