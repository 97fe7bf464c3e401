using System.Diagnostics;

namespace Gravemarch.Engine;

/// <summary>
/// With <c>GRAVEMARCH_STARTUP_TRACE=1</c> in the environment, <see cref="Mark"/> writes one line per start-up
/// phase to the error stream: milliseconds since the process began, the JIT's method count and time so far, and
/// the collections so far. Off (the default) a mark costs one field read.
/// </summary>
public static class StartupTrace
{
    public const string VARIABLE = "GRAVEMARCH_STARTUP_TRACE";

    private static readonly bool enabled = Environment.GetEnvironmentVariable(VARIABLE) == "1";
    private static long lastJitTicks;
    private static long lastMark;

    public static bool Enabled => enabled;

    public static void Mark(string phase)
    {
        if (enabled) Write(phase);
    }

    // Apart, so that an untraced run never loads what the line needs (the process library among others).
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Write(string phase)
    {
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        var jit = System.Runtime.JitInfo.GetCompilationTime().Ticks;
        var now = Stopwatch.GetTimestamp();
        Console.Error.WriteLine(
            $"startup {sinceStart.TotalMilliseconds,7:F1} ms (+{(lastMark == 0 ? 0 : Stopwatch.GetElapsedTime(lastMark, now).TotalMilliseconds),6:F1})  " +
            $"jit {System.Runtime.JitInfo.GetCompiledMethodCount(),5} methods {TimeSpan.FromTicks(jit).TotalMilliseconds,6:F1} ms " +
            $"(+{TimeSpan.FromTicks(jit - lastJitTicks).TotalMilliseconds,5:F1})  gc {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}  {phase}");
        lastJitTicks = jit;
        lastMark = Stopwatch.GetTimestamp();
    }
}
