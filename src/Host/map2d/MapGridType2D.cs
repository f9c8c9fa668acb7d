namespace Map2D;

/// <summary>Cell types of the 2D grid map.</summary>
public static class MapGridType2D
{
    /// <summary>A free cell.</summary>
    public const int Enable = 0;
    /// <summary>A blocked cell.</summary>
    public const int Unable = 1;
    /// <summary>A cell taken by a building.</summary>
    public const int Builded = 2;
}
