using Engine;

namespace Pooling;

/// <summary>Marks a pooled copy with the name of its pool.</summary>
public sealed class PoolObject : Behaviour
{
    public string poolName = "";

    /// <summary>The copy is idle in its pool.</summary>
    public bool isPooled;
}
