/*
 * Carries one log line by value; Log.Write sets Frame to 0 without a current host.
 */
namespace Engine.Core;

public readonly record struct LogEntry(LogLevel Level, string Message, string? Context, long Frame);
