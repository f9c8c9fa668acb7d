using Engine.Diagnostics;

namespace Platform.Games;

/// <summary>
/// Desktop stand-in of the play-services games service: initialised with a client configuration,
/// activated as the platform's social service, and signing in the desktop's local user.
/// Called on the main thread.
/// </summary>
public sealed class GamesService
{
    /// <summary>The process's service.</summary>
    public static GamesService Instance { get; } = new();

    public GamesClientConfiguration? Configuration { get; private set; }

    public bool DebugLogEnabled { get; private set; }

    /// <summary>True once the service is the platform's social service (leaderboards, achievements).</summary>
    public bool IsSocialService { get; private set; }

    public bool IsAuthenticated { get; private set; }

    /// <summary>The local user's identifier; empty until signed in.</summary>
    public string UserId { get; private set; } = "";

    public string UserName { get; private set; } = "";

    public void Initialize(GamesClientConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        Configuration = configuration;
        EngineLog.Info("[GamesService Initialize] default client configuration");
    }

    public void SetDebugLogEnabled(bool enabled)
    {
        DebugLogEnabled = enabled;
        EngineLog.Info($"[GamesService SetDebugLogEnabled] {enabled}");
    }

    /// <summary>Makes the service the platform's social service; it must have been initialised first.</summary>
    public void Activate()
    {
        if (Configuration is null)
            throw new InvalidOperationException("The games service is activated before it is initialised.");
        IsSocialService = true;
        EngineLog.Info("[GamesService Activate] social service");
    }

    /// <summary>Signs the desktop's user in; <paramref name="callback"/> receives whether it succeeded.</summary>
    public void Authenticate(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var signedIn = IsSocialService;
        if (signedIn && !IsAuthenticated)
        {
            UserName = Environment.UserName;
            UserId = "desktop-" + UserName;
            IsAuthenticated = true;
        }
        EngineLog.Info($"[GamesService Authenticate] {(signedIn ? "signed in " + UserId : "failed: not activated")}");
        callback(signedIn);
    }
}
