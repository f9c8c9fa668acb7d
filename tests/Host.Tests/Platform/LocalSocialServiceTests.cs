/*
 * Checks the file-backed store for scores and achievements: what it keeps, what it refuses, and
 * how it recovers from a file it cannot read. A second service on the same file stands for the
 * next run of the game. Results arrive through callbacks, which the tests expect to have run by
 * the time the call returns.
 */
using Engine.Diagnostics;
using Platform.Games;

namespace Host.Tests.PlatformServices;

public sealed class LocalSocialServiceTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("social-").FullName;

    /// <summary>
    /// The social folder does not exist at first, so the service has to create it when it saves.
    /// </summary>
    string StoreFile => Path.Combine(_folder, "social", "store.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void TheBestScoreAndTheFurthestProgressAreKeptAcrossRuns()
    {
        var first = new LocalSocialService("desktop-player", StoreFile);
        var reports = new List<bool>();
        first.ReportScore(500, "board", reports.Add);
        // A lower score is accepted, hence true, but leaves the best one at 500. Progress behaves
        // alike: 20 after 60 keeps 60.
        first.ReportScore(300, "board", reports.Add);
        first.ReportProgress("builder", 60, reports.Add);
        first.ReportProgress("builder", 20, reports.Add);
        // Progress is capped at 100, which also marks the achievement as completed.
        first.ReportProgress("mayor", 250, reports.Add);
        Assert.Equal([true, true, true, true, true], reports);

        var second = new LocalSocialService("desktop-player", StoreFile);
        IReadOnlyList<LeaderboardScore> scores = [];
        second.LoadScores("board", s => scores = s);
        var score = Assert.Single(scores);
        Assert.Equal((500L, "desktop-player", 1), (score.Value, score.UserId, score.Rank));

        IReadOnlyList<Achievement> achievements = [];
        second.LoadAchievements(a => achievements = a);
        Assert.Equal([("builder", 60.0, false), ("mayor", 100.0, true)],
            achievements.Select(a => (a.Id, a.PercentCompleted, a.Completed)));
    }

    [Fact]
    public void LeaderboardWithoutScoresLoadsEmpty()
    {
        // With no store file the service still answers.
        var social = new LocalSocialService("desktop-player", storeFile: null);
        IReadOnlyList<LeaderboardScore>? scores = null;
        social.LoadScores("never-reported", s => scores = s);
        Assert.Empty(scores!);
    }

    /// <summary>
    /// The cases are broken syntax, valid JSON that holds no object, and an object with null
    /// entries and a text where a number belongs. The last shows that a partly wrong file is set
    /// aside whole and not salvaged.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("{\"Achievements\":[null,{\"Id\":null}],\"Scores\":[{\"LeaderboardId\":\"board\",\"Value\":\"x\"}]}")]
    public void UnreadableStoreStartsEmptyAndIsKeptAside(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(StoreFile)!);
        File.WriteAllText(StoreFile, content);
        using var log = new MemoryLogSink();

        var social = new LocalSocialService("desktop-player", StoreFile);
        IReadOnlyList<LeaderboardScore>? scores = null;
        social.LoadScores("board", s => scores = s);

        Assert.Empty(scores!);
        Assert.True(log.Contains(LogLevel.Error, "[LocalSocialService Load] LoadException:"));
        // The file is moved and not deleted, so a later save cannot overwrite what the player had.
        Assert.Equal(content, File.ReadAllText(StoreFile + ".unreadable"));
        Assert.False(File.Exists(StoreFile));
    }

    [Fact]
    public void ReportsWithoutAnIdOrANumberAreRejectedAndNothingIsStored()
    {
        var social = new LocalSocialService("desktop-player", StoreFile);
        var reports = new List<bool>();
        social.ReportScore(1, "", reports.Add);
        social.ReportProgress("", 50, reports.Add);
        // NaN fails every comparison, so limiting the value to a range would not catch it; it
        // needs a check of its own.
        social.ReportProgress("builder", double.NaN, reports.Add);
        Assert.Equal([false, false, false], reports);
        Assert.False(File.Exists(StoreFile));
    }
}
