namespace Platform.Games;

/// <summary>The local user's state of one achievement.</summary>
public sealed record Achievement(string Id, DateTime LastReportedDate, double PercentCompleted, bool Completed, bool Hidden);
