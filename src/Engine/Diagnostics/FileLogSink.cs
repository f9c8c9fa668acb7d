using System.Text;

namespace Engine.Diagnostics;

/// <summary>
/// Writes log lines, each with its time, to a file. The file of the previous run is kept as
/// "*.old". Lines are formatted, written and flushed on a thread of the sink's own, within 10 ms of
/// their arrival, and all of them before the process exits.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly QueuedLogWriter _writer;

    public FileLogSink(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        if (File.Exists(Path))
            File.Move(Path, Path + ".old", overwrite: true);
        var file = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
        _writer = new QueuedLogWriter(() => file, ownsTarget: true, "log file", LogLineFormat.AppendTimed);
    }

    public string Path { get; }

    public void Write(in LogEntry entry) => _writer.Write(entry);

    public void Dispose() => _writer.Dispose();
}
