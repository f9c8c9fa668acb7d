using Engine.Assets;

namespace Engine.SceneManagement;

/// <summary>
/// Loads scenes by index or by name, replacing the loaded ones: the scenes of the build list, and by name
/// also the scenes of loaded bundles.
/// </summary>
public static class SceneManager
{
    static SceneDefinition[] s_buildScenes = [];

    /// <summary>Raised after a scene has been loaded and filled.</summary>
    public static event Action<Scene>? SceneLoaded;

    public static Scene ActiveScene => World.Current.ActiveScene;

    public static int SceneCountInBuild => s_buildScenes.Length;

    static int s_objectsPerFrame = 50;

    /// <summary>How many objects of a bundle's scene an asynchronous load makes each frame.</summary>
    public static int ObjectsPerFrame
    {
        get => s_objectsPerFrame;
        set => s_objectsPerFrame = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "At least one object a frame.");
    }

    /// <summary>Sets the build list; a scene's build index is its position.</summary>
    public static void SetBuildScenes(params SceneDefinition[] scenes) => s_buildScenes = [.. scenes];

    public static Scene LoadScene(int buildIndex) => Load(ResolveIndex(buildIndex));

    /// <exception cref="ArgumentException">No scene of that name is in the build list or a loaded bundle.</exception>
    /// <exception cref="InvalidDataException">The scene of a bundle could not be made; the error log says why.</exception>
    public static Scene LoadScene(string name) =>
        FindBuildScene(name) is int index
            ? Load(index)
            : StartBundleScene(name).RunToEnd() ?? throw new InvalidDataException($"The scene '{name}' could not be made from its bundle.");

    public static SceneLoadOperation LoadSceneAsync(int buildIndex) => Start(ResolveIndex(buildIndex));

    /// <exception cref="ArgumentException">No scene of that name is in the build list or a loaded bundle.</exception>
    public static SceneLoadOperation LoadSceneAsync(string name)
    {
        if (FindBuildScene(name) is int index)
            return Start(index);
        var operation = StartBundleScene(name);
        World.Current.Run(operation);
        return operation;
    }

    static int ResolveIndex(int buildIndex) =>
        buildIndex >= 0 && buildIndex < s_buildScenes.Length
            ? buildIndex
            : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene with build index {buildIndex} is in the build list.");

    static int? FindBuildScene(string name)
    {
        int index = Array.FindIndex(s_buildScenes, s => s.Name == name);
        return index >= 0 ? index : null;
    }

    static SceneLoadOperation Start(int buildIndex)
    {
        var operation = new SceneLoadOperation(op => BuildListSteps(op, buildIndex));
        World.Current.Run(operation);
        return operation;
    }

    static IEnumerable<float> BuildListSteps(SceneLoadOperation operation, int buildIndex)
    {
        yield return 0.5f;
        operation.Scene = Load(buildIndex);
    }

    /// <summary>The load of the scene of a loaded bundle; one that cannot be read ends at once without a scene.</summary>
    static SceneLoadOperation StartBundleScene(string name)
    {
        var bundle = AssetBundle.GetAllLoadedAssetBundles().FirstOrDefault(b => b.GetAllSceneNames().Contains(name, StringComparer.Ordinal))
            ?? throw new ArgumentException($"No scene named '{name}' is in the build list or a loaded bundle.", nameof(name));
        return bundle.LoadAsset(name) is SceneAsset asset
            ? new SceneLoadOperation(op => BundleSceneLoader.Steps(op, asset))
            : new SceneLoadOperation(_ => []);
    }

    internal static void RaiseSceneLoaded(Scene scene) => SceneLoaded?.Invoke(scene);

    internal static Scene Load(int buildIndex)
    {
        var definition = s_buildScenes[buildIndex];
        var scene = World.Current.ReplaceScenes(definition.Name, buildIndex);
        definition.Build(scene);
        RaiseSceneLoaded(scene);
        return scene;
    }
}
