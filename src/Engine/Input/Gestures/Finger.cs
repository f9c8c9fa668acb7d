using System.Numerics;

namespace Engine.Gestures;

/// <summary>One finger on the screen, followed from the frame it touched down to the frame it lifted.</summary>
public sealed class Finger
{
    internal Finger(int id, Vector2 position, bool startedOverGui)
    {
        Id = id;
        StartScreenPosition = LastScreenPosition = ScreenPosition = position;
        StartedOverGui = startedOverGui;
    }

    public int Id { get; }

    public Vector2 StartScreenPosition { get; }

    /// <summary>Where the finger was in the previous frame (where it touched down, in its first frame).</summary>
    public Vector2 LastScreenPosition { get; internal set; }

    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Screen movement since the previous frame.</summary>
    public Vector2 ScreenDelta => ScreenPosition - LastScreenPosition;

    /// <summary>Unscaled seconds since the finger touched down.</summary>
    public float Age { get; internal set; }

    /// <summary>True in the frame the finger touched down.</summary>
    public bool Down { get; internal set; }

    /// <summary>True in the frame the finger lifted; it leaves the finger list after that frame.</summary>
    public bool Up { get; internal set; }

    public bool StartedOverGui { get; }

    public bool IsOverGui { get; internal set; }

    /// <summary>True in the frame the finger lifted after a short touch that barely moved.</summary>
    public bool Tap { get; internal set; }

    /// <summary>Taps in a row at about the same place, counting this one.</summary>
    public int TapCount { get; internal set; }

    /// <summary>The point <paramref name="distance"/> in front of the camera under the finger.</summary>
    public Vector3 GetWorldPosition(float distance, Camera camera) => camera.ScreenToWorldPoint(new Vector3(ScreenPosition, distance));

    public Vector3 GetLastWorldPosition(float distance, Camera camera) => camera.ScreenToWorldPoint(new Vector3(LastScreenPosition, distance));

    /// <summary>World movement since the previous frame, on the plane <paramref name="distance"/> in front of the camera.</summary>
    public Vector3 GetWorldDelta(float distance, Camera camera) => GetWorldPosition(distance, camera) - GetLastWorldPosition(distance, camera);

    public Ray GetRay(Camera camera) => camera.ScreenPointToRay(new Vector3(ScreenPosition, 0));

    public override string ToString() => $"finger {Id} at {ScreenPosition}";
}
