namespace Gravemarch.Engine;

/// <summary>
/// The engine's log. A line goes to the process's sinks (the console), to the sinks of the run that wrote it (its
/// log file) and to the captures open in the writing flow (a test's), so one run's lines never reach another's.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static ILogSink[] sinks = [];
    private static readonly AsyncLocal<LogCapture[]?> captures = new();

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string? context = null)
        => Write(LogLevel.Error, context is null ? e.ToString() : $"{context}: {e}");

    /// <summary>Collects the lines written from here on by this flow (its thread, its tasks, its runs).</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        captures.Value = [.. captures.Value ?? [], capture];
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        var open = captures.Value;
        if (open is null) return;
        captures.Value = open.Where(c => !ReferenceEquals(c, capture)).ToArray();
    }

    /// <summary>A sink for the whole process (the console); a run's own sinks go on the run.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate) sinks = sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    public static void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message);
        Deliver(sinks, line);
        if (Runtime.CurrentOrNull is { } run) Deliver(run.LogSinks, line);
        if (captures.Value is { } open) Deliver(open, line);
    }

    private static void Deliver(ILogSink[] targets, in LogLine line)
    {
        foreach (var s in targets)
        {
            try
            {
                s.Write(line);
            }
            catch (IOException)
            {
                // A full disk must not take the game down with it.
            }
        }
    }
}
