/*
 * Grades log entries, declared from the least severe to the most.
 */
namespace Dohyo.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
