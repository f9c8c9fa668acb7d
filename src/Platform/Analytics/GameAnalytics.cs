using Engine.Diagnostics;

namespace Platform.Analytics;

/// <summary>Desktop stand-in of the game-analytics service: it keeps what it is told and sends nothing.</summary>
public sealed class GameAnalytics
{
    /// <summary>The process's service.</summary>
    public static GameAnalytics Instance { get; } = new();

    volatile bool _started;

    public bool IsStarted => _started;

    /// <summary>Starts the service for the application <paramref name="appId"/> and the distribution <paramref name="channel"/>.</summary>
    public void Start(string appId, string? channel)
    {
        ArgumentException.ThrowIfNullOrEmpty(appId);
        _started = true;
        EngineLog.Info($"[GameAnalytics Start] channel: {channel}");
    }

    /// <summary>Names the player's account; level and game server are then set on the returned handle.</summary>
    public GameAnalyticsAccount SetAccount(string accountId)
    {
        ArgumentNullException.ThrowIfNull(accountId);
        EngineLog.Info($"[GameAnalytics SetAccount] account: {accountId}");
        AnalyticsEventLog.Shared.Write("game-analytics", "account", new Dictionary<string, string?> { ["account"] = accountId });
        return new GameAnalyticsAccount(accountId);
    }
}
