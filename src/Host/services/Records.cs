namespace Services;

/// <summary>An achievement as the scripts read it: every field in its text form, flags as "True"/"False".</summary>
public sealed record AchievementObj(string id, string lastReportedDate, string percentCompleted, string completed, string hidden);

/// <summary>A leaderboard score as the scripts read it.</summary>
public sealed record ScoreObj(int Rank, string Value, string Category, string PlayerID, string Date);

/// <summary>A signed-in player's facts, for the scripts' own use.</summary>
public sealed record UserInfoObj(string id, string userName, string underage);
