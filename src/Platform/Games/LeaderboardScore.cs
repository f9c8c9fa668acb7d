namespace Platform.Games;

/// <summary>One player's score on a leaderboard.</summary>
public sealed record LeaderboardScore(string LeaderboardId, string UserId, long Value, int Rank, DateTime Date);
