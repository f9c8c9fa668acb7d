using System.Text;
using Engine.Diagnostics;
using Engine.IO;

namespace Platform.Games;

/// <summary>
/// Desktop stand-in of the play-services games service: initialised with a client configuration,
/// activated as the platform's social service, and signing in the desktop's local user.
/// Called on the main thread.
/// </summary>
public sealed class GamesService
{
    /// <summary>Longest sign-in file read: it holds one user id.</summary>
    public const int MaxSignInFileBytes = 4096;

    readonly string _localUserName = Environment.UserName;

    /// <summary>The process's service.</summary>
    public static GamesService Instance { get; } = new();

    /// <summary>Where the social service keeps leaderboards and achievements; null keeps them in memory. Set before activation.</summary>
    public string? StoreFile { get; set; }

    /// <summary>Where the signed-in user is kept, so that a later start signs in silently; null keeps it in memory. Set before activation.</summary>
    public string? SignInFile { get; set; }

    /// <summary>Makes every sign-in fail, as when the player cancels it or the service is down.</summary>
    public bool SignInFails { get; set; }

    public GamesClientConfiguration? Configuration { get; private set; }

    public bool DebugLogEnabled { get; private set; }

    /// <summary>The platform's social service (leaderboards, achievements, friends) once this service is activated as it.</summary>
    public LocalSocialService? Social { get; private set; }

    public bool IsAuthenticated { get; private set; }

    /// <summary>The signed-in user's identifier; empty until signed in.</summary>
    public string UserId { get; private set; } = "";

    public string UserName { get; private set; } = "";

    string LocalUserId => "desktop-" + _localUserName;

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
        if (Social is null || Social.StoreFile != StoreFile)
            Social = new LocalSocialService(LocalUserId, StoreFile);
        EngineLog.Info("[GamesService Activate] social service");
        if (!IsAuthenticated && SignInFile is { } file && File.Exists(file) && ReadSignIn(file) == LocalUserId)
            SignIn("silently");
    }

    /// <summary>Signs the desktop's user in; <paramref name="callback"/> receives whether it succeeded.</summary>
    public void Authenticate(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Social is null || SignInFails)
        {
            EngineLog.Info("[GamesService Authenticate] failed: " + (Social is null ? "not activated" : "sign-in refused"));
            callback(false);
            return;
        }
        SignIn("");
        if (SignInFile is { } file)
            WriteSignIn(file);
        callback(true);
    }

    /// <summary>Signs the user out and forgets the kept sign-in.</summary>
    public void SignOut()
    {
        IsAuthenticated = false;
        UserId = UserName = "";
        if (SignInFile is { } file && File.Exists(file))
            File.Delete(file);
    }

    void SignIn(string how)
    {
        UserId = LocalUserId;
        UserName = _localUserName;
        IsAuthenticated = true;
        EngineLog.Info($"[GamesService Authenticate] signed in {UserId} {how}".TrimEnd());
    }

    static string? ReadSignIn(string file)
    {
        try
        {
            return RegularFile.ReadAllText(file, MaxSignInFileBytes).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"[GamesService Activate] the kept sign-in is unreadable: {e.Message}");
            return null;
        }
    }

    void WriteSignIn(string file)
    {
        try
        {
            AtomicFile.WriteAllBytes(file, Encoding.UTF8.GetBytes(UserId));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"[GamesService Authenticate] the sign-in cannot be kept: {e.Message}");
        }
    }
}
