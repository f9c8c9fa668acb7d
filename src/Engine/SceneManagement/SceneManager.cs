namespace Engine.SceneManagement;

/// <summary>Loads the scenes of the build list by index or by name, replacing the loaded ones.</summary>
public static class SceneManager
{
    static SceneDefinition[] s_buildScenes = [];

    /// <summary>Raised after a scene has been loaded and filled.</summary>
    public static event Action<Scene>? SceneLoaded;

    public static Scene ActiveScene => World.Current.ActiveScene;

    public static int SceneCountInBuild => s_buildScenes.Length;

    /// <summary>Sets the build list; a scene's build index is its position.</summary>
    public static void SetBuildScenes(params SceneDefinition[] scenes) => s_buildScenes = [.. scenes];

    public static Scene LoadScene(int buildIndex) => Load(ResolveIndex(buildIndex));

    public static Scene LoadScene(string name) => Load(ResolveName(name));

    public static SceneLoadOperation LoadSceneAsync(int buildIndex) => Start(ResolveIndex(buildIndex));

    public static SceneLoadOperation LoadSceneAsync(string name) => Start(ResolveName(name));

    static int ResolveIndex(int buildIndex) =>
        buildIndex >= 0 && buildIndex < s_buildScenes.Length
            ? buildIndex
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene with build index {buildIndex} is in the build list.");

    static int ResolveName(string name)
    {
        int index = Array.FindIndex(s_buildScenes, s => s.Name == name);
        return index >= 0 ? index : throw new ArgumentException($"No scene named '{name}' is in the build list.", nameof(name));
    }

    static SceneLoadOperation Start(int buildIndex)
    {
        var operation = new SceneLoadOperation(buildIndex);
        World.Current.Run(operation);
        return operation;
    }

    internal static Scene Load(int buildIndex)
    {
        var definition = s_buildScenes[buildIndex];
        var scene = World.Current.ReplaceScenes(definition.Name, buildIndex);
        definition.Build(scene);
        SceneLoaded?.Invoke(scene);
        return scene;
    }
}
