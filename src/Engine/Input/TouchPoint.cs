using System.Numerics;

namespace Engine;

/// <summary>A finger held on the screen at the end of a frame, in pixels from the lower-left corner.</summary>
public readonly record struct TouchPoint(int FingerId, Vector2 Position);
