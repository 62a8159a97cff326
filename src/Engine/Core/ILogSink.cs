/*
 * Receives log lines from Log.Write, which swallows whatever a sink throws.
 */
namespace Engine.Core;

public interface ILogSink
{
    void Write(in LogEntry entry);
}
