using System.Numerics;
using Engine.UI;

namespace Engine.EventSystems;

/// <summary>A graphic under a screen point; <see cref="Depth"/> grows towards the top of the drawing order.</summary>
/// <param name="GameObject">The scene object of the graphic hit.</param>
/// <param name="Graphic">The graphic hit.</param>
/// <param name="ScreenPosition">The screen point cast from, in pixels.</param>
/// <param name="SortingOrder">The sorting order of the graphic's canvas.</param>
/// <param name="Depth">The graphic's place in the drawing order of every canvas, from 1: one drawn later has a greater depth.</param>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, Vector2 ScreenPosition, int SortingOrder, int Depth)
{
    /// <summary>Whether a graphic was hit: false for the empty result of a pointer over nothing.</summary>
    public bool IsValid => GameObject is not null;
}
