using System.Numerics;
using Engine;
using Engine.UI;

namespace Wraper;

/// <summary>
/// Scales its canvas to a design resolution: a screen wider than the design matches its height and
/// lets the height control the width; a narrower one matches its width.
/// </summary>
public class UIAdapter : Behaviour
{
    public static readonly Vector2 DefaultResolution = new(1334, 750);

    public Vector2 target_resolution;
    CanvasScaler? _canvas_scaler;
    AspectRatioFitter? _aspect_ratio_fitter;
    float _target_screen_ratio;
    GameObject? _myGameObj;

    protected override void Awake()
    {
        Initial_Variable();
        Initial_Component();
        Set_Adapt();
    }

    public virtual void Initial_Variable()
    {
        if (target_resolution == Vector2.Zero)
            target_resolution = DefaultResolution;
        _target_screen_ratio = target_resolution.X / target_resolution.Y;
        _myGameObj = GameObject;
    }

    public virtual void Initial_Component()
    {
        _canvas_scaler = _myGameObj!.GetComponent<CanvasScaler>() ?? _myGameObj.AddComponent<CanvasScaler>();
        _aspect_ratio_fitter = _myGameObj.GetComponent<AspectRatioFitter>() ?? _myGameObj.AddComponent<AspectRatioFitter>();
    }

    public virtual void Set_Adapt()
    {
        bool wider = _target_screen_ratio < Screen.Width / (float)Math.Max(1, Screen.Height);
        _canvas_scaler!.ReferenceResolution = target_resolution;
        _canvas_scaler.MatchWidthOrHeight = wider ? 1 : 0;
        _aspect_ratio_fitter!.AspectRatio = _target_screen_ratio;
        _aspect_ratio_fitter.Mode = wider ? AspectRatioFitter.AspectMode.HeightControlsWidth : AspectRatioFitter.AspectMode.WidthControlsHeight;
    }
}
