using Engine.Assets;
using Engine.Diagnostics;

namespace Engine.SceneManagement;

/// <summary>
/// Builds a scene of a bundle: its objects are made under the inactive asset holder, some each frame, and
/// once all exist they replace the loaded scenes and start. A failure leaves the loaded scenes as they were.
/// </summary>
static class BundleSceneLoader
{
    public static IEnumerable<float> Steps(SceneLoadOperation operation, SceneAsset asset)
    {
        var builder = new ObjectTreeBuilder(asset.Bundle, asset.Name, asset.Roots, World.Current.AssetHolder);
        while (true)
        {
            var more = Attempt(builder, () =>
            {
                for (int i = 0; i < SceneManager.ObjectsPerFrame; i++)
                {
                    if (!builder.Step())
                        return false;
                }
                return true;
            });
            if (more is null)
                yield break;
            if (more == false)
                break;
            yield return 0.9f * builder.Made / Math.Max(1, builder.Total);
        }
        if (Attempt(builder, () => { builder.ResolveReferences(asset.Find); return true; }) is null)
            yield break;

        var scene = World.Current.ReplaceScenes(asset.Name, -1);
        if (asset.AmbientLight is { } ambient)
            RenderSettings.AmbientLight = ambient;
        foreach (var root in builder.Roots)
            World.Current.AdoptRoot(root, scene);
        operation.Scene = scene;
        SceneManager.RaiseSceneLoaded(scene);
    }

    /// <summary>Runs one build step; null after a failure, which is logged and undone.</summary>
    static bool? Attempt(ObjectTreeBuilder builder, Func<bool> step)
    {
        try
        {
            return step();
        }
        catch (AssetLoadException e)
        {
            EngineLog.Error($"[SceneManager LoadScene] {e.Message}");
            builder.DestroyAll();
            return null;
        }
    }
}
