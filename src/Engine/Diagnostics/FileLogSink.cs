namespace Gravemarch.Engine;

/// <summary>Appends to a log file, one timestamped line each, flushed as written so a crash keeps it.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;
    private readonly FileStream stream;
    private bool closed;

    public FileLogSink(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        writer = new StreamWriter(stream) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(in LogLine line)
    {
        lock (writer)
        {
            // A line from a thread that took the sink list just before the sink was removed comes too late.
            if (closed) return;
            writer.Write(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff"));
            writer.Write(line.Level switch { LogLevel.Warning => " WARN  ", LogLevel.Error => " ERROR ", _ => " INFO  " });
            writer.WriteLine(line.Message);
        }
    }

    // Closing flushes what a full disk refused; that must not take the exit down with it.
    public void Dispose()
    {
        lock (writer)
        {
            if (closed) return;
            closed = true;
            try
            {
                writer.Dispose();
            }
            catch (IOException)
            {
                try
                {
                    stream.Dispose();
                }
                catch (IOException)
                {
                }
            }
        }
    }
}
