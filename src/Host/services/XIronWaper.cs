using Host;

namespace Services;

/// <summary>The scripts' advertising bridge: each call is logged and handed to <see cref="XIronManager"/>.</summary>
public static class XIronWaper
{
    /// <summary>
    /// Read anew on each use, so no manager instance is kept between calls.
    /// </summary>
    static XIronManager Manager => XIronManager.Instance;

    /// <summary>Starts listening to the advertising service, once its key is configured; "debug" turns on its debug log.</summary>
    public static void initXAd(string state)
    {
        XDebug.Log("初始化iron广告---：" + state);
        Manager.initXAd(state);
    }

    /// <summary>Loads a full-screen advert to show later.</summary>
    public static void loadInterstitial()
    {
        XDebug.Log("load iron  插入广告---：");
        Manager.loadInterstitial();
    }

    /// <summary>Loads a banner: at the bottom of the screen when <paramref name="pos"/> is 2, else at the top.</summary>
    public static void loadBanner(int pos)
    {
        XDebug.Log("load iron  Banner广告---：" + pos);
        Manager.loadBanner(pos);
    }

    /// <summary>Whether a rewarded video can be shown now.</summary>
    public static bool isReadyVideo() => Manager.isVideoReady();

    /// <summary>Whether a full-screen advert is loaded.</summary>
    public static bool isInterstitialReady() => Manager.isInterstitialReady();

    /// <summary>Whether a banner is loaded.</summary>
    public static bool isBannerReady() => Manager.isBannerReady();

    /// <summary>Shows a rewarded video of the placement when one is ready; the global functions named hear the reward, the close, an error and a click, one callback a frame.</summary>
    public static void showVideo(string placementId, string rewardCallback, string closeCallback, string errorCallback, string clickCallback)
    {
        XDebug.Log("显示iron  视频广告---：" + placementId);
        Manager.showVideo(placementId, rewardCallback, closeCallback, errorCallback, clickCallback);
    }

    /// <summary>Shows the loaded full-screen advert; the global function named hears a click on it.</summary>
    public static void showInterstitial(string interClickCallback)
    {
        XDebug.Log("显示iron  插入广告---：");
        Manager.showInterstitial(interClickCallback);
    }

    /// <summary>Shows the loaded banner; the global function named hears a click on it.</summary>
    public static void showBanner(string bannerClickCallback)
    {
        XDebug.Log("显示iron  banner广告---：");
        Manager.showBanner(bannerClickCallback);
    }

    /// <summary>Hides the banner.</summary>
    public static void closeBanner()
    {
        XDebug.Log("关闭iron  banner广告---：");
        Manager.closeBanner();
    }
}
