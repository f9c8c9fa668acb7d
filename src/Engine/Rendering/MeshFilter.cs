namespace Engine;

/// <summary>Holds the mesh that the scene object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh the object's `MeshRenderer` draws.</summary>
    public Mesh? Mesh { get; set; }
}
