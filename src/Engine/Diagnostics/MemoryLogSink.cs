/*
 * Adds itself to the engine log on construction and collects entries until Dispose removes it, so
 * it belongs in a using block. Entries may arrive from any thread, so access to the list is
 * locked.
 */
namespace Engine.Diagnostics;

/// <summary>Keeps log lines in memory; tests attach one for the span of a test.</summary>
public sealed class MemoryLogSink : ILogSink, IDisposable
{
    readonly List<LogEntry> _entries = [];

    public MemoryLogSink() => EngineLog.AddSink(this);

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            // Returns a copy, so callers can enumerate it while other threads go on logging.
            lock (_entries)
                return [.. _entries];
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_entries)
            _entries.Add(entry);
    }

    public bool Contains(LogLevel level, string text) =>
        Entries.Any(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));

    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_entries)
            _entries.Clear();
    }

    public void Dispose() => EngineLog.RemoveSink(this);
}
