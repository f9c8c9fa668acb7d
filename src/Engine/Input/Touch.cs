using System.Numerics;

namespace Engine;

/// <summary>A finger on the screen this frame; the mouse's primary button acts as finger 0.</summary>
/// <param name="FingerId">The finger's id, the same in every frame from the finger's first touch to its lift.</param>
/// <param name="Position">Where the finger is, in screen pixels.</param>
/// <param name="DeltaPosition">How far the finger moved since the last frame; zero in the frame it began.</param>
/// <param name="DeltaTime">Seconds since the last frame.</param>
/// <param name="Phase">Whether the finger began, moved, stood still, was lifted or was canceled in this frame.</param>
/// <param name="TapCount">The taps this finger counts; 1.</param>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, float DeltaTime, TouchPhase Phase, int TapCount);
