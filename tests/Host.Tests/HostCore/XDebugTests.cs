/*
 * Checks that AppConst.isCanLog silences only XDebug.Log, while warnings and errors pass either
 * way, and that text arrives unchanged. The static switch is restored in the finally block.
 */
using Engine.Diagnostics;

namespace Host.Tests.HostCore;

[Collection("World")]
public sealed class XDebugTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InformationFollowsTheSwitchWhileWarningsAndErrorsAlwaysGoThroughUnchanged(bool canLog)
    {
        using var log = new MemoryLogSink();
        bool saved = AppConst.isCanLog;
        AppConst.isCanLog = canLog;
        try
        {
            // The braces would throw or be replaced if the text went through string.Format without
            // arguments.
            XDebug.Log("info {0} {1:x}");
            XDebug.LogWarning("warn {0}");
            XDebug.LogError("error {0} 错误");
        }
        finally
        {
            AppConst.isCanLog = saved;
        }

        var expected = new List<(LogLevel, string)> { (LogLevel.Warning, "warn {0}"), (LogLevel.Error, "error {0} 错误") };
        // Goes first because it was logged first, and the comparison includes the order.
        if (canLog)
            expected.Insert(0, (LogLevel.Info, "info {0} {1:x}"));
        Assert.Equal(expected, log.Entries.Select(e => (e.Level, e.Message)));
    }
}
