using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Diagnostics;

namespace Bench.Diagnostics;

/// <summary>
/// What one warning line costs the thread that logs it: through the engine log and its real sinks
/// (the console's, writing to nowhere here, and a log file), against the line formatted and written
/// into a buffered file writer on the caller's thread, and the same flushed after each line.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 7, invocationCount: Lines)]
public class LogSinkBenchmarks
{
    const int Lines = 160_000;
    const string Message = "[SampleHandler Packet] heart_message 8";

    string _folder = null!;
    StreamWriter _plain = null!;
    FileLogSink _sink = null!;

    [GlobalSetup]
    public void Setup()
    {
        Console.SetError(TextWriter.Null);
        _folder = Directory.CreateTempSubdirectory("log-bench").FullName;
    }

    // A fresh pair of files for each iteration keeps what the run writes bounded.
    [IterationSetup]
    public void OpenFiles()
    {
        _plain = new StreamWriter(Path.Combine(_folder, "plain.log"), append: false, new UTF8Encoding(false));
        _sink = new FileLogSink(Path.Combine(_folder, "engine.log"));
        EngineLog.AddSink(_sink);
    }

    [IterationCleanup]
    public void CloseFiles()
    {
        EngineLog.RemoveSink(_sink);
        _sink.Dispose();
        _plain.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void FormatAndWriteBuffered() =>
        _plain.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [warn] {Message}"));

    [Benchmark]
    public void FormatWriteAndFlushEachLine()
    {
        _plain.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [warn] {Message}"));
        _plain.Flush();
    }

    [Benchmark]
    public void EngineLogWarning() => EngineLog.Warning(Message);

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);
}
