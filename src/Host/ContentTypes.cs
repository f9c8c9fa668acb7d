using Engine.Assets;
using Pooling;

namespace Host;

/// <summary>Puts the host's components that prefabs and scenes may carry on the engine's allow-list.</summary>
public static class ContentTypes
{
    public static void Register()
    {
        SceneObjectTypes.Register<PoolObject>();
        SceneObjectTypes.Register<RecyleObj>();
        SceneObjectTypes.Register<RecyleInterface>();
        SceneObjectTypes.Register<RecyleAnimator>();
        SceneObjectTypes.Register<RecyleParticle>();
        SceneObjectTypes.Register<TimedAutoRecycle>();
        Wraper.UIContentTypes.Register();
        Wraper.EffectContentTypes.Register();
        TownContentTypes.Register();
    }
}
