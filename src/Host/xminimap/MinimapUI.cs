using System.Numerics;
using Core;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace XMiniMap;

/// <summary>Places the marker elements on the panel and animates the panel's content node to focus on a point.</summary>
public class MinimapUI : Singleton<MinimapUI>
{
    const float FocusSeconds = 1;

    /// <summary>The panel's content node: holds the markers; moved and scaled to focus.</summary>
    public RectTransform? addNodeTrans;

    public Tween? tweenerPos;
    public Tween? tweenerScale;

    public void SetAddNodeTrans(RectTransform rTrans) => addNodeTrans = rTrans;

    public void SetPoint(MapPoint MapPointData)
    {
        if (MapPointData.renderObj is not { IsDestroyed: false } marker)
            return;
        switch (MapPointData.lastState)
        {
            case FreshState.InVisible or FreshState.Delete:
                marker.SetActive(false);
                return;
            case FreshState.Visible:
                marker.SetActive(true);
                break;
        }
        if (marker.Transform is RectTransform rect)
        {
            rect.AnchoredPosition = new Vector2(MapPointData.convertPos.X, MapPointData.convertPos.Z);
            rect.LocalEulerAngles = new Vector3(0, 0, -MapPointData.worldRot.Y);
        }
    }

    public void FocusOn(Vector3 mapPos, float zoomX) => SetFocus(new Vector3(mapPos.X, mapPos.Z, 0), zoomX);

    /// <summary>Over one second, scales the content node to <paramref name="XTimes"/> and moves it so that <paramref name="AnchorPos"/> ends at the panel's centre.</summary>
    public void SetFocus(Vector3 AnchorPos, float XTimes)
    {
        tweenerScale?.Kill();
        tweenerPos?.Kill();
        tweenerScale = tweenerPos = null;
        if (addNodeTrans is not { IsDestroyed: false } node)
            return;
        Tweens.Kill(node);
        var scale = node.TweenScale(XTimes, FocusSeconds);
        scale.Completed = () => tweenerScale = null;
        tweenerScale = scale;
        var move = node.TweenLocalPosition(-AnchorPos * XTimes, FocusSeconds);
        move.Completed = () => tweenerPos = null;
        tweenerPos = move;
    }

    public void CancleFocus() => SetFocus(Vector3.Zero, 1);
}
