using System.Collections.Concurrent;
using System.Text;

namespace Engine.Diagnostics;

/// <summary>
/// Writes log entries to a text writer from a thread of its own, so a caller only queues its entry:
/// no formatting and no system call. The first entry after a write wakes the thread, which waits
/// <see cref="Interval"/> for more and then formats them all into one write and one flush; an idle
/// log never wakes it. Every queued entry is written before the process exits (an unhandled
/// exception included) and before <see cref="Dispose"/> returns.
/// </summary>
sealed class QueuedLogWriter : IDisposable
{
    public static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(10);

    readonly Func<TextWriter> _target;
    readonly bool _ownsTarget;
    readonly Action<StringBuilder, LogEntry> _format;
    readonly ConcurrentQueue<LogEntry> _entries = new();
    readonly ManualResetEventSlim _closing = new(false);
    readonly ManualResetEventSlim _queued = new(false);
    readonly Lock _writing = new();
    readonly StringBuilder _batch = new();
    volatile bool _closed;
    int _signalled;

    /// <param name="target">The writer, looked up for each batch (the console's may be replaced).</param>
    /// <param name="ownsTarget">Dispose the writer with this one.</param>
    /// <param name="format">Appends one entry's line, without its line end.</param>
    public QueuedLogWriter(Func<TextWriter> target, bool ownsTarget, string name, Action<StringBuilder, LogEntry> format)
    {
        _target = target;
        _ownsTarget = ownsTarget;
        _format = format;
        AppDomain.CurrentDomain.ProcessExit += OnExit;
        AppDomain.CurrentDomain.UnhandledException += OnExit;
        new Thread(Run) { IsBackground = true, Name = name }.Start();
    }

    public void Write(in LogEntry entry)
    {
        if (_closed)
            return;
        _entries.Enqueue(entry);
        if (Volatile.Read(ref _signalled) == 0 && Interlocked.Exchange(ref _signalled, 1) == 0)
            _queued.Set();
    }

    /// <summary>Writes what is queued now, on the caller's thread.</summary>
    public void Drain()
    {
        lock (_writing)
        {
            if (_entries.IsEmpty)
                return;
            _batch.Clear();
            while (_entries.TryDequeue(out var entry))
            {
                _format(_batch, entry);
                _batch.AppendLine();
            }
            if (_closed && _ownsTarget)
                return;
            try
            {
                var writer = _target();
                writer.Write(_batch);
                writer.Flush();
            }
            catch (Exception)
            {
                // A log that cannot be written must not stop the writer; the lines are dropped.
            }
        }
    }

    public void Dispose()
    {
        lock (_writing)
        {
            if (_closed)
                return;
            Drain();
            _closed = true;
            if (_ownsTarget)
                _target().Dispose();
        }
        AppDomain.CurrentDomain.ProcessExit -= OnExit;
        AppDomain.CurrentDomain.UnhandledException -= OnExit;
        _closing.Set();
        _queued.Set();
    }

    void OnExit(object? sender, EventArgs e) => Drain();

    void Run()
    {
        while (true)
        {
            _queued.Wait();
            if (_closing.Wait(Interval))
                return;
            // Re-armed before the drain: an entry queued from here on signals again, one queued
            // earlier is written by this drain.
            _queued.Reset();
            Volatile.Write(ref _signalled, 0);
            Drain();
        }
    }
}
