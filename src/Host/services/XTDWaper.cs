using Host;
using Platform.Analytics;

namespace Services;

/// <summary>The scripts' game-analytics bridge: account facts to the analytics service, events to the native activity.</summary>
public static class XTDWaper
{
    /// <summary>Reports one of the activity's analytics events; nothing in debug builds or for an unknown name.</summary>
    public static void logTD(string eventName, string value)
    {
        if (AppConst.isDebug)
            return;
        var native = CallNativeUtil.Instance;
        switch (eventName)
        {
            case "td_register_event":
                native.tdRegisterEvent(value);
                break;
            case "td_login_event":
                native.tdLoginEvent(value);
                break;
            case "td_createrole_event":
                native.tdCreateRoleEvent(value);
                break;
            case "td_cust_event":
                native.tdCustomEvent(value);
                break;
        }
    }

    /// <summary>The account the scripts named last; <see cref="CsMain.tdAccount"/> is this, and forgets it with the Lua environment.</summary>
    internal static GameAnalyticsAccount? Account { get; set; }

    /// <summary>Names the player's account for the game analytics; the level and server calls describe it.</summary>
    public static void tdGAAccount(string accountid) => Account = GameAnalytics.Instance.SetAccount(accountid ?? "");

    /// <summary>The player's level, for the game analytics.</summary>
    public static void tdGASetLevel(int level) => Account?.SetLevel(level);

    /// <summary>The player's game server, for the game analytics.</summary>
    public static void tdGASetServer(string server) => Account?.SetGameServer(server);
}
