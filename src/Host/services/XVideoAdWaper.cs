using Host;

namespace Services;

/// <summary>The scripts' bridge to the second rewarded-video service, which has no video on this platform.</summary>
public static class XVideoAdWaper
{
    public static void initXAd(string state)
    {
        XDebug.Log("初始化video广告---：" + state);
        XVideoAdManager.Instance.initXAd(state);
    }

    public static bool isReadyVideo() => false;

    public static void showVideo(string placementId, string rewardCallback, string closeCallback) =>
        XDebug.Log("显示video广告---：" + placementId);
}
