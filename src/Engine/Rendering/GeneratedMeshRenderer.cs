namespace Engine;

/// <summary>
/// A renderer that builds its mesh, in world space, for each camera that draws it: particles, lines and
/// trails. Its surfaces are transparent and sort with the sprites.
/// </summary>
public abstract class GeneratedMeshRenderer : Renderer
{
    /// <summary>The material the generated mesh draws with.</summary>
    public Material Material { get; set; } = new();

    /// <summary>The world-space mesh seen from <paramref name="camera"/>, or null when there is nothing to draw.</summary>
    protected internal abstract Mesh? BuildMesh(Camera camera);
}
