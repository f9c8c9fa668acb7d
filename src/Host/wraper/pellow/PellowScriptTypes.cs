using Host;

namespace Pellow;

/// <summary>The costume map, which content may place.</summary>
public static class PellowScriptTypes
{
    public static readonly ScriptTypeList Types = new ScriptTypeList()
        .ContentOnly<CostumeMap>();
}
