using Host;

namespace Services;

/// <summary>The scripts' bridge to the second rewarded-video service, which has no video on this platform.</summary>
public static class XVideoAdWaper
{
    /// <summary>Starts the second rewarded-video service.</summary>
    public static void initXAd(string state)
    {
        XDebug.Log("初始化video广告---：" + state);
        XVideoAdManager.Instance.initXAd(state);
    }

    /// <summary>Always false: this platform has no video of that service.</summary>
    public static bool isReadyVideo() => false;

    /// <summary>Shows nothing: no video of that service is ever ready here.</summary>
    public static void showVideo(string placementId, string rewardCallback, string closeCallback) =>
        XDebug.Log("显示video广告---：" + placementId);
}
