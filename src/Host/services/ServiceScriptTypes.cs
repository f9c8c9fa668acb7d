using Host;

namespace Services;

/// <summary>The advertising, attribution, analytics, games, leaderboard and notification bridges scripts reach.</summary>
public static class ServiceScriptTypes
{
    public static readonly ScriptTypeList Types = new ScriptTypeList()
        .Expose(typeof(XIronWaper))
        .Expose(typeof(XVideoAdWaper))
        .Expose(typeof(XAFWaper))
        .Expose(typeof(XTDWaper))
        .Expose(typeof(XGoogleGameWaper))
        .Expose(typeof(XLeaderboardWaper))
        .Expose(typeof(XPushWaper));
}
