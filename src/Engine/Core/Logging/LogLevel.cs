/*
 * Grades log lines by severity, from Info up to Error.
 */
namespace scenelib;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
