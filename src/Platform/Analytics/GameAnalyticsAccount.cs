/*
 * Keeps the latest level and server of one account, handed out by GameAnalytics.SetAccount. Each
 * setter stores its value, then logs it and writes an event carrying the account id to the shared
 * event log, even when the value has not changed.
 */
using Engine.Diagnostics;

namespace Platform.Analytics;

/// <summary>The game-analytics service's handle of one player account.</summary>
public sealed class GameAnalyticsAccount
{
    internal GameAnalyticsAccount(string id) => Id = id;

    public string Id { get; }

    public int Level { get; private set; }

    public string GameServer { get; private set; } = "";

    public void SetLevel(int level)
    {
        Level = level;
        EngineLog.Info($"[GameAnalytics SetLevel] account: {Id}, level: {level}");
        AnalyticsEventLog.Shared.Write("game-analytics", "level", new Dictionary<string, string?> { ["account"] = Id, ["level"] = level.ToString(System.Globalization.CultureInfo.InvariantCulture) });
    }

    public void SetGameServer(string gameServer)
    {
        // Null is stored as an empty string, so GameServer is never null.
        GameServer = gameServer ?? "";
        EngineLog.Info($"[GameAnalytics SetGameServer] account: {Id}, server: {GameServer}");
        AnalyticsEventLog.Shared.Write("game-analytics", "server", new Dictionary<string, string?> { ["account"] = Id, ["server"] = GameServer });
    }
}
