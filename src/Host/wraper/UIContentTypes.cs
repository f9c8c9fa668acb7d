/*
 * Names, one type argument per call, the components that scene content may create, so a component
 * left out here gets no entry from this class; nothing is returned or kept, and the entries live
 * in SceneObjectTypes.
 */
using Engine.Assets;
using Pellow;

namespace Wraper;

/// <summary>Puts the interface and localization components that prefabs and scenes may carry on the engine's allow-list.</summary>
public static class UIContentTypes
{
    /// <summary>
    /// Being listed here does not open a type to scripts: TweenExtend, UIAdapter, ImageAnimation
    /// and SpriteAnimation are registered below but have no entry in UIScriptTypes.ExposeTo.
    /// </summary>
    public static void Register()
    {
        SceneObjectTypes.Register<EventTriggerListener>();
        SceneObjectTypes.Register<ScrollSnap>();
        SceneObjectTypes.Register<HoleMask>();
        SceneObjectTypes.Register<GrayScreen>();
        SceneObjectTypes.Register<ImageNum>();
        SceneObjectTypes.Register<SpriteNum>();
        SceneObjectTypes.Register<TweenExtend>();
        SceneObjectTypes.Register<FadeWaper>();
        SceneObjectTypes.Register<FlyItemInterface>();
        SceneObjectTypes.Register<ParabolaObj>();
        SceneObjectTypes.Register<UIAdapter>();
        SceneObjectTypes.Register<PolyganImage>();
        SceneObjectTypes.Register<IndicatorAngle>();
        SceneObjectTypes.Register<SpineWheel>();
        SceneObjectTypes.Register<ImageAnimation>();
        SceneObjectTypes.Register<SpriteAnimation>();
        SceneObjectTypes.Register<SpriteMap>();
        // CostumeMap is the one entry that comes from the Pellow namespace.
        SceneObjectTypes.Register<CostumeMap>();
        SceneObjectTypes.Register<LanguageInterface>();
        SceneObjectTypes.Register<LanguageTextMeshInterface>();
        SceneObjectTypes.Register<LanguageSpriteMapInterface>();
        SceneObjectTypes.Register<LocalizationSpriteMap>();
        SceneObjectTypes.Register<LocalizationImage>();
        SceneObjectTypes.Register<LocalizationUIManager>();
    }
}
