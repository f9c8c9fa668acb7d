using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Tweens of user-interface rectangles and graphics; the rectangle or the graphic is their target.</summary>
public static class UITweens
{
    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration) =>
        Tweens.Play(new Tweener<Vector2>(rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration, Interpolations.Vector2));

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rect, Vector2 end, float duration) =>
        Tweens.Play(new Tweener<Vector2>(rect, () => rect.SizeDelta, v => rect.SizeDelta = v, end, duration, Interpolations.Vector2));

    public static Tweener<Color> TweenColor(this Graphic graphic, Color end, float duration) =>
        Tweens.To(graphic, () => graphic.Color, c => graphic.Color = c, end, duration);

    /// <summary>Changes only the alpha of the graphic's colour.</summary>
    public static Tweener<float> TweenFade(this Graphic graphic, float alpha, float duration) =>
        Tweens.To(graphic, () => graphic.Color.A, a => graphic.Color = graphic.Color with { A = a }, alpha, duration);
}
