/*
 * Tests PingServerManager from the request to the callback, and its place in the shutdown
 * sequence. Replies are delivered while the host runs frames, so the tests pump frames until a
 * report or log entry appears or a deadline passes. Most tests replace the static IcmpPing.Sender
 * to fail, hang or answer at will. The sender and the host settings outlive a test, so both are
 * saved in fields and put back by Dispose.
 */
using Engine.Diagnostics;
using Host.Tests.Net;
using Platform.Network;
using XHttp;
using XSocket;

namespace Host.Tests.XSocket;

[Collection("World")]
public sealed class ReachabilityProbeTests : IDisposable
{
    readonly ScriptedSockets host = new();
    readonly IcmpPing.EchoSender systemSender = IcmpPing.Sender;
    readonly List<(string Address, int Time)> reports = [];
    readonly HostSettings settings = HostSettings.Current;

    /// <summary>
    /// Shortens the wait for an echo to 0.1 s, so that unanswered pings fail quickly.
    /// </summary>
    public ReachabilityProbeTests() => HostSettings.Current = settings with { PingTimeoutSeconds = 0.1 };

    public void Dispose()
    {
        HostSettings.Current = settings;
        IcmpPing.Sender = systemSender;
        host.Dispose();
    }

    static PingServerManager Probe => PingServerManager.Instance;

    void Report(string address, int time) => reports.Add((address, time));

    /// <summary>
    /// Runs frames until enough reports have come in, and returns false if the limit, 5 seconds by
    /// default, passes first. The short sleep gives the echo time to finish between frames.
    /// </summary>
    bool FramesUntilReported(int count, TimeSpan? limit = null)
    {
        var deadline = Environment.TickCount64 + (long)(limit ?? TimeSpan.FromSeconds(5)).TotalMilliseconds;
        while (reports.Count < count && Environment.TickCount64 < deadline)
        {
            host.Frame();
            Thread.Sleep(2);
        }
        return reports.Count >= count;
    }

    [Fact]
    public void TwoPingsToTheLoopbackAddressAreTwoReportsWithARoundTrip()
    {
        Probe.pingServer("127.0.0.1", Report);
        Probe.pingServer("127.0.0.1", Report);

        Assert.True(FramesUntilReported(2));
        Assert.All(reports, r => Assert.Equal("127.0.0.1", r.Address));
        Assert.All(reports, r => Assert.InRange(r.Time, 0, 2000));
        // Reported pings leave the list, two requests for one address being separate entries, but
        // isPinging stays true even with nothing left to wait for.
        Assert.Equal(0, Probe.Count);
        Assert.True(Probe.isPinging);
    }

    /// <summary>
    /// Covers a sender that throws before returning a task, one whose task fails later, one that
    /// times out, and a blank address given to the real sender.
    /// </summary>
    [Theory]
    [InlineData("sync")]
    [InlineData("async")]
    [InlineData("no answer")]
    [InlineData("no address")]
    public void AFailedEchoIsLoggedNeverReportedAndStaysUntilClearInfo(string failure)
    {
        using var log = new MemoryLogSink();
        IcmpPing.Sender = failure switch
        {
            "sync" => (_, _) => throw new UnauthorizedAccessException("no raw sockets"),
            "async" => FailsAfterAYield,
            "no answer" => TimesOut,
            _ => systemSender,
        };

        Probe.pingServer(failure == "no address" ? " " : "127.0.0.2", Report);

        var deadline = Environment.TickCount64 + 5000;
        while (!log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.StartsWith("[IcmpPing]")) && Environment.TickCount64 < deadline)
        {
            host.Frame();
            Thread.Sleep(2);
        }
        // The warning has been seen by now; another 100 ms of frames would bring out a report that
        // arrives late.
        Assert.False(FramesUntilReported(1, TimeSpan.FromMilliseconds(100)));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("[IcmpPing]"));
        // A failed ping keeps its entry, so Count stays at 1 until clearInfo empties the list.
        Assert.Equal(1, Probe.Count);
        Probe.clearInfo();
        Assert.Equal(0, Probe.Count);

        static async Task<long> FailsAfterAYield(string address, TimeSpan timeout)
        {
            // Lets the sender return its task before the exception is thrown, unlike the
            // synchronous case.
            await Task.Yield();
            throw new InvalidOperationException("ping: not found");
        }

        static async Task<long> TimesOut(string address, TimeSpan timeout)
        {
            await Task.Delay(timeout);
            throw new TimeoutException("no echo: TimedOut");
        }
    }

    [Fact]
    public void TheEchoWaitsAsLongAsTheSettingsSay()
    {
        var waits = new List<TimeSpan>();
        IcmpPing.Sender = (_, timeout) =>
        {
            // The sender may be called away from the test's thread, so the list is guarded.
            lock (waits)
                waits.Add(timeout);
            return Task.FromResult(1L);
        };
        // Replaces the 0.1 s from the constructor before the ping is sent; 0.25 s must reach the
        // sender as 250 ms.
        HostSettings.Current = settings with { PingTimeoutSeconds = 0.25 };

        Probe.pingServer("127.0.0.1", Report);
        Assert.True(FramesUntilReported(1));

        Assert.Equal([TimeSpan.FromMilliseconds(250)], waits);
        Assert.Equal([("127.0.0.1", 1)], reports);
    }

    [Fact]
    public void APingThatNeverAnswersStaysUntilClearInfoDropsItUnreported()
    {
        var never = new TaskCompletionSource<long>();
        IcmpPing.Sender = (_, _) => never.Task;
        Probe.pingServer("127.0.0.2", Report);

        for (int i = 0; i < 3; i++)
            host.Frame();
        Assert.Equal(1, Probe.Count);

        // The entry is cleared before the answer arrives. The frame after SetResult would deliver
        // the report if the manager still held on to the ping.
        Probe.clearInfo();
        never.SetResult(1);
        host.Frame();

        Assert.Empty(reports);
        Assert.Equal((false, 0), (Probe.isPinging, Probe.Count));
    }

    [Fact]
    public async Task QuitClearsTheAdvertsTheProbeThenTheSocketsAndClosesThem()
    {
        using var peer = new LoopbackPeer();
        using var log = new MemoryLogSink();
        var accept = peer.AcceptAsync();
        host.Run($"pumped = open_socket({peer.Port}) waiting = open_socket({peer.Port})");
        using var first = await accept;
        using var second = await peer.AcceptAsync();
        host.Frame();
        // Opened after the last frame, so Count is still 2, yet quitting must close this third
        // connection too.
        host.Run($"open_socket({peer.Port})");
        using var third = await peer.AcceptAsync();
        Assert.Equal(2, XSocketManager.Instance.Count);

        host.Main.quitGame();

        var lines = log.Entries.Select(e => e.Message).Where(m => m.StartsWith("PersistentSingleton clearInfo: ")).ToList();
        // The order of the log lines is the order of clearing: adverts, then the probe, then the
        // sockets.
        Assert.Equal(["PersistentSingleton clearInfo: _sm_dont_XIronManager", "PersistentSingleton clearInfo: _sm_dont_PingServerManager", "PersistentSingleton clearInfo: _sm_dont_XSocketManager"], lines);
        Assert.Equal(0, XSocketManager.Instance.Count);
        // The peer must see each connection end, which shows that the sockets were closed and not
        // just removed from the list.
        Assert.True(await first.EndedAsync() && await second.EndedAsync() && await third.EndedAsync());
    }
}
