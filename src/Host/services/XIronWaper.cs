/*
 * Passes the scripts' advertising calls on to the one XIronManager and holds no state itself.
 * Initialising, loading, showing and closing first write a log line, so a call is on record even
 * if the manager then fails; the three readiness queries skip the log and return the manager's
 * answer directly. Placement ids and callback strings go through unchanged, with no null or empty
 * check here.
 */
using Host;

namespace Services;

/// <summary>The scripts' advertising bridge: each call is logged and handed to <see cref="XIronManager"/>.</summary>
public static class XIronWaper
{
    /// <summary>
    /// Read anew on each use, so no manager instance is kept between calls.
    /// </summary>
    static XIronManager Manager => XIronManager.Instance;

    public static void initXAd(string state)
    {
        XDebug.Log("初始化iron广告---：" + state);
        Manager.initXAd(state);
    }

    public static void loadInterstitial()
    {
        XDebug.Log("load iron  插入广告---：");
        Manager.loadInterstitial();
    }

    public static void loadBanner(int pos)
    {
        XDebug.Log("load iron  Banner广告---：" + pos);
        Manager.loadBanner(pos);
    }

    public static bool isReadyVideo() => Manager.isVideoReady();

    public static bool isInterstitialReady() => Manager.isInterstitialReady();

    public static bool isBannerReady() => Manager.isBannerReady();

    public static void showVideo(string placementId, string rewardCallback, string closeCallback, string errorCallback, string clickCallback)
    {
        XDebug.Log("显示iron  视频广告---：" + placementId);
        Manager.showVideo(placementId, rewardCallback, closeCallback, errorCallback, clickCallback);
    }

    public static void showInterstitial(string interClickCallback)
    {
        XDebug.Log("显示iron  插入广告---：");
        Manager.showInterstitial(interClickCallback);
    }

    public static void showBanner(string bannerClickCallback)
    {
        XDebug.Log("显示iron  banner广告---：");
        Manager.showBanner(bannerClickCallback);
    }

    public static void closeBanner()
    {
        XDebug.Log("关闭iron  banner广告---：");
        Manager.closeBanner();
    }
}
