namespace Host;

/// <summary>The global configuration record; start-up fills it from <c>HotConfig</c>.</summary>
public static class AppConst
{
    public const string ExtName = ".ab";
    public const string HELP_DOMAIN = "";

    public static string UpdateResUrl = "";
    public static string UpdateResUrl_mvd = "";
    public static string miniVersion = "";
    public static string redirectUrl = "";
    public static string flyerID = "--";
    public static string ironID = "--";
    public static string adToken = "--";
    public static string helpID = "--";
    public static bool isDebug = true;
    public static bool isCanLog;
    public static string gameID = "";
    public static string gameChannel = "";

    /// <summary>The platform word used in content URLs.</summary>
    public static string getSystemType() => "android";
}
