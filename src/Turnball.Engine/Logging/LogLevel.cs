/*
 * Levels a log entry can carry, from Info (0) to Error (2).
 */
namespace Turnball.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
