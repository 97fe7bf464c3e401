namespace Gravemarch.Engine;

/// <summary>Collects the log lines of the flow that opened it while alive; tests assert the game's exact texts with it.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogLine> lines = new();

    internal LogCapture()
    {
    }

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (lines) return lines.ToArray();
        }
    }

    public IEnumerable<string> Messages => Lines.Select(l => l.Message);

    public bool Contains(string message) => Lines.Any(l => l.Message == message);

    public int Count(string message) => Lines.Count(l => l.Message == message);

    public void Clear()
    {
        lock (lines) lines.Clear();
    }

    public void Write(in LogLine line)
    {
        lock (lines) lines.Add(line);
    }

    public void Dispose() => Log.EndCapture(this);
}
