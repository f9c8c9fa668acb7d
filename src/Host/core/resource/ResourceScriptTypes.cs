using Host;

namespace Core.Resource;

/// <summary>The file store's bridge scripts reach.</summary>
public static class ResourceScriptTypes
{
    public static readonly ScriptTypeList Types = new ScriptTypeList()
        .Expose(typeof(FileWarper));
}
