namespace Platform.Advertising;

/// <summary>Failures the stand-in produces on purpose, so that scripts can be tried against them.</summary>
[Flags]
public enum AdFailures
{
    None = 0,
    RewardedVideoLoad = 1,
    RewardedVideoShow = 2,
    InterstitialLoad = 4,
    InterstitialShow = 8,
    BannerLoad = 16,
}
