using Host;

namespace Core.Util;

/// <summary>The random numbers and the memory report scripts reach.</summary>
public static class UtilScriptTypes
{
    public static readonly ScriptTypeList Types = new ScriptTypeList()
        .Expose<Random>()
        .Expose<MemoryManager>()
        .Expose<MEM_TYPE>();
}
