/*
 * Writes log lines through FileLogSink into a temporary folder and reads the file back, checking
 * that concurrent lines stay whole, that an earlier log is kept under ".old", and that lines
 * arrive while the sink is still open.
 */
using Engine.Diagnostics;

namespace Engine.Tests.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void LinesFromManyThreadsReachTheFileWholeAndThePreviousRunIsKept()
    {
        var path = _folder.File("logs/engine.log");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "previous run\n");

        using (var sink = new FileLogSink(path))
        {
            EngineLog.AddSink(sink);
            try
            {
                // The doubled braces put a literal {0} in the message, which must not be taken for
                // a format placeholder. The Chinese text checks the encoding.
                Parallel.For(0, 200, i => EngineLog.Warning($"line {i} {{0}} 中文"));
            }
            finally
            {
                // Taken out of the log before the using block disposes it, so no later message
                // goes to a closed sink. The file is read after disposal, when the pending lines
                // are written.
                EngineLog.RemoveSink(sink);
            }
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(200, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[warn\] line \d+ \{0\} 中文$", l));
        Assert.Equal("previous run\n", File.ReadAllText(path + ".old"));
    }

    [Fact]
    public void EachBurstOfLinesReachesTheFileWhileTheSinkStaysOpen()
    {
        var path = _folder.File("engine.log");
        using var sink = new FileLogSink(path);
        for (int burst = 1; burst <= 3; burst++)
        {
            // Each burst comes after a quiet spell in which the writer has gone to sleep.
            Thread.Sleep(50);
            for (int i = 0; i < burst; i++)
                sink.Write(new LogEntry(LogLevel.Info, $"burst {burst} line {i}", DateTime.Now));
            // The total after each burst is 1, 3 and then 6 lines. The write is asynchronous, so
            // the file is polled for up to ten seconds.
            Assert.True(SpinWait.SpinUntil(() => LineCount(path) == burst * (burst + 1) / 2, TimeSpan.FromSeconds(10)), $"burst {burst} did not reach the file");
        }
    }

    static int LineCount(string path)
    {
        // The sink still has the file open for writing, so the reader must allow shared write
        // access or opening could fail.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;
    }
}
