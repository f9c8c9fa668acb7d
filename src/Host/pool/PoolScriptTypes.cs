using Host;

namespace Pooling;

/// <summary>The resource bridge and the pools as scripts reach them, and the recycling components content may place.</summary>
public static class PoolScriptTypes
{
    public static readonly ScriptTypeList Types = new ScriptTypeList()
        .Expose(typeof(ResourceWaper))
        .Placeable<RecyleInterface>()
        .Expose<EzResourceManager>()
        .Expose<PoolInflationType>()

        .ContentOnly<PoolObject>()
        .ContentOnly<RecyleObj>()
        .ContentOnly<RecyleAnimator>()
        .ContentOnly<RecyleParticle>()
        .ContentOnly<TimedAutoRecycle>();
}
