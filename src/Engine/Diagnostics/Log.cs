namespace Gravemarch.Engine;

/// <summary>The engine's log: every line goes to each sink (console, file, test captures).</summary>
public static class Log
{
    private static readonly object gate = new();
    private static ILogSink[] sinks = [];

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string? context = null)
        => Write(LogLevel.Error, context is null ? e.ToString() : $"{context}: {e}");

    public static LogCapture Capture() => new();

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
        var current = sinks;
        foreach (var s in current)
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
