using Engine;
using Host;
using Platform.Analytics;
using Platform.Games;
using Platform.Notifications;

namespace Services;

/// <summary>Points the platform stand-ins at their files in the data folder before the services start.</summary>
static class PlatformFiles
{
    public static void Configure(HostSettings settings)
    {
        string data = Application.PersistentDataPath;
        AnalyticsEventLog.Shared.Configure(Path.Combine(data, "analytics", "events.jsonl"), settings.AnalyticsCollectorUrl);
        GamesService.Instance.StoreFile = Path.Combine(data, "games", "social.json");
        GamesService.Instance.SignInFile = Path.Combine(data, "games", "signed-in");
        LocalNotifications.Instance.Start(Path.Combine(data, "notifications", "scheduled.json"));
    }
}
