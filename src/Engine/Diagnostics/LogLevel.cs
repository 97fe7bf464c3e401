/*
 * Severities in ascending order, which ConsoleLogSink's minimum check relies on when comparing
 * them.
 */
namespace Gravemarch.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
