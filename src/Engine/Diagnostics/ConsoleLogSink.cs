/*
 * Prints log lines to the console, dropping those below a minimum level.
 */
namespace Gravemarch.Engine;

public sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(in LogLine line)
    {
        if (line.Level < minimum) return;
        // Info goes bare to standard output; "disk full" at Warning becomes "Warning: disk full"
        // on standard error.
        var w = line.Level == LogLevel.Info ? Console.Out : Console.Error;
        w.WriteLine(line.Level == LogLevel.Info ? line.Message : $"{line.Level}: {line.Message}");
    }
}
