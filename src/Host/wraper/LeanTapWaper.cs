using System.Numerics;
using Engine;
using Engine.Gestures;

/// <summary>The scripts' listeners on the scene's tap detector, the one on the object named "LeanTap".</summary>
public static class LeanTapWaper
{
    const string DetectorObjectName = "LeanTap";

    static FingerTap? _leanFingerTap;

    /// <summary>The cached detector; when there is none and <paramref name="nid_find"/> is set, the one on "LeanTap", cached.</summary>
    public static FingerTap? Get_Finger_Tap(bool nid_find)
    {
        if (_leanFingerTap is { IsDestroyed: true })
            _leanFingerTap = null;
        if (_leanFingerTap is null && nid_find)
            _leanFingerTap = GameObject.Find(DetectorObjectName)?.GetComponent<FingerTap>();
        return _leanFingerTap;
    }

    /// <summary>On every tap, <paramref name="on_taped"/> gets the finger's world position <paramref name="finger_dis"/> in front of the main camera and its screen position.</summary>
    public static void Add_Tap_Listener(Action<Vector3, Vector2> on_taped, float finger_dis)
    {
        if (!(finger_dis > 0) || on_taped is null || Get_Finger_Tap(true) is not { } detector)
            return;
        detector.OnTap.AddListener(finger =>
        {
            if (Camera.Main is { } camera)
                on_taped(finger.GetWorldPosition(finger_dis, camera), finger.ScreenPosition);
        });
    }

    /// <summary>Removes every tap listener of the detector.</summary>
    public static void Remove_Tap_listeners() => Get_Finger_Tap(false)?.OnTap.RemoveAllListeners();
}
