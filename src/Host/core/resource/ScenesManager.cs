using System.Collections;
using Engine;
using Engine.SceneManagement;
using Host;

namespace Core.Resource;

/// <summary>
/// Switches to a scene of a bundle: makes the bundle resident through the bundle manager, loads the
/// scene by name with its progress reported every frame, then tells the caller. One switch at a time.
/// </summary>
public sealed class ScenesManager : PersistentSingleton<ScenesManager>
{
    public const string BusyWarning = "正在加载其他场景!";

    public AsyncOperation? async_operation;
    public Action<object?[]?>? onloaded;
    public Action<double>? onProgress;
    public Action? onFailed;
    public object?[]? ActionParams;
    public bool isLoadingScene;

    /// <summary>
    /// Starts a switch to <paramref name="sceneName"/> of the bundle named <paramref name="abName"/> (lower-cased,
    /// ".ab" added); <paramref name="onFailed"/> is told when the bundle or the scene cannot be loaded, or
    /// another switch is still running.
    /// </summary>
    public void CreateScene(string abName, string sceneName, Action<object?[]?>? onloaded, Action<double>? onProgress, object?[]? actionParams, Action? onFailed = null)
    {
        if (isLoadingScene)
        {
            XDebug.LogWarning(BusyWarning);
            onFailed?.Invoke();
            return;
        }
        isLoadingScene = true;
        string bundleName = abName.ToLowerInvariant() + ".ab";
        this.onloaded = onloaded;
        this.onProgress = onProgress;
        this.onFailed = onFailed;
        ActionParams = actionParams;
        ResourcesManager.Instance.LoadAsset<GameObject>(bundleName, [sceneName], _ => StartCoroutine(LoadScene(sceneName)), isScene: true, onFailed: key =>
        {
            XDebug.LogError($"[ScenesManager CreateScene] the bundle {key} of scene {sceneName} could not be loaded");
            isLoadingScene = false;
            this.onFailed?.Invoke();
        });
    }

    /// <summary>Opens the scene by name, replacing the current one, and waits until it is loaded.</summary>
    public IEnumerator LoadScene(string sceneName)
    {
        SceneLoadOperation operation;
        try
        {
            operation = SceneManager.LoadSceneAsync(sceneName);
        }
        catch (ArgumentException e)
        {
            Fail(sceneName, e.Message);
            yield break;
        }
        async_operation = operation;
        yield return operation;
        async_operation = null;
        if (operation.Scene is null)
        {
            Fail(sceneName, "it could not be made; the error log says why");
            yield break;
        }
        isLoadingScene = false;
        onloaded?.Invoke(ActionParams);
    }

    void Fail(string sceneName, string reason)
    {
        async_operation = null;
        isLoadingScene = false;
        XDebug.LogError($"[ScenesManager LoadScene] scene {sceneName}: {reason}");
        onFailed?.Invoke();
    }

    protected override void Update()
    {
        if (isLoadingScene && async_operation is not null && onProgress is not null)
            onProgress(async_operation.Progress);
    }
}
