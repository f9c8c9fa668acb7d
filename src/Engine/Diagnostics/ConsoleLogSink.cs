namespace Engine.Diagnostics;

/// <summary>Information to standard output, warnings and errors to standard error, each written from a thread of its own.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>Which lines reach the console; the others only reach the other sinks, such as the log file.</summary>
    public static Func<LogEntry, bool> Shows { get; set; } = static _ => true;

    readonly QueuedLogWriter _out = new(() => Console.Out, ownsTarget: false, "log stdout", LogLineFormat.Append);
    readonly QueuedLogWriter _error = new(() => Console.Error, ownsTarget: false, "log stderr", LogLineFormat.Append);

    public void Write(in LogEntry entry)
    {
        if (Shows(entry))
            (entry.Level == LogLevel.Info ? _out : _error).Write(entry);
    }
}
