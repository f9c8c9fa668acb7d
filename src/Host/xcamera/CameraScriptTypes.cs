using Host;

namespace XCamera;

/// <summary>The town camera and its visibility checks as scripts and content reach them.</summary>
public static class CameraScriptTypes
{
    public static readonly ScriptTypeList Types = new ScriptTypeList()
        .Placeable<CameraController>()
        .Expose(typeof(CameraWaper))
        .Placeable<CameraFollow>()
        .Placeable<CameraViewCheck>()
        .ContentOnly<CameraMirror>();
}
