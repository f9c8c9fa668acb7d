using Host;

namespace XMiniMap;

/// <summary>The minimap as scripts and content reach it.</summary>
public static class MinimapScriptTypes
{
    public static readonly ScriptTypeList Types = new ScriptTypeList()
        .Expose(typeof(MinimapWaper))
        .Expose<MapMailData>()
        .Expose<FreshState>()
        .ContentOnly<Minimap>()
        .ContentOnly<MinimapUI>();
}
