/*
 * Fixes which log entries reach the console, by level, by the host diagnostic mark and by whether
 * the build is a development one. The table tests ConsoleLogPolicy.Shows alone; the other two
 * tests check that real sources, Lua's print and XDebug, write entries that the policy can tell
 * apart.
 */
using Engine.Diagnostics;
using Host;

namespace Host.Tests.HostCore;

public sealed class ConsoleLogPolicyTests
{
    /// <summary>
    /// The mark outweighs the development flag: a marked warning or information line stays hidden
    /// even in development, while an error is shown regardless.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Error, true, false, true)]
    [InlineData(LogLevel.Error, true, true, true)]
    [InlineData(LogLevel.Warning, false, false, true)]
    [InlineData(LogLevel.Warning, true, true, false)]
    [InlineData(LogLevel.Info, false, true, true)]
    [InlineData(LogLevel.Info, false, false, false)]
    [InlineData(LogLevel.Info, true, true, false)]
    public void TheConsoleShowsWhatAPlayerOrOperatorCanActOn(LogLevel level, bool hostDiagnostic, bool development, bool shown) =>
        Assert.Equal(shown, ConsoleLogPolicy.Shows(new LogEntry(level, "line", DateTime.Now, hostDiagnostic), development));

    [Fact]
    public void WhatAScriptPrintsIsOnTheConsoleInEveryBuild()
    {
        using var log = new MemoryLogSink();
        using var env = new LuaBinding.LuaEnv();
        // Lua's print joins its arguments with a tab, hence "coins\t12". The entry can't be an
        // unmarked Info line, as the table above hides those outside development.
        env.DoString("print('coins', 12)");

        var printed = Assert.Single(log.Entries, e => e.Message == "coins\t12");
        Assert.True(ConsoleLogPolicy.Shows(printed, development: false));
    }

    [Fact]
    public void TheHostsLoggerMarksItsLinesAsItsDiagnostics()
    {
        using var log = new MemoryLogSink();
        XDebug.LogWarning("[SampleHandler Packet] heart_message 0");
        Assert.Contains(log.Entries, e => e is { Level: LogLevel.Warning, HostDiagnostic: true } && e.Message.EndsWith("heart_message 0", StringComparison.Ordinal));
    }
}
