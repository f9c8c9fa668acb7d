namespace Engine;

/// <summary>Draws the mesh of the scene object's <see cref="MeshFilter"/> with a material.</summary>
public sealed class MeshRenderer : Renderer
{
    public Material Material { get; set; } = new();
}
