using System.Numerics;
using Engine.EventSystems;

namespace Engine.Gestures;

/// <summary>
/// The fingers of the current frame with what they did since they touched down, made from the input's
/// touches of each frame. Fingers that a mouse gesture makes never tap.
/// </summary>
public static class Fingers
{
    /// <summary>Longest touch, in seconds, that still counts as a tap.</summary>
    public const float TapThreshold = 0.25f;

    /// <summary>Farthest movement, in pixels, that still counts as a tap.</summary>
    public const float TapMovementThreshold = 20f;

    const float MultiTapSeconds = 0.4f;

    static readonly List<Finger> s_all = [];
    static float s_lastTapTime = float.NegativeInfinity;
    static Vector2 s_lastTapPosition;
    static int s_lastTapCount;

    /// <summary>Every finger of this frame, those lifted in it included, in ascending id.</summary>
    public static IReadOnlyList<Finger> All => s_all;

    /// <summary>The fingers touching the screen this frame, optionally without those that touched down over the user interface.</summary>
    public static List<Finger> GetFingers(bool ignoreStartedOverGui = false)
    {
        var fingers = new List<Finger>();
        foreach (var finger in All)
        {
            if (!finger.Up && !(ignoreStartedOverGui && finger.StartedOverGui))
                fingers.Add(finger);
        }
        return fingers;
    }

    /// <summary>Follows the fingers into the frame whose input was just taken.</summary>
    internal static void Update()
    {
        s_all.RemoveAll(static f => f.Up);
        var events = EventSystem.Current;
        foreach (var touch in Input.Touches)
        {
            var finger = s_all.Find(f => f.Id == touch.FingerId);
            bool overGui = events is not null && events.IsPointerOverGameObject(touch.FingerId);
            if (finger is null || touch.Phase == TouchPhase.Began)
            {
                if (finger is not null)
                    s_all.Remove(finger);
                finger = new Finger(touch.FingerId, touch.Position, overGui) { Down = true };
                s_all.Add(finger);
            }
            else
            {
                finger.Down = false;
                finger.Age += touch.DeltaTime;
                finger.LastScreenPosition = finger.ScreenPosition;
                finger.ScreenPosition = touch.Position;
            }
            finger.IsOverGui = overGui;
            finger.Up = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            finger.Tap = touch.Phase == TouchPhase.Ended && IsTap(finger);
            if (finger.Tap)
                CountTap(finger);
        }
        s_all.RemoveAll(static f => !Input.TryGetTouchByFingerId(f.Id, out _));
        s_all.Sort(static (a, b) => a.Id.CompareTo(b.Id));
    }

    static bool IsTap(Finger finger) =>
        finger.Id < DesktopTouches.FirstFingerId
        && finger.Age <= TapThreshold
        && Vector2.Distance(finger.StartScreenPosition, finger.ScreenPosition) <= TapMovementThreshold;

    static void CountTap(Finger finger)
    {
        float now = Time.RealtimeSinceStartup;
        bool again = now - s_lastTapTime <= MultiTapSeconds && Vector2.Distance(s_lastTapPosition, finger.ScreenPosition) <= TapMovementThreshold;
        finger.TapCount = again ? s_lastTapCount + 1 : 1;
        s_lastTapCount = finger.TapCount;
        s_lastTapTime = now;
        s_lastTapPosition = finger.ScreenPosition;
    }

    internal static void Reset()
    {
        s_all.Clear();
        s_lastTapTime = float.NegativeInfinity;
        s_lastTapCount = 0;
    }
}
