using Host;

namespace Map2D;

/// <summary>The 2D grid map as scripts and content reach it.</summary>
public static class Map2DScriptTypes
{
    public static readonly ScriptTypeList Types = new ScriptTypeList()
        .Placeable<MapInfo2D>()
        .Expose(typeof(MapGridType2D));
}
