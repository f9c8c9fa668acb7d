using Host;

/// <summary>The town's grid map as scripts and content reach it.</summary>
public static class MapScriptTypes
{
    public static readonly ScriptTypeList Types = new ScriptTypeList()
        .Placeable<MapInfo>()
        .Placeable<ScenePos>()
        .Expose(typeof(MapGridType));
}
