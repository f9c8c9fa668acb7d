namespace Engine.Assets;

/// <summary>
/// What one asset may hold, well beyond a phone game's assets: a small entry that would expand past
/// these is refused before it is read. Pictures and sounds have theirs on <see cref="Texture2D.MaxImageSide"/>
/// and <see cref="AudioClip.MaxSeconds"/>.
/// </summary>
public static class AssetLimits
{
    /// <summary>Nodes of one glb model.</summary>
    public const int ModelNodes = 4096;

    /// <summary>Levels of a glb model's node tree.</summary>
    public const int ModelDepth = 128;

    /// <summary>Entries of any other top-level list of a glb model (meshes, accessors, materials, ...).</summary>
    public const int ModelListLength = 4096;

    /// <summary>Vertices, and triangles, of the mesh a model becomes, each placement of a shared mesh counted.</summary>
    public const int ModelVertices = 1_000_000;

    /// <summary>Scene objects of one prefab or scene.</summary>
    public const int TreeObjects = 10_000;

    /// <summary>Components of one scene object of a prefab or scene.</summary>
    public const int ObjectComponents = 64;
}
