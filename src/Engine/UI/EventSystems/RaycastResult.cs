using System.Numerics;
using Engine.UI;

namespace Engine.EventSystems;

/// <summary>A graphic under a screen point; <see cref="Depth"/> grows towards the top of the drawing order.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, Vector2 ScreenPosition, int SortingOrder, int Depth)
{
    public bool IsValid => GameObject is not null;
}
