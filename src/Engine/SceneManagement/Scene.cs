namespace Engine.SceneManagement;

/// <summary>A loaded scene: its name, build index and root scene objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The scene's name, as it was loaded.</summary>
    public string Name { get; }

    /// <summary>The scene's index in the build list; -1 for scenes made at run time.</summary>
    public int BuildIndex { get; }

    /// <summary>Whether the scene is still loaded: false once another scene replaced it.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>A new array of the scene's root objects, those without a parent.</summary>
    public GameObject[] GetRootGameObjects() => [.. Roots];

    /// <summary>The scene's name and build index, as <c>Town (1)</c>.</summary>
    public override string ToString() => $"{Name} ({BuildIndex})";
}
