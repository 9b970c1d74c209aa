/*
 * Decides a log line's console stream and file prefix; Info gets none.
 */
namespace Skyhaul.Engine.Host;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
