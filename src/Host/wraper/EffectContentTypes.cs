/*
 * Enters component types on the SceneObjectTypes list in one pass, so that prefabs and scenes may
 * carry them. Each entry is a compile-time type argument, so renaming or removing a class shows up
 * here as a build error.
 */
using Engine.Assets;

namespace Wraper;

/// <summary>Puts the effect, animated-prop and audio components that prefabs and scenes may carry on the engine's allow-list.</summary>
public static class EffectContentTypes
{
    /// <summary>
    /// Takes no input and returns nothing; its whole effect is on the registry behind
    /// SceneObjectTypes. A component type added to this group needs its own line here, since
    /// nothing is discovered by scanning.
    /// </summary>
    public static void Register()
    {
        SceneObjectTypes.Register<BloomEffect>();
        SceneObjectTypes.Register<MoblieBloom>();
        SceneObjectTypes.Register<SimpleBloom>();
        SceneObjectTypes.Register<QualityManager>();
        SceneObjectTypes.Register<ShowFPS>();
        SceneObjectTypes.Register<ShadowMapCaster>();
        SceneObjectTypes.Register<FastShadow.FastShadow>();

        SceneObjectTypes.Register<UVAnimation>();
        SceneObjectTypes.Register<ParallaxOffset>();
        SceneObjectTypes.Register<Rotate>();
        SceneObjectTypes.Register<Rotator>();
        SceneObjectTypes.Register<AutoRotate>();
        SceneObjectTypes.Register<XuanZhuan>();
        SceneObjectTypes.Register<TrailHandler>();
        SceneObjectTypes.Register<RendererHandle>();
        SceneObjectTypes.Register<EffectInterface>();
        SceneObjectTypes.Register<AnimationInterface>();
        SceneObjectTypes.Register<EnableBrokenInterface>();
        SceneObjectTypes.Register<AvatarHelper>();
        SceneObjectTypes.Register<Ghost>();
        SceneObjectTypes.Register<SwingBone>();
        SceneObjectTypes.Register<BackGroundRoll>();

        // AudiosInterface and AudiosWaper play through SoundManager.Instance, so the manager is
        // listed along with them.
        SceneObjectTypes.Register<SoundManager>();
        SceneObjectTypes.Register<AudioInterface>();
        SceneObjectTypes.Register<AudiosInterface>();
        SceneObjectTypes.Register<AudioWaper>();
        SceneObjectTypes.Register<AudiosWaper>();
    }
}
