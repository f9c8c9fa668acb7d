/*
 * Connects two flows that meet in one queue. Scripts call initXAd first, then the load and show
 * methods, which store Lua callbacks and a placement id in fields. Service events run static
 * handlers that look up the live manager, pair the stored callback with an id and enqueue both;
 * updateCallback later takes one entry per frame and invokes it. The clearInfo method empties the
 * queue, releases the callbacks and switches delivery off until initXAd runs again, while the
 * registered handlers stay in place.
 */
using Core;
using Engine.Diagnostics;
using Host;
using Platform.Advertising;

namespace Services;

/// <summary>
/// The scripts' side of the advertising service: it turns the service's events into queued
/// callbacks and hands one to Lua per frame, so that scripts never run inside a service event.
/// Each callback is resolved from its name the first time one is given and kept until
/// <see cref="clearInfo"/>. Main thread only.
/// </summary>
public sealed class XIronManager : PersistentSingleton<XIronManager>
{
    public const string NoPlacementId = "no_placement_id";
    public const string InterstitialPlacementId = "default_interstitial";
    public const string BannerPlacementId = "default_banner";

    public bool isInitedAds;
    public bool isInitedIron;
    public bool isDebug;
    public bool isBannerOK;
    /// <summary>
    /// First in, first out: a reward and a close raised in the same frame reach Lua in that order,
    /// on two successive ticks.
    /// </summary>
    public Queue<XIronCallbackObj> callback_queue = new();
    public XIronCallback? r_callback;
    public XIronCallback? c_callback;
    public XIronCallback? e_callback;
    public XIronCallback? click_callback;
    /// <summary>
    /// The id of the latest showVideo call. Rewarded video handlers report this one, not the name
    /// carried by the service's own placement.
    /// </summary>
    public string? placementId;
    public XIronCallback? inter_click_callback;
    public XIronCallback? banner_click_callback;

    // The service keeps its handlers for the whole process; they serve whichever manager is live,
    // so an initXAd after clearInfo or a new manager never adds a second set.
    static bool s_handlersRegistered;

    static AdMediation Sdk => AdMediation.Instance;

    public void initXAd(string? state)
    {
        // Set before the early return, so a repeated call can still switch debug on or off.
        isDebug = state == "debug";
        if (isInitedAds)
            return;
        XDebug.Log("开始监听Iron 事件。。。。");
        // A null id, or one of at most two characters, leaves isInitedAds false: events are
        // dropped, and a later initXAd tries again.
        if (AppConst.ironID is not { Length: > 2 })
        {
            XDebug.Log("开始监听Iron 失败 没有id。。。。");
            return;
        }
        if (!s_handlersRegistered)
        {
            RegisterHandlers();
            s_handlersRegistered = true;
        }
        isInitedAds = true;
    }

    public void loadInterstitial() => Sdk.LoadInterstitial();

    /// <summary>Loads an adaptive banner at the bottom when <paramref name="pos"/> is 2, else at the top.</summary>
    public void loadBanner(int pos) => Sdk.LoadBanner(pos == 2 ? BannerPosition.Bottom : BannerPosition.Top);

    public bool isVideoReady() => Sdk.IsRewardedVideoAvailable();

    public bool isInterstitialReady() => Sdk.IsInterstitialReady();

    public bool isBannerReady() => isBannerOK;

    /// <summary>
    /// Callbacks and id are stored even when no video is available; in that case nothing is shown
    /// and no callback is queued here.
    /// </summary>
    public void showVideo(string? placementId, string? rewardCallback, string? closeCallback, string? errorCallback, string? clickCallback)
    {
        Resolve(ref r_callback, rewardCallback);
        Resolve(ref c_callback, closeCallback);
        Resolve(ref e_callback, errorCallback);
        Resolve(ref click_callback, clickCallback);
        // Must precede ShowRewardedVideo, because the handlers read this field when an event fires
        // and would otherwise report the previous id.
        this.placementId = placementId;
        if (Sdk.IsRewardedVideoAvailable())
            Sdk.ShowRewardedVideo(placementId);
    }

    public void showInterstitial(string? interClickCallback)
    {
        Resolve(ref inter_click_callback, interClickCallback);
        if (Sdk.IsInterstitialReady())
            Sdk.ShowInterstitial();
    }

    public void showBanner(string? bannerClickCallback)
    {
        Resolve(ref banner_click_callback, bannerClickCallback);
        if (isBannerOK)
            Sdk.DisplayBanner();
    }

    public void closeBanner() => Sdk.HideBanner();

    /// <summary>Delivers the oldest queued callback, if any; the frame tick calls this once a frame.</summary>
    public void updateCallback()
    {
        // The entry leaves the queue before its function runs, so a call that throws is not
        // repeated on the next frame.
        if (!isInitedAds || !callback_queue.TryDequeue(out var entry))
            return;
        // Lua receives a string in every case; a showVideo call with a null id ends up here as
        // "no_placement_id".
        string id = entry.placementId ?? NoPlacementId;
        if (entry.callback is null)
        {
            EngineLog.Warning("[XIronManager updateCallback] no Lua function for the event of " + id);
            return;
        }
        entry.callback.Invoke(id);
    }

    public override void clearInfo()
    {
        XDebug.Log("PersistentSingleton clearInfo: _sm_dont_XIronManager");
        isInitedAds = false;
        isInitedIron = false;
        isDebug = false;
        isBannerOK = false;
        // The queued entries share the callbacks disposed below, so they are dropped first and no
        // later tick can invoke a disposed function.
        callback_queue = new Queue<XIronCallbackObj>();
        foreach (var callback in new[] { r_callback, c_callback, e_callback, click_callback, inter_click_callback, banner_click_callback })
            callback?.Dispose();
        // Resolve fills only null fields, so clearing them lets the next show call look its names
        // up again.
        r_callback = c_callback = e_callback = click_callback = inter_click_callback = banner_click_callback = null;
        Sdk.DestroyBanner();
    }

    /// <summary>
    /// A filled slot ignores the new name: after showVideo with "a", passing "b" still calls "a"
    /// until clearInfo. A name that resolves to nothing leaves the slot null, so the next call
    /// retries.
    /// </summary>
    static void Resolve(ref XIronCallback? callback, string? name)
    {
        if (callback is null && LuaGlobalPath.Resolve(name) is { } function)
            callback = new XIronCallback(function);
    }

    // Before initXAd the scripts have not asked for events, so none are kept for them.
    static XIronManager? Live => IsNullOrDestroyed(_instance) || !_instance.isInitedAds ? null : _instance;

    /// <summary>
    /// Drops the event when no initialised manager is live. The two delegates take the manager as a
    /// parameter, so handlers never hold on to a particular instance.
    /// </summary>
    static void Enqueue(AdPlacement? placement, Func<XIronManager, string?> id, Func<XIronManager, XIronCallback?> callback, string failureText)
    {
        if (Live is not { } manager)
            return;
        try
        {
            // Id and callback are read now, at event time, so a showVideo call made before
            // delivery does not alter this entry. A null callback is queued too and ends as a
            // warning in updateCallback.
            manager.callback_queue.Enqueue(new XIronCallbackObj(placement, id(manager), callback(manager)));
        }
        catch (Exception e)
        {
            EngineLog.Error(failureText + e.Message);
        }
    }

    /// <summary>
    /// Must run only once per process, since each += adds another handler and a second run would
    /// queue every event twice.
    /// </summary>
    static void RegisterHandlers()
    {
        Sdk.RewardedVideoAdOpened += () => EngineLog.Info("===> RewardedVideoAdOpenedEvent  ");
        Sdk.RewardedVideoAdClosed += () =>
        {
            EngineLog.Info("===> RewardedVideoAdClosedEvent Callback at: ");
            Enqueue(null, m => m.placementId, m => m.c_callback, "iron 关闭 回调异常：");
        };
        Sdk.RewardedVideoAvailabilityChanged += available =>
            EngineLog.Info("===> RewardedVideoAvailabilityChangedEvent :  " + (available ? "True" : "False"));
        Sdk.RewardedVideoAdStarted += () => EngineLog.Info("===> RewardedVideoAdStartedEvent  ");
        Sdk.RewardedVideoAdEnded += () => EngineLog.Info("===> RewardedVideoAdEndedEvent  ");
        Sdk.RewardedVideoAdRewarded += placement =>
        {
            EngineLog.Info("===> RewardedVideoAdRewardedEvent Callback at: " + placement.Name);
            Enqueue(placement, m => m.placementId, m => m.r_callback, "iron 奖励 回调异常：");
        };
        Sdk.RewardedVideoAdShowFailed += error =>
        {
            EngineLog.Info("===> RewardedVideoAdShowFailedEvent : " + error.Description);
            Enqueue(null, m => m.placementId, m => m.e_callback, "iron 失败 回调异常：");
        };
        Sdk.RewardedVideoAdClicked += placement =>
        {
            EngineLog.Info("===> RewardedVideoAdClickedEvent : " + placement.Name);
            Enqueue(placement, m => m.placementId, m => m.click_callback, "iron 点击 回调异常：");
        };

        Sdk.InterstitialAdReady += () => EngineLog.Info("===> InterstitialAdReadyEvent  ");
        Sdk.InterstitialAdLoadFailed += error => EngineLog.Info("===> InterstitialAdLoadFailedEvent  " + error.Description);
        Sdk.InterstitialAdShowSucceeded += () => EngineLog.Info("===> InterstitialAdShowSucceededEvent  ");
        Sdk.InterstitialAdShowFailed += error => EngineLog.Info("===> InterstitialAdShowFailedEvent  " + error.Description);
        Sdk.InterstitialAdClicked += () =>
        {
            EngineLog.Info("===> InterstitialAdClickedEvent  ");
            Enqueue(null, _ => InterstitialPlacementId, m => m.inter_click_callback, "iron 插屏点击 回调异常：");
        };
        Sdk.InterstitialAdOpened += () => EngineLog.Info("===> InterstitialAdOpenedEvent  ");
        Sdk.InterstitialAdClosed += () =>
        {
            EngineLog.Info("===> InterstitialAdClosedEvent  ");
            // Requests the next interstitial as soon as one closes, so scripts need
            // loadInterstitial only for the first.
            Sdk.LoadInterstitial();
        };

        Sdk.BannerAdLoaded += () =>
        {
            EngineLog.Info("===> BannerAdLoadedEvent  ");
            // A loaded banner stays hidden until a script calls showBanner, which displays it only
            // once isBannerOK is set.
            Sdk.HideBanner();
            if (Live is { } manager)
                manager.isBannerOK = true;
        };
        Sdk.BannerAdLoadFailed += error => EngineLog.Info("===> BannerAdLoadFailedEvent  " + error.Description);
        Sdk.BannerAdClicked += () =>
        {
            EngineLog.Info("===> BannerAdClickedEvent  ");
            Enqueue(null, _ => BannerPlacementId, m => m.banner_click_callback, "iron banner点击 回调异常：");
        };
        Sdk.BannerAdScreenPresented += () => EngineLog.Info("===> BannerAdScreenPresentedEvent  ");
        Sdk.BannerAdScreenDismissed += () => EngineLog.Info("===> BannerAdScreenDismissedEvent  ");
        Sdk.BannerAdLeftApplication += () => EngineLog.Info("===> BannerAdLeftApplicationEvent  ");
    }
}
