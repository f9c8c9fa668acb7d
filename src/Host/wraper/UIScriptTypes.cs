/*
 * Fills one Lua environment with the types its scripts may name, pairing each C# type with an
 * explicit string. The entries go to the environment passed in and nothing is kept here, so
 * another environment needs its own call. Engine interface types come first, then the components
 * and static bridges of this namespace.
 */
using Engine;
using Engine.EventSystems;
using Engine.UI;
using Engine.UI.RightToLeft;
using LuaBinding;

namespace Wraper;

/// <summary>The user-interface, localization and text-shaping types that scripts reach through <c>CS</c>.</summary>
public static class UIScriptTypes
{
    /// <summary>
    /// The strings are the names scripts use, so renaming a C# class leaves scripts working only
    /// while its string stays the same.
    /// </summary>
    public static void ExposeTo(LuaEnv env)
    {
        env.Expose<EventSystem>("EventSystem");
        env.Expose<BaseEventData>("BaseEventData");
        env.Expose<PointerEventData>("PointerEventData");
        env.Expose<ScrollRect>("ScrollRect");
        // A nested type has its own entry, apart from its outer type, under a dotted name with the
        // outer type first.
        env.Expose<ScrollRect.MovementKind>("ScrollRect.MovementKind");
        env.Expose<Scrollbar>("Scrollbar");
        env.Expose<Scrollbar.BarDirection>("Scrollbar.BarDirection");
        env.Expose<RecyclingListView>("RecyclingListView");
        env.Expose<RectMask2D>("RectMask2D");
        env.Expose<Mask>("Mask");
        env.Expose<RawImage>("RawImage");
        env.Expose<Shadow>("Shadow");
        env.Expose<Outline>("Outline");
        env.Expose<Gradient>("Gradient");
        env.Expose<HorizontalLayoutGroup>("HorizontalLayoutGroup");
        env.Expose<VerticalLayoutGroup>("VerticalLayoutGroup");
        env.Expose<GridLayoutGroup>("GridLayoutGroup");
        env.Expose<GridLayoutGroup.ConstraintKind>("GridLayoutGroup.ConstraintKind");
        env.Expose<ContentSizeFitter>("ContentSizeFitter");
        env.Expose<ContentSizeFitter.FitMode>("ContentSizeFitter.FitMode");
        env.Expose<LayoutElement>("LayoutElement");
        // C# forbids a static class as a type argument, so classes of that kind go through the
        // overload that takes typeof.
        env.Expose(typeof(ArabicFixer), "ArabicFixer");

        env.Expose(typeof(EventListenerWaper), "EventListenerWaper");
        env.Expose<EventTriggerListener>("EventTriggerListener");
        env.Expose<ScrollSnap>("ScrollSnap");
        env.Expose<ScrollSnap.SnapType>("ScrollSnap.SnapType");
        env.Expose(typeof(ScrollWaper), "ScrollWaper");
        env.Expose(typeof(InfinitScrollWaper), "InfinitScrollWaper");
        env.Expose<HoleMask>("HoleMask");
        env.Expose<GrayScreen>("GrayScreen");
        env.Expose<ImageNum>("ImageNum");
        env.Expose<SpriteNum>("SpriteNum");
        // Gives scripts the values for SpriteNum.alignmet, such as Right, which starts a
        // three-digit row at -3 × space.
        env.Expose<SpriteNumAlignment>("SpriteNumAlignment");
        env.Expose<FadeWaper>("FadeWaper");
        env.Expose<FlyItemInterface>("FlyItemInterface");
        env.Expose<ParabolaObj>("ParabolaObj");
        env.Expose<PolyganImage>("PolyganImage");
        env.Expose<IndicatorAngle>("IndicatorAngle");
        env.Expose(typeof(ScreenWaper), "ScreenWaper");
        // Scripts start a spin with Wheel and learn its end through the global function named in
        // SpineWheel.OnWheelEndFunction.
        env.Expose<SpineWheel>("SpineWheel");
        env.Expose<SpriteMap>("SpriteMap");
        env.Expose<LanguageInterface>("LanguageInterface");
        env.Expose<LanguageSpriteMapInterface>("LanguageSpriteMapInterface");
        env.Expose<LanguageTextMeshInterface>("LanguageTextMeshInterface");
        env.Expose(typeof(LocalizationUIManagerWraper), "LocalizationUIManagerWraper");
    }
}
