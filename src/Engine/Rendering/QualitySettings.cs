namespace Engine;

/// <summary>The engine's quality levels, from the cheapest to the finest; the town's content reads the current one.</summary>
public static class QualitySettings
{
    static readonly string[] s_names = ["Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic"];

    /// <summary>The levels' names, from the cheapest ("Fastest") to the finest ("Fantastic").</summary>
    public static IReadOnlyList<string> Names => s_names;

    /// <summary>Index into <see cref="Names"/>.</summary>
    public static int Level { get; private set; } = 3;

    /// <summary>Raised after the level changes.</summary>
    public static event Action<int>? LevelChanged;

    /// <summary>Makes level <paramref name="index"/> (clamped to the levels) current and raises the change when it differs.</summary>
    public static void SetQualityLevel(int index)
    {
        int level = Math.Clamp(index, 0, s_names.Length - 1);
        if (level == Level)
            return;
        Level = level;
        LevelChanged?.Invoke(level);
    }
}
