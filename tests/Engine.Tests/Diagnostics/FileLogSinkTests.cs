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
                Parallel.For(0, 200, i => EngineLog.Warning($"line {i} {{0}} 中文"));
            }
            finally
            {
                EngineLog.RemoveSink(sink);
            }
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(200, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[warn\] line \d+ \{0\} 中文$", l));
        Assert.Equal("previous run\n", File.ReadAllText(path + ".old"));
    }
}
