/*
 * Declares in one list how scripts and content may reach the components and bridges, choosing for
 * each type between Expose, Placeable and ContentOnly.
 */
using Host;

namespace Wraper;

/// <summary>The interface, language, touch, effect and audio components and bridges as scripts and content reach them.</summary>
public static class WraperScriptTypes
{
    /// <summary>
    /// Built once by the static initializer, and readonly fixes only the reference. For the
    /// interface types the three calls match the other two lists: Placeable types such as SpriteMap
    /// are in both UIContentTypes and UIScriptTypes, Expose types such as SpriteNumAlignment only
    /// in UIScriptTypes, and ContentOnly types such as UIAdapter only in UIContentTypes. A change
    /// to one of these types therefore has to be weighed in all three places. StandardEffectsWraper
    /// is static, so it can only be passed by typeof.
    /// </summary>
    public static readonly ScriptTypeList Types = new ScriptTypeList()
        .Expose(typeof(EventListenerWaper))
        .Placeable<EventTriggerListener>()
        .Placeable<ScrollSnap>()
        .Expose<ScrollSnap.SnapType>()
        .Expose(typeof(ScrollWaper))
        .Expose(typeof(InfinitScrollWaper))
        .Placeable<HoleMask>()
        .Placeable<GrayScreen>()
        .Placeable<ImageNum>()
        .Placeable<SpriteNum>()
        .Expose<SpriteNumAlignment>()
        .Placeable<FadeWaper>()
        .Placeable<FlyItemInterface>()
        .Placeable<ParabolaObj>()
        .Placeable<PolyganImage>()
        .Placeable<IndicatorAngle>()
        .Expose(typeof(ScreenWaper))
        .Placeable<SpineWheel>()
        .Placeable<SpriteMap>()
        .ContentOnly<TweenExtend>()
        .ContentOnly<UIAdapter>()
        .ContentOnly<ImageAnimation>()
        .ContentOnly<SpriteAnimation>()

        .Placeable<LanguageInterface>()
        .Placeable<LanguageSpriteMapInterface>()
        .Placeable<LanguageTextMeshInterface>()
        .Expose(typeof(LocalizationUIManagerWraper))
        .ContentOnly<LocalizationSpriteMap>()
        .ContentOnly<LocalizationImage>()
        .ContentOnly<LocalizationUIManager>()

        .Expose(typeof(InputWaper))
        .Expose(typeof(LeanTapWaper))
        .Expose(typeof(RaycastWaper))
        .Placeable<SelectableInterface>()

        .Placeable<BloomEffect>()
        .Placeable<MoblieBloom>()
        .Placeable<SimpleBloom>()
        .Expose(typeof(StandardEffectsWraper))
        .Placeable<QualityManager>()
        .Placeable<ShowFPS>()
        .Placeable<ShadowMapCaster>()

        .Placeable<SoundManager>()
        .Placeable<AudioWaper>()
        .Placeable<AudiosWaper>()
        .Placeable<AudioInterface>()
        .Placeable<AudiosInterface>();
}
