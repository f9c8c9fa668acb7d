using Host;

namespace MoreGame;

/// <summary>The cross-promotion bridge scripts reach.</summary>
public static class MoreGameScriptTypes
{
    public static readonly ScriptTypeList Types = new ScriptTypeList()
        .Expose(typeof(XMoreGameWaper));
}
