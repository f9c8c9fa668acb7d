/*
 * Runs tweens on a target object, chosen by PressTransitionType. Enabling the component starts the
 * automatic animation: scale if AutoScale is set, anchored position, or colour. Pointer and
 * deselect events start the press scale instead, which needs the Scale type without AutoScale.
 * Scale tweens carry this component as their id, while position and colour tweens are killed
 * through the object they animate.
 */
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.Tweening;
using Engine.UI;

namespace Wraper;

/// <summary>
/// Animates a user-interface element through the tween library: a press animation of its scale, or,
/// when enabled, a scale, colour or anchored-position animation, the last two optionally back and
/// forth for ever.
/// </summary>
public class TweenExtend : Behaviour, IPointerDownHandler, IPointerUpHandler, IDeselectHandler
{
    public TransitionType PressTransitionType = TransitionType.Scale;
    public GameObject? TargetObj;
    public bool AutoScale;
    public Ease ScaleEase = Ease.Linear;
    public float TransitionScale_Up = 1;
    public float TransitionScale_Down = 0.8f;
    public float TransitionDuration = 0.3f;
    public bool ColLoop;
    public float ColDuration = 0.5f;
    public Ease ColEase = Ease.Linear;
    public Color BeginCol = Color.White;
    public Color EndCol = Color.White;
    public bool AnchorLoop;
    public float AnchorDuration = 0.5f;
    public Ease AnchorEase = Ease.Linear;
    public Vector2 BeginAnchorPos;
    public Vector2 EndAnchorPos;

    RectTransform? _myRectTrans;
    Graphic[]? _graphics;

    /// <summary>
    /// Falls back to the component's own object when TargetObj is unset or destroyed.
    /// </summary>
    GameObject Target => EngineObject.IsNullOrDestroyed(TargetObj) ? GameObject : TargetObj;

    /// <summary>
    /// Null when the target's transform is not a RectTransform, and then OnEnable skips the
    /// AnchorPos case. Once found it is kept, so a later change of TargetObj does not reach it.
    /// </summary>
    public RectTransform? MyRectTrans => _myRectTrans ??= Target.Transform as RectTransform;

    /// <summary>Every active graphic under the target, the target's own included.</summary>
    public Graphic[] Graphics => _graphics ??= Target.GetComponentsInChildren<Graphic>();

    protected override void OnEnable()
    {
        switch (PressTransitionType)
        {
            case TransitionType.Scale when AutoScale:
                Target.Transform.LocalScale = new Vector3(TransitionScale_Up);
                Target.Transform.TweenScale(TransitionScale_Down, TransitionDuration).SetEase(ScaleEase).SetId(this);
                break;
            case TransitionType.AnchorPos when MyRectTrans is { } rect:
                // A looping tween from an earlier enable may still be running; it has to go before
                // the start position is written, or it would pull the element away again.
                Tweens.Kill(rect);
                rect.AnchoredPosition = BeginAnchorPos;
                var move = rect.TweenAnchoredPosition(EndAnchorPos, AnchorDuration).SetEase(AnchorEase);
                if (AnchorLoop)
                    move.SetLoops(-1, LoopType.Yoyo);
                break;
            case TransitionType.Color:
                foreach (var graphic in Graphics)
                {
                    Tweens.Kill(graphic);
                    graphic.Color = BeginCol;
                    var fade = graphic.TweenColor(EndCol, ColDuration).SetEase(ColEase);
                    if (ColLoop)
                        fade.SetLoops(-1, LoopType.Yoyo);
                }
                break;
        }
    }

    public void OnPointerDown(PointerEventData eventData) => TransitionIn();

    public void OnPointerUp(PointerEventData eventData) => TransitionOut();

    /// <summary>
    /// Releases the press as pointer up does. If both events arrive, the second replaces the first
    /// one's tween with another to the same scale.
    /// </summary>
    public void OnDeselect(BaseEventData eventData) => TransitionOut();

    public virtual void TransitionIn() => PressTo(TransitionScale_Down);

    public virtual void TransitionOut() => PressTo(TransitionScale_Up);

    /// <summary>The press animation; it replaces one still running so the two never pull against each other.</summary>
    void PressTo(float scale)
    {
        // With AutoScale the scale belongs to the tween started in OnEnable, so presses leave it
        // alone.
        if (PressTransitionType != TransitionType.Scale || AutoScale)
            return;
        Tweens.KillById(this);
        Target.Transform.TweenScale(scale, TransitionDuration).SetId(this);
    }
}
