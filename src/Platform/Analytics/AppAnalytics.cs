using Engine.Diagnostics;

namespace Platform.Analytics;

/// <summary>Desktop stand-in of the app-analytics service: a dependency check, then a collection switch.</summary>
public sealed class AppAnalytics
{
    /// <summary>The process's service.</summary>
    public static AppAnalytics Instance { get; } = new();

    volatile bool _collectionEnabled;

    /// <summary>
    /// What the dependency check finds. It runs on a thread-pool thread; on the desktop every
    /// dependency is present, so it answers <see cref="DependencyStatus.Available"/>.
    /// </summary>
    public Func<DependencyStatus> DependencyProbe { get; set; } = static () => DependencyStatus.Available;

    public bool IsCollectionEnabled => _collectionEnabled;

    /// <summary>
    /// Checks the service's dependencies in the background. The task completes on a thread-pool thread,
    /// so callers hand the result back to the main thread before acting on it. It never faults: a
    /// failing check answers <see cref="DependencyStatus.UnavailableOther"/>.
    /// </summary>
    public Task<DependencyStatus> CheckDependenciesAsync()
    {
        var probe = DependencyProbe;
        return Task.Run(() =>
        {
            try
            {
                var status = probe();
                EngineLog.Info($"[AppAnalytics CheckDependencies] status: {status}");
                return status;
            }
            catch (Exception e)
            {
                EngineLog.Error($"[AppAnalytics CheckDependencies] CheckException: {e.Message}");
                return DependencyStatus.UnavailableOther;
            }
        });
    }

    public void SetCollectionEnabled(bool enabled)
    {
        _collectionEnabled = enabled;
        EngineLog.Info($"[AppAnalytics SetCollectionEnabled] {enabled}");
    }
}
