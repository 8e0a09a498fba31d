/*
 * Severity handed with each message to the sinks; Log filters nothing by it.
 */
namespace Fusewick.Platform.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
