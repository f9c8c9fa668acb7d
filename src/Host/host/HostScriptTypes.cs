namespace Host;

/// <summary>The device and utility bridges scripts reach.</summary>
public static class HostScriptTypes
{
    public static readonly ScriptTypeList Types = new ScriptTypeList()
        .Expose(typeof(UtilsWaper))
        .Expose(typeof(UIUtilsWaper))
        .Expose(typeof(BitWaper));
}
