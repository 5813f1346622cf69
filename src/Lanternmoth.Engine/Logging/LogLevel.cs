/*
 * Severity of a log line; TextLogSink.Format prefixes all but Info.
 */
namespace Lanternmoth.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
