namespace Gravemarch.Engine;

/// <summary>Appends to a log file, one timestamped line each, flushed as written so a crash keeps it.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;
    private readonly FileStream stream;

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
