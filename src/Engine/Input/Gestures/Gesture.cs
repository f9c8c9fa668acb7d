using System.Numerics;

namespace Engine.Gestures;

/// <summary>What a set of fingers did together this frame: their centre, movement and pinch.</summary>
public static class Gesture
{
    /// <summary>The camera given, else the main camera; false when there is neither.</summary>
    public static bool TryGetCamera(Camera? given, out Camera camera)
    {
        camera = given is { IsDestroyed: false } ? given : Camera.Main!;
        return camera is not null;
    }

    public static Vector2 GetScreenCenter(IReadOnlyList<Finger> fingers) => Average(fingers, static f => f.ScreenPosition);

    public static Vector2 GetLastScreenCenter(IReadOnlyList<Finger> fingers) => Average(fingers, static f => f.LastScreenPosition);

    /// <summary>The fingers' average screen movement since the previous frame; zero without fingers.</summary>
    public static Vector2 GetScreenDelta(IReadOnlyList<Finger> fingers) => Average(fingers, static f => f.ScreenDelta);

    /// <summary>The fingers' average world movement on the plane <paramref name="distance"/> in front of the camera; zero without fingers or camera.</summary>
    public static Vector3 GetWorldDelta(IReadOnlyList<Finger> fingers, float distance, Camera? camera = null)
    {
        if (fingers.Count == 0 || !TryGetCamera(camera, out var resolved))
            return Vector3.Zero;
        var sum = Vector3.Zero;
        foreach (var finger in fingers)
            sum += finger.GetWorldDelta(distance, resolved);
        return sum / fingers.Count;
    }

    /// <summary>The fingers' average distance from their centre, in pixels.</summary>
    public static float GetScreenDistance(IReadOnlyList<Finger> fingers) => Spread(fingers, static f => f.ScreenPosition);

    public static float GetLastScreenDistance(IReadOnlyList<Finger> fingers) => Spread(fingers, static f => f.LastScreenPosition);

    /// <summary>
    /// The previous spread of the fingers divided by the current one: below 1 while they spread apart,
    /// above 1 while they close; 1 with fewer than two fingers or no spread.
    /// </summary>
    public static float GetPinchRatio(IReadOnlyList<Finger> fingers)
    {
        if (fingers.Count < 2)
            return 1f;
        float current = GetScreenDistance(fingers), last = GetLastScreenDistance(fingers);
        return current > 0 && last > 0 ? last / current : 1f;
    }

    /// <summary>The current spread divided by the previous one: the reciprocal of <see cref="GetPinchRatio"/>.</summary>
    public static float GetPinchScale(IReadOnlyList<Finger> fingers) => 1f / GetPinchRatio(fingers);

    static Vector2 Average(IReadOnlyList<Finger> fingers, Func<Finger, Vector2> of)
    {
        if (fingers.Count == 0)
            return Vector2.Zero;
        var sum = Vector2.Zero;
        foreach (var finger in fingers)
            sum += of(finger);
        return sum / fingers.Count;
    }

    static float Spread(IReadOnlyList<Finger> fingers, Func<Finger, Vector2> of)
    {
        if (fingers.Count == 0)
            return 0;
        var center = Average(fingers, of);
        float sum = 0;
        foreach (var finger in fingers)
            sum += Vector2.Distance(of(finger), center);
        return sum / fingers.Count;
    }
}
