using System.Globalization;
using System.Numerics;
using Core;
using Engine;
using Engine.EventSystems;
using Engine.Gestures;
using Host;

namespace XCamera;

/// <summary>
/// The player's control of the town's orthographic camera: the fingers pan it and a pinch zooms it,
/// a pinch that ends too far out eases the zoom back, and the camera stays inside bounds that widen or
/// narrow with the zoom.
/// </summary>
public class CameraController : Singleton<CameraController>
{
    /// <summary>The smallest orthographic size a pinch reaches (the closest zoom).</summary>
    public float ZoomMinimum = 1;
    /// <summary>The largest orthographic size a pinch reaches (the farthest zoom).</summary>
    public float ZoomMaximum = 15;
    /// <summary>The lowest x and y of the camera at the farthest zoom.</summary>
    public Vector2 MoveMinimumPos = new(-5, -5);
    /// <summary>The highest x and y of the camera at the farthest zoom.</summary>
    public Vector2 MoveMaxmumPos = new(5, 5);
    /// <summary>The lowest x and y of the camera at the closest zoom; the highest move in by as much, and the bounds change steadily with the zoom between the two.</summary>
    public Vector2 ZoomMiniMiniPos = new(-5, -5);
    /// <summary>Not read: the bounds at the closest zoom follow from <see cref="ZoomMiniMiniPos"/>.</summary>
    public Vector2 ZoomMiniMaxPos = new(5, 5);
    /// <summary>The distance from the camera at which a finger's movement is measured: the world moves with the finger there.</summary>
    public float MoveDistance = 1;
    /// <summary>The camera controlled; the main camera when nil.</summary>
    public Camera? camera;
    /// <summary>Whether the camera is kept inside the bounds.</summary>
    public bool isCamp = true;
    /// <summary>Whether the fingers pan and pinch the camera.</summary>
    public bool isController = true;
    /// <summary>Above 0, a pinch that ends beyond <see cref="pinchOrthographic"/>.Y eases back; 0 leaves it there.</summary>
    public float pinchOrthographicSpeed = 1;
    /// <summary>X: the size a pinch that ended too far out eases back to; Y: the size beyond which it does.</summary>
    public Vector2 pinchOrthographic = new(5, 10);
    /// <summary>The seconds the ease back takes.</summary>
    public float pinchOrthographicTime = 1;
    /// <summary>Where the camera stood when the fingers touched down; the ease back holds it there.</summary>
    public Vector3 pinchLookAtPosition;
    /// <summary>The seconds the ease back waits before it starts.</summary>
    public float startPinchOrthographicTime;

    float currentPinchOrthographicTime;
    float currentStartPinchOrthographicTime;
    int lastFingersCount;

    /// <summary>Puts the camera at <paramref name="pos"/>, inside the bounds.</summary>
    public void SetPos(Vector3 pos)
    {
        if (!TryGetCamera(out var cam))
            return;
        cam.Transform.Position = pos;
        ApplyBounds(cam);
    }

    /// <summary>Moves the camera against <paramref name="worldDelta"/>, so the world follows the finger.</summary>
    public void Move(Vector3 worldDelta)
    {
        if (!TryGetCamera(out var cam))
            return;
        cam.Transform.Position -= worldDelta;
        ApplyBounds(cam);
    }

    /// <summary>
    /// Sets the size without the zoom range, which the next frame under touch control applies again. A
    /// size no camera can show (zero, negative or not a number) is logged and changes nothing.
    /// </summary>
    public void SetOrthographicSize(float value)
    {
        if (!TryGetCamera(out var cam))
            return;
        if (!(value > 0 && float.IsFinite(value)))
        {
            XDebug.LogWarning($"[CameraController SetOrthographicSize] {value.ToString(CultureInfo.InvariantCulture)} is not a size a camera can show; it stays {cam.OrthographicSize.ToString(CultureInfo.InvariantCulture)}");
            return;
        }
        cam.OrthographicSize = value;
        ApplyBounds(cam);
    }

    /// <summary>Always 0: the squared movement is never recorded.</summary>
    public float getDelataSqrtLen() => 0;

    /// <summary>The squared length of (x, y, z).</summary>
    public float DeltaSqrtLen(float x, float y, float z) => x * x + y * y + z * z;

    protected override void Update()
    {
        // A first touch over the interface skips the whole frame, so a running ease-back waits
        // too.
        if (EventSystem.Current is { } events && Input.TouchCount > 0 && events.IsPointerOverGameObject(Input.GetTouch(0).FingerId))
            return;
        if (!TryGetCamera(out var cam))
            return;
        var worldDelta = Vector3.Zero;
        if (isController)
        {
            var fingers = Fingers.GetFingers(ignoreStartedOverGui: true);
            worldDelta = Gesture.GetWorldDelta(fingers, MoveDistance, cam);
            float size = cam.OrthographicSize;
            int count = fingers.Count;
            if (count != lastFingersCount)
            {
                // The first finger down records the camera's position, to which a later ease-back
                // returns it.
                if (lastFingersCount < 1 && count > 0)
                    pinchLookAtPosition = cam.Transform.Position;
                // Only lifting the last finger can start the ease-back: with the default limits a
                // size of 12 does, a size of 9 does not. Any other change in the finger count
                // cancels one in progress. pinchOrthographicSpeed acts just as an on/off switch
                // here.
                if (pinchOrthographicSpeed > 0 && lastFingersCount >= 1 && count == 0 && size > pinchOrthographic.Y)
                {
                    currentPinchOrthographicTime = pinchOrthographicTime;
                    currentStartPinchOrthographicTime = startPinchOrthographicTime;
                }
                else
                    currentPinchOrthographicTime = 0;
                lastFingersCount = count;
            }
            if (currentPinchOrthographicTime <= 0)
                size *= Gesture.GetPinchRatio(fingers);
            else if (currentStartPinchOrthographicTime > 0)
                currentStartPinchOrthographicTime -= Time.DeltaTime;
            else
            {
                currentPinchOrthographicTime -= Time.DeltaTime;
                float progress = pinchOrthographicTime > 0 ? (pinchOrthographicTime - currentPinchOrthographicTime) / pinchOrthographicTime : 1;
                // Interpolates from the current size, not from the size at release, so it closes
                // in faster than linearly: from 12 towards 5, progress 0.1 gives 11.3, then 0.2
                // gives 10.04. At progress 1 it lands on the target.
                size = float.Lerp(size, pinchOrthographic.X, Math.Clamp(progress, 0, 1));
                cam.Transform.Position = pinchLookAtPosition;
            }
            size = Bounds.Clamp(size, ZoomMinimum, ZoomMaximum);
            // NaN passes through Clamp, since both of its comparisons fail, and a zero or negative
            // zoom range could give a size the camera rejects; in those cases the old size stays.
            if (size > 0 && float.IsFinite(size))
                cam.OrthographicSize = size;
        }
        // Runs even with a zero delta or with touch control off, so the bounds are applied on
        // these frames too.
        Move(worldDelta);
    }

    bool TryGetCamera(out Camera cam)
    {
        if (!Gesture.TryGetCamera(camera, out cam))
            return false;
        // Keeps the camera that was found, so the next lookup starts from it.
        camera = cam;
        return true;
    }

    void ApplyBounds(Camera cam)
    {
        if (!isCamp)
            return;
        float range = ZoomMaximum - ZoomMinimum;
        // 0 at ZoomMaximum and 1 at ZoomMinimum; an empty zoom range counts as 0, which leaves the
        // plain move limits.
        float t = range != 0 ? (ZoomMaximum - cam.OrthographicSize) / range : 0;
        // The shift of the lower limit is mirrored on the upper one. With a move minimum of −5, a
        // zoomed-in minimum of −9 and t at 0.5, mx is −2, so limits of −5 and 5 become −7 and 7.
        float mx = t * (ZoomMiniMiniPos.X - MoveMinimumPos.X);
        float my = t * (ZoomMiniMiniPos.Y - MoveMinimumPos.Y);
        var p = cam.Transform.Position;
        cam.Transform.Position = new Vector3(
            Bounds.Clamp(p.X, MoveMinimumPos.X + mx, MoveMaxmumPos.X - mx),
            Bounds.Clamp(p.Y, MoveMinimumPos.Y + my, MoveMaxmumPos.Y - my),
            p.Z);
    }
}
