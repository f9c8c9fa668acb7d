using Host;

namespace XSocket;

/// <summary>The socket bridge scripts reach.</summary>
public static class SocketScriptTypes
{
    public static readonly ScriptTypeList Types = new ScriptTypeList()
        .Expose(typeof(XSocketWaper))
        .Expose(typeof(ProtoWaper));
}
