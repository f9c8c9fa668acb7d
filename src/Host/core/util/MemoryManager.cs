namespace Core.Util;

/// <summary>The kinds of memory the scripts account for; <see cref="MEM_AMOUNT"/> is the size of the table.</summary>
public enum MEM_TYPE
{
    MEM_ACTOR = 1,
    MEM_SKILL = 2,
    MEM_AUDIO = 3,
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

    public static MemoryManager getInstance() => s_instance ??= new MemoryManager();

    public void AddMemory(MEM_TYPE type, double size)
    {
        if (IsCounted(type))
            _sizes[(int)type] += size;
    }

    public void RemoveMemory(MEM_TYPE type, double size)
    {
        if (IsCounted(type))
            _sizes[(int)type] -= size;
    }

    public double getMemorySize(MEM_TYPE type) => IsCounted(type) ? _sizes[(int)type] : 0;

    static bool IsCounted(MEM_TYPE type) => type is >= MEM_TYPE.MEM_ACTOR and < MEM_TYPE.MEM_AMOUNT;
}
