using Engine.Diagnostics;

namespace Platform.Advertising;

/// <summary>
/// Desktop stand-in of the advertising mediation service. It has an advert of every kind at once
/// for each initialised unit, plays a shown advert through to its end straight away, and raises
/// the same events, in the same order, as the phone service. Called on the main thread; the
/// events are raised on the calling thread.
/// </summary>
public sealed class AdMediation
{
    const string DefaultPlacement = "DefaultRewardedVideo";

    /// <summary>The process's service.</summary>
    public static AdMediation Instance { get; } = new();

    readonly HashSet<AdUnit> _units = [];
    AdPlacement _lastPlacement = Placement(null);
    bool _interstitialReady;

    public event Action? RewardedVideoAdOpened;
    public event Action? RewardedVideoAdClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoAdStarted;
    public event Action? RewardedVideoAdEnded;
    public event Action<AdPlacement>? RewardedVideoAdRewarded;
    public event Action<AdError>? RewardedVideoAdShowFailed;
    public event Action<AdPlacement>? RewardedVideoAdClicked;
    public event Action? InterstitialAdReady;
    public event Action<AdError>? InterstitialAdLoadFailed;
    public event Action? InterstitialAdShowSucceeded;
    public event Action<AdError>? InterstitialAdShowFailed;
    public event Action? InterstitialAdClicked;
    public event Action? InterstitialAdOpened;
    public event Action? InterstitialAdClosed;
    public event Action? BannerAdLoaded;
    public event Action<AdError>? BannerAdLoadFailed;
    public event Action? BannerAdClicked;
    public event Action? BannerAdScreenPresented;
    public event Action? BannerAdScreenDismissed;
    public event Action? BannerAdLeftApplication;

    public bool IsPaused { get; private set; }

    public bool IsBannerLoaded { get; private set; }

    public bool IsBannerVisible { get; private set; }

    public BannerPosition BannerPosition { get; private set; }

    public bool IsInitialized(AdUnit unit) => _units.Contains(unit);

    public void ValidateIntegration() => EngineLog.Info("[AdMediation ValidateIntegration] desktop stand-in, nothing to check");

    /// <summary>Initialises one ad unit under the application key <paramref name="appKey"/>.</summary>
    public void Init(string appKey, AdUnit unit)
    {
        ArgumentException.ThrowIfNullOrEmpty(appKey);
        var added = _units.Add(unit);
        EngineLog.Info($"[AdMediation Init] {unit}");
        if (added && unit == AdUnit.RewardedVideo)
            Raise(RewardedVideoAvailabilityChanged, true);
    }

    public void OnApplicationPause(bool isPaused)
    {
        IsPaused = isPaused;
        EngineLog.Info($"[AdMediation OnApplicationPause] {isPaused}");
    }

    public bool IsRewardedVideoAvailable() => IsInitialized(AdUnit.RewardedVideo);

    /// <summary>Shows a rewarded video, which the desktop plays to its end and rewards at once.</summary>
    public void ShowRewardedVideo(string? placementName = null)
    {
        if (!IsRewardedVideoAvailable())
        {
            Raise(RewardedVideoAdShowFailed, NotInitialized(AdUnit.RewardedVideo));
            return;
        }
        _lastPlacement = Placement(placementName);
        EngineLog.Info($"[AdMediation ShowRewardedVideo] {_lastPlacement.Name}");
        Raise(RewardedVideoAdOpened);
        Raise(RewardedVideoAdStarted);
        Raise(RewardedVideoAdEnded);
        Raise(RewardedVideoAdRewarded, _lastPlacement);
        Raise(RewardedVideoAdClosed);
    }

    public void LoadInterstitial()
    {
        if (!IsInitialized(AdUnit.Interstitial))
        {
            Raise(InterstitialAdLoadFailed, NotInitialized(AdUnit.Interstitial));
            return;
        }
        _interstitialReady = true;
        Raise(InterstitialAdReady);
    }

    public bool IsInterstitialReady() => _interstitialReady;

    /// <summary>Shows the loaded interstitial, which the desktop closes at once; the next one must be loaded again.</summary>
    public void ShowInterstitial()
    {
        if (!_interstitialReady)
        {
            Raise(InterstitialAdShowFailed, new AdError(509, "No interstitial is loaded"));
            return;
        }
        _interstitialReady = false;
        EngineLog.Info("[AdMediation ShowInterstitial]");
        Raise(InterstitialAdOpened);
        Raise(InterstitialAdShowSucceeded);
        Raise(InterstitialAdClosed);
    }

    /// <summary>Loads an adaptive-size banner at <paramref name="position"/>; like the phone service, a loaded banner shows at once.</summary>
    public void LoadBanner(BannerPosition position)
    {
        if (!IsInitialized(AdUnit.Banner))
        {
            Raise(BannerAdLoadFailed, NotInitialized(AdUnit.Banner));
            return;
        }
        BannerPosition = position;
        IsBannerLoaded = true;
        IsBannerVisible = true;
        Raise(BannerAdLoaded);
    }

    public void DisplayBanner() => IsBannerVisible = IsBannerLoaded;

    public void HideBanner() => IsBannerVisible = false;

    public void DestroyBanner()
    {
        IsBannerLoaded = false;
        IsBannerVisible = false;
    }

    /// <summary>The player taps the advert of <paramref name="unit"/>; a banner is tapped only while it shows.</summary>
    public void Click(AdUnit unit)
    {
        switch (unit)
        {
            case AdUnit.RewardedVideo:
                Raise(RewardedVideoAdClicked, _lastPlacement);
                break;
            case AdUnit.Interstitial:
                Raise(InterstitialAdClicked);
                break;
            case AdUnit.Banner when IsBannerVisible:
                Raise(BannerAdClicked);
                Raise(BannerAdScreenPresented);
                Raise(BannerAdLeftApplication);
                Raise(BannerAdScreenDismissed);
                break;
        }
    }

    static AdPlacement Placement(string? name) => new(string.IsNullOrEmpty(name) ? DefaultPlacement : name, "Virtual Item", 1);

    static AdError NotInitialized(AdUnit unit) => new(508, $"{unit} is not initialised");

    static void Raise(Action? handlers)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
            Invoke(() => ((Action)handler)());
    }

    static void Raise<T>(Action<T>? handlers, T argument)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
            Invoke(() => ((Action<T>)handler)(argument));
    }

    // A failing subscriber must not keep the others from their event.
    static void Invoke(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            EngineLog.Error($"[AdMediation Raise] HandlerException: {e}");
        }
    }
}
