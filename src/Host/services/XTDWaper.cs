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

    /// <summary>Names the player's account for the game analytics; the level and server calls describe it.</summary>
    public static void tdGAAccount(string accountid) => CsMain.Instance.tdAccount = GameAnalytics.Instance.SetAccount(accountid ?? "");

    /// <summary>The player's level, for the game analytics.</summary>
    public static void tdGASetLevel(int level) => CsMain.Instance.tdAccount?.SetLevel(level);

    /// <summary>The player's game server, for the game analytics.</summary>
    public static void tdGASetServer(string server) => CsMain.Instance.tdAccount?.SetGameServer(server);
}
