using Host;
using LuaBinding;
using Platform.Games;

namespace Services;

/// <summary>The scripts' sign-in to the games service, answered with a token the game server can check.</summary>
public static class XGoogleGameWaper
{
    /// <summary>The sign-in callback's code: signed in now.</summary>
    public const int AUTH_SUCCESS = GamesAuthentication.AUTH_SUCCESS;
    /// <summary>The sign-in callback's code: the player was signed in already.</summary>
    public const int AUTH_ED = GamesAuthentication.AUTH_ED;
    /// <summary>The sign-in callback's code: sign-in failed.</summary>
    public const int AUTH_FAILED = GamesAuthentication.AUTH_FAILED;

    /// <summary>Signs in; <paramref name="on_callback"/> receives (code, id, name, token).</summary>
    public static void authenticateGoogle(LuaFunctionRef on_callback)
    {
        var games = GamesService.Instance;
        if (games.IsAuthenticated)
        {
            on_callback.Invoke(AUTH_ED, games.UserId, games.UserName, Token(games.UserId));
            return;
        }
        games.Authenticate(success =>
        {
            if (success)
            {
                on_callback.Invoke(AUTH_SUCCESS, games.UserId, games.UserName, Token(games.UserId));
                return;
            }
            XDebug.Log("google：Authentication failed.");
            on_callback.Invoke(AUTH_FAILED, "", "", "");
        });
    }

    /// <summary>MD5 of the player id, the salt and the application identifier, in lower-case hexadecimal.</summary>
    public static string Token(string playerId) =>
        Core.Resource.Utils.Md5(playerId + HostSettings.Current.GamesTokenSalt + HostSettings.Current.ApplicationIdentifier);
}
