/// <summary>Cell types of the 3D grid map.</summary>
public static class MapGridType
{
    public const int Walk_Able = 0;
    public const int Grass = 1;
    public const int Walk_Unable = 2;
}
