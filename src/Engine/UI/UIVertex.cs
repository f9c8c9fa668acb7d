using System.Numerics;

namespace Engine.UI;

/// <summary>A corner of a graphic's mesh: a position in the rectangle's local units (from its pivot), a colour and a texture coordinate.</summary>
public readonly record struct UIVertex(Vector2 Position, Color Color, Vector2 Uv);
