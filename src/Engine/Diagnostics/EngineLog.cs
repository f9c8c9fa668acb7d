namespace Engine.Diagnostics;

/// <summary>The engine log: every line goes to each registered sink, from any thread.</summary>
public static class EngineLog
{
    static readonly object s_gate = new();
    static ILogSink[] s_sinks = [new ConsoleLogSink()];

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message, bool hostDiagnostic = false, bool scriptOutput = false)
    {
        var entry = new LogEntry(level, message, DateTime.Now, hostDiagnostic, scriptOutput);
        foreach (var sink in Volatile.Read(ref s_sinks))
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception)
            {
                // A failing sink must not take the caller down with it.
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (s_gate)
            s_sinks = [.. s_sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_gate)
            s_sinks = [.. s_sinks.Where(s => s != sink)];
    }
}
