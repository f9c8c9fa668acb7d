using System.Numerics;

namespace Engine;

/// <summary>
/// The two-finger gestures of a touch screen made from the mouse: a right-button drag holds two fingers
/// side by side that follow the pointer (a two-finger pan), and wheel notches spread or close two fingers
/// around the pointer (a pinch). A gesture does not start while the pointer is over the user interface.
/// </summary>
sealed class DesktopTouches
{
    /// <summary>Finger ids of the pan pair; the wheel pair follows.</summary>
    public const int FirstFingerId = 1000;

    /// <summary>How much one notch spreads the pinch fingers; away from the user spreads them (zooms in).</summary>
    public const float SpreadPerNotch = 1.1f;

    const float PanSpread = 40f;
    const float PinchStartSpread = 100f;

    bool _panning;
    float? _pinchSpread;
    Vector2 _pinchCenter;
    float _pendingNotches;

    /// <summary>Adds the virtual fingers held this frame to <paramref name="held"/>.</summary>
    public void Update(Vector2 pointer, bool rightHeld, float notches, Func<Vector2, bool> overUserInterface, List<TouchPoint> held)
    {
        if (!rightHeld)
            _panning = false;
        else if (!_panning && !overUserInterface(pointer))
            _panning = true;
        if (_panning)
        {
            held.Add(new TouchPoint(FirstFingerId, pointer - new Vector2(PanSpread / 2, 0)));
            held.Add(new TouchPoint(FirstFingerId + 1, pointer + new Vector2(PanSpread / 2, 0)));
        }

        if (_pinchSpread is not { } spread)
        {
            if (notches == 0 || overUserInterface(pointer))
                return;
            _pinchCenter = pointer;
            _pendingNotches = notches;
            _pinchSpread = spread = PinchStartSpread;
        }
        else
        {
            float total = _pendingNotches + notches;
            _pendingNotches = 0;
            if (total == 0)
            {
                _pinchSpread = null;
                return;
            }
            _pinchSpread = spread = Math.Clamp(spread * MathF.Pow(SpreadPerNotch, total), 1f, 1e6f);
        }
        held.Add(new TouchPoint(FirstFingerId + 2, _pinchCenter - new Vector2(spread / 2, 0)));
        held.Add(new TouchPoint(FirstFingerId + 3, _pinchCenter + new Vector2(spread / 2, 0)));
    }

    public void Reset()
    {
        _panning = false;
        _pinchSpread = null;
        _pendingNotches = 0;
    }
}
