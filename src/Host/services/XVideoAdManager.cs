using Core;
using Host;
using LuaBinding;

namespace Services;

/// <summary>
/// The second rewarded-video service's manager. No video service stands behind it on this platform:
/// nothing sets <see cref="isInitedAds"/>, so its queue is never drained.
/// </summary>
public sealed class XVideoAdManager : PersistentSingleton<XVideoAdManager>
{
    public bool isInitedAds;
    public bool isDebug;
    public Queue<(string PlacementId, LuaFunctionRef Callback)> callback_queue = new();
    public LuaFunctionRef? r_callback;
    public LuaFunctionRef? c_callback;

    public void initXAd(string? state) => isDebug = state == "debug";

    /// <summary>Delivers the oldest queued callback with its placement id while ads are initialised.</summary>
    public void updateCallback()
    {
        if (isInitedAds && callback_queue.TryDequeue(out var entry))
            entry.Callback.Invoke(entry.PlacementId);
    }

    public override void clearInfo()
    {
        XDebug.Log("PersistentSingleton clearInfo: _sm_dont_XVideoAdManager");
        isInitedAds = false;
        isDebug = false;
        callback_queue = new();
        r_callback?.Dispose();
        c_callback?.Dispose();
        r_callback = c_callback = null;
    }
}
