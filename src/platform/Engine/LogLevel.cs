/*
 * Grades log lines; Log.LevelTag gives values other than Warning and Error the Info prefix.
 */
namespace Tovra.Platform.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
