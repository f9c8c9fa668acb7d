/*
 * Checks how AppAnalytics reports its dependency check and switches collection on. A replaceable
 * DependencyProbe lets the tests delay or break the check, and a MemoryLogSink shows what was
 * logged.
 */
using Engine.Diagnostics;
using Platform.Analytics;

namespace Host.Tests.PlatformServices;

public class AppAnalyticsTests
{
    [Fact]
    public async Task DependencyCheckCompletesOnAThreadPoolThread()
    {
        using var probeMayAnswer = new ManualResetEventSlim();
        var analytics = new AppAnalytics
        {
            DependencyProbe = () =>
            {
                probeMayAnswer.Wait();
                return DependencyStatus.UnavailableMissing;
            },
        };

        // The probe blocks until Set below, so a check that ran it on the calling thread would
        // hang here.
        var check = analytics.CheckDependenciesAsync();
        // Attached before the result exists, so it runs where the task completes.
        var completion = check.ContinueWith(
            t => (t.Result, Thread.CurrentThread.IsThreadPoolThread),
            TaskContinuationOptions.ExecuteSynchronously);
        probeMayAnswer.Set();
        var (status, onPool) = await completion;

        Assert.Equal(DependencyStatus.UnavailableMissing, status);
        Assert.True(onPool);
    }

    [Fact]
    public async Task FailingCheckAnswersAStatusInsteadOfFaulting()
    {
        using var log = new MemoryLogSink();
        var analytics = new AppAnalytics { DependencyProbe = () => throw new IOException("store unreachable") };

        // The probe's exception becomes a status and a log entry, so awaiting does not throw.
        Assert.Equal(DependencyStatus.UnavailableOther, await analytics.CheckDependenciesAsync());
        Assert.True(log.Contains(LogLevel.Error, "[AppAnalytics CheckDependencies] CheckException: store unreachable"));
    }

    [Fact]
    public async Task DesktopHasEveryDependencyAndCollectsOnceEnabled()
    {
        var analytics = new AppAnalytics();
        Assert.Equal(DependencyStatus.Available, await analytics.CheckDependenciesAsync());
        // Collection stays off after a successful check until it is enabled explicitly.
        Assert.False(analytics.IsCollectionEnabled);
        analytics.SetCollectionEnabled(true);
        Assert.True(analytics.IsCollectionEnabled);
    }
}
