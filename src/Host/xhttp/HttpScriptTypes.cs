using Host;

namespace XHttp;

/// <summary>The HTTP bridge scripts reach.</summary>
public static class HttpScriptTypes
{
    public static readonly ScriptTypeList Types = new ScriptTypeList()
        .Expose(typeof(XHttpWaper));
}
