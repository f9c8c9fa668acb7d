using Host;

namespace FastShadow;

/// <summary>The fast shadow, which scripts reach and content may place.</summary>
public static class FastShadowScriptTypes
{
    public static readonly ScriptTypeList Types = new ScriptTypeList()
        .Placeable<FastShadow>();
}
