/*
 * Severity of a log line, by which sinks label, route or count it.
 */
namespace Velmora.Engine.Platform;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}
