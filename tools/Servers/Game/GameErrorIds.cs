namespace Tools.Servers.Game;

/// <summary>Error ids the sample server puts in the header of an answer.</summary>
public static class GameErrorIds
{
    public const uint None = 0;
    public const uint NotLoggedIn = 1;
    public const uint BadAccount = 2;
    public const uint BadRequest = 3;
}
