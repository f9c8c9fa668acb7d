namespace Tools.Servers.Game;

/// <summary>Error ids the sample server puts in the header of an answer.</summary>
public static class GameErrorIds
{
    public const uint None = 0;
    public const uint NotLoggedIn = 1;
    public const uint BadAccount = 2;
    public const uint BadRequest = 3;

    /// <summary>A save from a client older than <see cref="TownService.CurrentClientVersion"/>, whose towns the server no longer keeps.</summary>
    public const uint OldClient = 4;

    /// <summary>The stored town cannot be read; a new save replaces it.</summary>
    public const uint DamagedTown = 5;
}
