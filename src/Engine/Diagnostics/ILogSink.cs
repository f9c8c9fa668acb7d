namespace Engine.Diagnostics;

/// <summary>Receives engine log lines. Called from any thread.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
