/// <summary>Cell types of the 3D grid map.</summary>
public static class MapGridType
{
    /// <summary>A cell characters may walk on.</summary>
    public const int Walk_Able = 0;
    /// <summary>A grass cell.</summary>
    public const int Grass = 1;
    /// <summary>A cell nothing may walk on.</summary>
    public const int Walk_Unable = 2;
}
