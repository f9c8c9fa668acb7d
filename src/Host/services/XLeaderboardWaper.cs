using System.Globalization;
using System.Text.Json;
using Engine.Diagnostics;
using Host;
using LuaBinding;
using Platform.Games;

namespace Services;

/// <summary>The scripts' leaderboards, achievements and friends, through the platform's social service.</summary>
public static class XLeaderboardWaper
{
    /// <summary>The sign-in callback's code: signed in now.</summary>
    public const int AUTH_SUCCESS = GamesAuthentication.AUTH_SUCCESS;
    /// <summary>The sign-in callback's code: the player was signed in already.</summary>
    public const int AUTH_ED = GamesAuthentication.AUTH_ED;
    /// <summary>The sign-in callback's code: sign-in failed.</summary>
    public const int AUTH_FAILED = GamesAuthentication.AUTH_FAILED;

    /// <summary>The scripts' own flag; the host does not use it.</summary>
    public static bool leaderboardState;

    /// <summary>Nothing on this platform: sign-in goes through <see cref="XGoogleGameWaper.authenticateGoogle"/>.</summary>
    public static void authenticatePlatform(LuaFunctionRef? on_callback)
    {
    }

    /// <summary>
    /// "achievement" and "leaderboard" load into the global function <paramref name="call"/> as JSON,
    /// "score" and "progress" report <paramref name="num"/>, "friend" loads the friends; all but
    /// "friend" need the player signed in.
    /// </summary>
    public static void doLeaderboard(string type, string id, int num, string call)
    {
        var games = GamesService.Instance;
        if (games.Social is not { } social || (type != "friend" && !games.IsAuthenticated))
            return;
        switch (type)
        {
            case "achievement":
                social.LoadAchievements(list => Deliver(call, list.Select(a => new AchievementObj(
                    a.Id, a.LastReportedDate.ToString(CultureInfo.InvariantCulture), a.PercentCompleted.ToString(CultureInfo.InvariantCulture),
                    a.Completed ? "True" : "False", a.Hidden ? "True" : "False"))));
                break;
            case "leaderboard":
                social.LoadScores(id, list => Deliver(call, list.Select(s => new ScoreObj(
                    s.Rank, s.Value.ToString(CultureInfo.InvariantCulture), s.LeaderboardId, s.UserId, s.Date.ToString(CultureInfo.InvariantCulture)))));
                break;
            case "score":
                social.ReportScore(num, id, ok => XDebug.Log("leaderboard report score: " + ok));
                break;
            case "progress":
                social.ReportProgress(id, num, ok => XDebug.Log("achievement report progress: " + ok));
                break;
            case "friend":
                social.LoadFriends(ok =>
                {
                    XDebug.Log("load friends: " + ok);
                    foreach (var friend in social.Friends)
                        XDebug.Log("friend: " + friend);
                });
                break;
        }
    }

    static void Deliver<T>(string call, IEnumerable<T> records)
    {
        string json = JsonSerializer.Serialize(records.ToList());
        EngineLog.Info(json);
        if (LuaEnvSingleton.instance is not { IsDisposed: false } env)
            return;
        using var function = env.GetFunction(call ?? "");
        if (function is null)
        {
            EngineLog.Error($"[XLeaderboardWaper doLeaderboard] no Lua function named {call}");
            return;
        }
        function.Invoke(json);
    }
}
