using System.Numerics;

namespace Engine;

/// <summary>A finger on the screen this frame; the mouse's primary button acts as finger 0.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, float DeltaTime, TouchPhase Phase, int TapCount);
