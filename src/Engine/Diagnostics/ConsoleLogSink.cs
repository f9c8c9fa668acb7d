namespace Engine.Diagnostics;

/// <summary>Information to standard output, warnings and errors to standard error, each written from a thread of its own.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    readonly QueuedLineWriter _out = new(() => Console.Out, ownsTarget: false, "log stdout");
    readonly QueuedLineWriter _error = new(() => Console.Error, ownsTarget: false, "log stderr");

    public void Write(in LogEntry entry) => (entry.Level == LogLevel.Info ? _out : _error).WriteLine(LogLineFormat.Format(entry));
}
