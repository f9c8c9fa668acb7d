namespace Pooling;

/// <summary>How a pool grows when a hand-out would leave it empty.</summary>
public enum PoolInflationType
{
    /// <summary>By one copy.</summary>
    INCREMENT = 0,

    /// <summary>By the pool's total size, idle and in use.</summary>
    DOUBLE = 1,
}
