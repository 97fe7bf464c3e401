/*
 * Receives lines from Log, which swallows only a sink's IOException; other exceptions reach the
 * code that logged.
 */
namespace Gravemarch.Engine;

public interface ILogSink
{
    void Write(in LogLine line);
}
