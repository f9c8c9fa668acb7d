namespace TestSupport;

/// <summary>A saved town of the sample game, as the window tests and the README's pictures show it.</summary>
public static class SampleTown
{
    /// <summary>Makes the data folder <paramref name="data"/> and saves the town there, <paramref name="secondsAhead"/> from now.</summary>
    public static void SaveInto(string data, int secondsAhead = 0)
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "town_save.json"), Save(DateTimeOffset.UtcNow.ToUnixTimeSeconds() + secondsAhead));
    }

    /// <summary>
    /// Ten buildings, one of each kind, round the town hall, a treasury of 31 digits, the tutorial done and
    /// the three milestones its value has passed, saved at <paramref name="savedAt"/> (Unix seconds).
    /// </summary>
    public static string Save(long savedAt) => $$"""
        {"version": 1, "treasury": "123456789012345678901234567890", "buildings": [
          {"id": 1, "kind": "cottage", "level": 12, "x": 8, "y": 12}, {"id": 2, "kind": "farm", "level": 9, "x": 11, "y": 15},
          {"id": 3, "kind": "bakery", "level": 7, "x": 15, "y": 12}, {"id": 4, "kind": "workshop", "level": 6, "x": 6, "y": 8},
          {"id": 5, "kind": "market", "level": 5, "x": 15, "y": 5}, {"id": 6, "kind": "mill", "level": 4, "x": 10, "y": 6},
          {"id": 7, "kind": "inn", "level": 3, "x": 17, "y": 9}, {"id": 8, "kind": "bank", "level": 2, "x": 5, "y": 15},
          {"id": 9, "kind": "tower", "level": 2, "x": 13, "y": 7}, {"id": 10, "kind": "castle", "level": 1, "x": 16, "y": 16}],
         "next_id": 11, "play_ms": 0, "seconds": 1200, "boost_left": 0, "wheel_day": -1, "tutorial": 4, "language": "en",
         "milestone": 3, "saved_at": {{savedAt}}}
        """;
}
