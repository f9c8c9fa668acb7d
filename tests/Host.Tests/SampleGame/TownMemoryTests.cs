/*
 * Plays an hour of game time without pausing between frames and compares the process's working set
 * after the first minute with that after the last. The first minute serves as warm-up, so what
 * loading and start-up take is not counted as growth.
 */
using System.Diagnostics;
using Host.Tests.Support;

namespace Host.Tests.SampleGame;

/// <summary>The sample game left to play on its own at the window's pace, as fast as the host can step it.</summary>
[Collection("World")]
public sealed class TownMemoryTests : IDisposable
{
    const float WindowFrameSeconds = 1f / 30;
    /// <summary>
    /// 1800 frames of 1/30 second make one minute of game time.
    /// </summary>
    const int FramesAMinute = 60 * 30;

    readonly ClosedPort _noServer = new();
    readonly TownBot _bot;

    public TownMemoryTests() => _bot = new TownBot(_noServer.Port);

    public void Dispose()
    {
        _bot.Dispose();
        _noServer.Dispose();
    }

    [Fact]
    public void AnHourOfPlayNeedsNoMoreMemoryThanItsFirstMinute()
    {
        _bot.Start();
        var clock = Stopwatch.StartNew();
        _bot.Frames(FramesAMinute, WindowFrameSeconds);
        long afterAMinute = Environment.WorkingSet;
        _bot.Frames(59 * FramesAMinute, WindowFrameSeconds);
        long afterAnHour = Environment.WorkingSet;

        Console.WriteLine($"resident after 1 minute {afterAMinute >> 20} MB, after 60 minutes {afterAnHour >> 20} MB, played in {clock.Elapsed.TotalSeconds:F0} s");
        // Growth of up to a tenth is tolerated; shifting right by 20 turns bytes into megabytes
        // for the message.
        Assert.True(afterAnHour <= afterAMinute * 1.1, $"resident memory grew from {afterAMinute >> 20} MB after a minute to {afterAnHour >> 20} MB after an hour");
    }
}
