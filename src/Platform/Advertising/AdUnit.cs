namespace Platform.Advertising;

/// <summary>The kinds of advert the mediation service is initialised for.</summary>
public enum AdUnit
{
    RewardedVideo,
    Interstitial,
    Banner,
}
