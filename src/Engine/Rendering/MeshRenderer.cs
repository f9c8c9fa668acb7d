namespace Engine;

/// <summary>Draws the mesh of the scene object's <see cref="MeshFilter"/> with a material.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The material the mesh draws with.</summary>
    public Material Material { get; set; } = new();

    /// <summary>The command last made to draw this renderer, reused while it would come out the same.</summary>
    internal Rendering.MeshCommand? LastCommand { get; set; }

    /// <summary>The command made before <see cref="LastCommand"/>, made again when the renderer next changes.</summary>
    internal Rendering.MeshCommand? SpareCommand { get; set; }
}
