using System.Numerics;

namespace Engine.EventSystems;

/// <summary>One pointer in one frame: where it is and whether its button (or finger) went down, is held or came up.</summary>
readonly record struct PointerSample(int PointerId, Vector2 Position, bool Pressed, bool Held, bool Released, Vector2 Scroll, bool Hovers);
