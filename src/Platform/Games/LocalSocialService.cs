using System.Text.Json;
using Engine.Diagnostics;
using Engine.IO;

namespace Platform.Games;

/// <summary>
/// The social service of the desktop: leaderboards and achievements of the one local user, kept in
/// a JSON file when one is given (else in memory). A leaderboard keeps the user's best score and
/// an achievement's progress never goes back. The desktop user has no friends to load. Callbacks
/// run before the call returns. Called on the main thread.
/// </summary>
public sealed class LocalSocialService
{
    /// <summary>Longest store file read.</summary>
    public const int MaxStoreFileBytes = 4 * 1024 * 1024;

    readonly string _userId;
    readonly string? _storeFile;
    readonly Dictionary<string, Achievement> _achievements = new(StringComparer.Ordinal);
    readonly Dictionary<string, LeaderboardScore> _scores = new(StringComparer.Ordinal);

    public LocalSocialService(string userId, string? storeFile)
    {
        ArgumentException.ThrowIfNullOrEmpty(userId);
        _userId = userId;
        _storeFile = storeFile;
        Load();
    }

    /// <summary>The file the service keeps its data in; null in memory.</summary>
    public string? StoreFile => _storeFile;

    public IReadOnlyList<string> Friends { get; } = [];

    public void LoadAchievements(Action<IReadOnlyList<Achievement>> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback([.. _achievements.Values.OrderBy(a => a.Id, StringComparer.Ordinal)]);
    }

    public void LoadScores(string leaderboardId, Action<IReadOnlyList<LeaderboardScore>> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(_scores.TryGetValue(leaderboardId, out var score) ? [score] : []);
    }

    public void ReportScore(long value, string leaderboardId, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (string.IsNullOrEmpty(leaderboardId))
        {
            callback(false);
            return;
        }
        if (!_scores.TryGetValue(leaderboardId, out var best) || value > best.Value)
            _scores[leaderboardId] = new LeaderboardScore(leaderboardId, _userId, value, 1, DateTime.Now);
        callback(Save());
    }

    /// <summary>Reports progress in percent (0–100) of an achievement; 100 or more completes it.</summary>
    public void ReportProgress(string achievementId, double percent, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (string.IsNullOrEmpty(achievementId) || double.IsNaN(percent))
        {
            callback(false);
            return;
        }
        var progress = Math.Clamp(percent, 0, 100);
        if (_achievements.TryGetValue(achievementId, out var known))
            progress = Math.Max(progress, known.PercentCompleted);
        _achievements[achievementId] = new Achievement(achievementId, DateTime.Now, progress, progress >= 100, Hidden: false);
        callback(Save());
    }

    public void LoadFriends(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(true);
    }

    sealed record Store(List<Achievement> Achievements, List<LeaderboardScore> Scores);

    void Load()
    {
        if (_storeFile is null || !File.Exists(_storeFile))
            return;
        try
        {
            var store = JsonSerializer.Deserialize<Store>(RegularFile.ReadAllText(_storeFile, MaxStoreFileBytes))
                ?? throw new JsonException("the file holds null");
            foreach (var achievement in store.Achievements ?? [])
            {
                if (achievement?.Id is { Length: > 0 })
                    _achievements[achievement.Id] = achievement;
            }
            foreach (var score in store.Scores ?? [])
            {
                if (score?.LeaderboardId is { Length: > 0 })
                    _scores[score.LeaderboardId] = score;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Start empty, but keep the unreadable file for whoever wants to look at it.
            _achievements.Clear();
            _scores.Clear();
            UnreadableFile.KeepAside("LocalSocialService Load", _storeFile, "LoadException: " + e.Message);
        }
    }

    bool Save()
    {
        if (_storeFile is null)
            return true;
        try
        {
            AtomicFile.WriteAllBytes(_storeFile, JsonSerializer.SerializeToUtf8Bytes(new Store([.. _achievements.Values], [.. _scores.Values])));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[LocalSocialService Save] SaveException: {e.Message}");
            return false;
        }
    }
}
