namespace Core.Util;

/// <summary>The kinds of memory the scripts account for; <see cref="MEM_AMOUNT"/> is the size of the table.</summary>
public enum MEM_TYPE
{
    /// <summary>Memory of characters.</summary>
    MEM_ACTOR = 1,
    /// <summary>Memory of skills.</summary>
    MEM_SKILL = 2,
    /// <summary>Memory of sounds.</summary>
    MEM_AUDIO = 3,
    /// <summary>The number of kinds (not a kind itself).</summary>
    MEM_AMOUNT = 4,
}

/// <summary>A process-wide table of memory counters that the scripts keep, one per <see cref="MEM_TYPE"/>.</summary>
public sealed class MemoryManager
{
    static MemoryManager? s_instance;

    readonly double[] _sizes = new double[(int)MEM_TYPE.MEM_AMOUNT];

    MemoryManager()
    {
    }

    /// <summary>The one table of counters.</summary>
    public static MemoryManager getInstance() => s_instance ??= new MemoryManager();

    /// <summary>Adds <paramref name="size"/> to the counter of <paramref name="type"/>.</summary>
    public void AddMemory(MEM_TYPE type, double size)
    {
        if (IsCounted(type))
            _sizes[(int)type] += size;
    }

    /// <summary>Takes <paramref name="size"/> from the counter of <paramref name="type"/>.</summary>
    public void RemoveMemory(MEM_TYPE type, double size)
    {
        if (IsCounted(type))
            _sizes[(int)type] -= size;
    }

    /// <summary>The counter of <paramref name="type"/>; 0 for one that is no kind.</summary>
    public double getMemorySize(MEM_TYPE type) => IsCounted(type) ? _sizes[(int)type] : 0;

    static bool IsCounted(MEM_TYPE type) => type is >= MEM_TYPE.MEM_ACTOR and < MEM_TYPE.MEM_AMOUNT;
}
