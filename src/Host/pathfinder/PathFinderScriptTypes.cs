using Host;

namespace PathFinder;

/// <summary>The path service as scripts and content reach it.</summary>
public static class PathFinderScriptTypes
{
    public static readonly ScriptTypeList Types = new ScriptTypeList()
        .Placeable<PathManager>()
        .Expose<PathFiner>();
}
