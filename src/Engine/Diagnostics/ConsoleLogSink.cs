namespace Engine.Diagnostics;

public sealed class ConsoleLogSink : ILogSink
{
    readonly object _gate = new();

    public void Write(in LogEntry entry)
    {
        var writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        lock (_gate)
            writer.WriteLine(LogLineFormat.Format(entry));
    }
}
