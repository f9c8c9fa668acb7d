namespace Services;

/// <summary>Sign-in result codes of the games bridges.</summary>
public static class GamesAuthentication
{
    public const int AUTH_SUCCESS = 0;
    public const int AUTH_ED = 1;
    public const int AUTH_FAILED = 2;
}
