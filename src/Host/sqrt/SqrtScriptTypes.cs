using Host;

namespace Sqrt;

/// <summary>The big numbers scripts compute with.</summary>
public static class SqrtScriptTypes
{
    public static readonly ScriptTypeList Types = new ScriptTypeList()
        .Expose<ComputeStringInt>()
        .Expose<ComputeStringFloat>();
}
