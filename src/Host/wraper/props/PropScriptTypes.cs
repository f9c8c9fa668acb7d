/*
 * Builds one static list when the runtime initialises the class, chaining a Placeable call for
 * each prop behaviour; a new prop needs its own call in this chain to be registered here.
 */
using Host;

namespace Wraper;

/// <summary>The animated props, which scripts reach and content may place.</summary>
public static class PropScriptTypes
{
    public static readonly ScriptTypeList Types = new ScriptTypeList()
        .Placeable<AnimationInterface>()
        .Placeable<EffectInterface>()
        .Placeable<EnableBrokenInterface>()
        .Placeable<AutoRotate>()
        .Placeable<ParallaxOffset>()
        .Placeable<RendererHandle>()
        .Placeable<Rotator>()
        .Placeable<UVAnimation>()
        .Placeable<Rotate>()
        .Placeable<XuanZhuan>()
        .Placeable<TrailHandler>()
        .Placeable<Ghost>()
        .Placeable<SwingBone>()
        .Placeable<BackGroundRoll>()
        .Placeable<AvatarHelper>();
}
