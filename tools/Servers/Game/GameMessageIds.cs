namespace Tools.Servers.Game;

/// <summary>Message ids of the sample game protocol. 0 is the heartbeat; 2 and 3 are kept for the key exchange.</summary>
public static class GameMessageIds
{
    public const uint Heartbeat = 0;
    public const uint Echo = 10;
    public const uint LoginRequest = 101;
    public const uint LoginResponse = 102;
    public const uint TownStateRequest = 103;
    public const uint TownState = 104;
    public const uint SaveTown = 105;
    public const uint Notice = 107;
    public const uint LeaderboardRequest = 108;
    public const uint Leaderboard = 109;
}
