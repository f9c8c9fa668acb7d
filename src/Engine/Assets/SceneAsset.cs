namespace Engine.Assets;

/// <summary>
/// A scene of a bundle: its root objects, checked and with their assets loaded, and its lighting; made
/// into a scene by <see cref="SceneManagement.SceneManager"/> when it is loaded by name.
/// </summary>
public sealed class SceneAsset
{
    internal SceneAsset(string bundle, string name, IReadOnlyList<ObjectNode> roots, Color? ambientLight)
    {
        Bundle = bundle;
        Name = name;
        Roots = roots;
        AmbientLight = ambientLight;
    }

    public string Bundle { get; }

    public string Name { get; }

    internal IReadOnlyList<ObjectNode> Roots { get; }

    /// <summary>The <see cref="RenderSettings.AmbientLight"/> the scene sets when it loads; null keeps the current one.</summary>
    public Color? AmbientLight { get; }

    /// <summary>The node at a path whose first part names a root object.</summary>
    internal ObjectNode? Find(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        var root = Roots.FirstOrDefault(r => r.Name == rootName);
        return root is null ? null : slash < 0 ? root : ObjectTreeParser.FindBelow(root, path[(slash + 1)..]);
    }
}
