using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Scales its canvas so that a layout made for <see cref="ReferenceResolution"/> fits the screen:
/// <see cref="MatchWidthOrHeight"/> 0 follows the width, 1 the height, values between blend the two.
/// A change of either scales the canvas at once, so a canvas made and laid out in one frame is drawn
/// and hit where its settings put it.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    Vector2 _referenceResolution = new(800, 600);
    float _matchWidthOrHeight;

    /// <summary>The screen size, in pixels, the layout was made for.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = value;
            ApplyWhenEnabled();
        }
    }

    /// <summary>How the scale follows the screen: 0 its width, 1 its height, between a blend of the two.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            _matchWidthOrHeight = value;
            ApplyWhenEnabled();
        }
    }

    /// <summary>The scale for a screen of the given size.</summary>
    public float ScaleFor(float width, float height)
    {
        if (!(ReferenceResolution.X > 0) || !(ReferenceResolution.Y > 0) || width <= 0 || height <= 0)
            return 1f;
        float match = Math.Clamp(float.IsFinite(MatchWidthOrHeight) ? MatchWidthOrHeight : 0, 0, 1);
        float logWidth = MathF.Log2(width / ReferenceResolution.X);
        float logHeight = MathF.Log2(height / ReferenceResolution.Y);
        return MathF.Pow(2, logWidth + (logHeight - logWidth) * match);
    }

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    void ApplyWhenEnabled()
    {
        if (IsActiveAndEnabled)
            Apply();
    }

    void Apply()
    {
        if (GetComponent<Canvas>() is { } canvas)
            canvas.ScaleFactor = ScaleFor(Screen.Width, Screen.Height);
    }
}
