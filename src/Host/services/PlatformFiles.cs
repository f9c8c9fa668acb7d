using Core.Resource;
using Engine.Diagnostics;
using Host;
using Platform.Analytics;
using Platform.Games;
using Platform.Notifications;

namespace Services;

/// <summary>
/// Points the platform stand-ins at their files in the host's folder, which list entries cannot name,
/// before the services start. A file an older host kept at the same name in the data folder itself is
/// moved in first, so the player keeps the schedule, the sign-in and the scores.
/// </summary>
public static class PlatformFiles
{
    public const string AnalyticsLog = "analytics/events.jsonl";
    public const string SocialStore = "games/social.json";
    public const string SignIn = "games/signed-in";
    public const string Notifications = "notifications/scheduled.json";

    /// <summary>The full path of one of these files.</summary>
    public static string PathOf(string file) => Path.Combine(HostStateFiles.FolderPath, file);

    public static void Configure(HostSettings settings)
    {
        foreach (string file in new[] { AnalyticsLog, SocialStore, SignIn, Notifications })
            MoveIn(file);
        AnalyticsEventLog.Shared.Configure(PathOf(AnalyticsLog), settings.AnalyticsCollectorUrl);
        GamesService.Instance.StoreFile = PathOf(SocialStore);
        GamesService.Instance.SignInFile = PathOf(SignIn);
        LocalNotifications.Instance.Start(PathOf(Notifications));
    }

    static void MoveIn(string file)
    {
        string old = Path.Combine(Engine.Application.PersistentDataPath, file), now = PathOf(file);
        if (!File.Exists(old) || File.Exists(now))
            return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(now)!);
            File.Move(old, now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[PlatformFiles] {old} could not move to {now}: {e.Message}");
        }
    }
}
