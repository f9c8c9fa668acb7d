using Engine;
using Engine.Diagnostics;

namespace Platform.Advertising;

/// <summary>
/// Desktop stand-in of the advertising mediation service. Each initialised unit has an advert ready;
/// a shown rewarded video or interstitial fills the window (<see cref="AdOverlay"/>) until the
/// player closes it, and the banner is a strip at the top or bottom (<see cref="AdBanner"/>). It
/// raises the same events, in the same order, as the phone service, and fails on purpose where
/// <see cref="Failures"/> says so. Called on the main thread; the events are raised on it.
/// </summary>
public sealed class AdMediation
{
    const string DefaultPlacement = "DefaultRewardedVideo";

    /// <summary>The process's service.</summary>
    public static AdMediation Instance { get; } = new();

    readonly HashSet<AdUnit> _units = [];
    AdPlacement _lastPlacement = Placement(null);
    bool _interstitialReady;
    AdOverlay? _overlay;
    AdBanner? _banner;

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

    /// <summary>What fails on purpose.</summary>
    public AdFailures Failures { get; set; }

    /// <summary>Seconds a rewarded video runs before it rewards and can be closed.</summary>
    public float RewardedVideoSeconds { get; set; } = 5;

    /// <summary>Seconds an interstitial runs before it can be closed.</summary>
    public float InterstitialSeconds { get; set; } = 3;

    public bool IsPaused { get; private set; }

    /// <summary>The advert on screen, or null.</summary>
    public AdOverlay? Showing => EngineObjectLive(_overlay) && !_overlay!.IsClosed ? _overlay : null;

    public bool IsBannerLoaded => EngineObjectLive(_banner);

    public bool IsBannerVisible => IsBannerLoaded && _banner!.Visible;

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
            Raise(RewardedVideoAvailabilityChanged, IsRewardedVideoAvailable());
    }

    public void OnApplicationPause(bool isPaused)
    {
        IsPaused = isPaused;
        EngineLog.Info($"[AdMediation OnApplicationPause] {isPaused}");
    }

    public bool IsRewardedVideoAvailable() =>
        IsInitialized(AdUnit.RewardedVideo) && !Failures.HasFlag(AdFailures.RewardedVideoLoad) && Showing is null;

    /// <summary>
    /// Shows a rewarded video: opened and started now; ended and rewarded when its countdown is over;
    /// closed when the player closes or skips it (a skipped video gives no reward).
    /// </summary>
    public void ShowRewardedVideo(string? placementName = null)
    {
        if (!IsRewardedVideoAvailable())
        {
            Raise(RewardedVideoAdShowFailed, NotReady(AdUnit.RewardedVideo));
            return;
        }
        if (Failures.HasFlag(AdFailures.RewardedVideoShow))
        {
            Raise(RewardedVideoAdShowFailed, ShowFailedOnPurpose(AdUnit.RewardedVideo));
            return;
        }
        var placement = _lastPlacement = Placement(placementName);
        EngineLog.Info($"[AdMediation ShowRewardedVideo] {placement.Name}");
        _overlay = AdOverlay.Open(AdUnit.RewardedVideo, RewardedVideoSeconds,
            onCountdownEnd: () =>
            {
                Raise(RewardedVideoAdEnded);
                Raise(RewardedVideoAdRewarded, placement);
            },
            onClose: () =>
            {
                Raise(RewardedVideoAdClosed);
                Raise(RewardedVideoAvailabilityChanged, IsRewardedVideoAvailable());
            },
            onClick: () => Raise(RewardedVideoAdClicked, placement));
        Raise(RewardedVideoAdOpened);
        Raise(RewardedVideoAvailabilityChanged, false);
        Raise(RewardedVideoAdStarted);
    }

    public void LoadInterstitial()
    {
        if (!IsInitialized(AdUnit.Interstitial))
        {
            Raise(InterstitialAdLoadFailed, NotInitialized(AdUnit.Interstitial));
            return;
        }
        if (Failures.HasFlag(AdFailures.InterstitialLoad))
        {
            Raise(InterstitialAdLoadFailed, new AdError(509, "No fill for Interstitial (failure set on purpose)"));
            return;
        }
        _interstitialReady = true;
        Raise(InterstitialAdReady);
    }

    public bool IsInterstitialReady() => _interstitialReady && Showing is null;

    /// <summary>Shows the loaded interstitial until the player closes it; the next one must be loaded again.</summary>
    public void ShowInterstitial()
    {
        if (!IsInterstitialReady())
        {
            Raise(InterstitialAdShowFailed, NotReady(AdUnit.Interstitial));
            return;
        }
        _interstitialReady = false;
        if (Failures.HasFlag(AdFailures.InterstitialShow))
        {
            Raise(InterstitialAdShowFailed, ShowFailedOnPurpose(AdUnit.Interstitial));
            return;
        }
        EngineLog.Info("[AdMediation ShowInterstitial]");
        _overlay = AdOverlay.Open(AdUnit.Interstitial, InterstitialSeconds,
            onCountdownEnd: static () => { },
            onClose: () => Raise(InterstitialAdClosed),
            onClick: () => Raise(InterstitialAdClicked));
        Raise(InterstitialAdOpened);
        Raise(InterstitialAdShowSucceeded);
    }

    /// <summary>Loads an adaptive-size banner at <paramref name="position"/>; like the phone service, a loaded banner shows at once.</summary>
    public void LoadBanner(BannerPosition position)
    {
        if (!IsInitialized(AdUnit.Banner))
        {
            Raise(BannerAdLoadFailed, NotInitialized(AdUnit.Banner));
            return;
        }
        if (Failures.HasFlag(AdFailures.BannerLoad))
        {
            Raise(BannerAdLoadFailed, new AdError(606, "No fill for Banner (failure set on purpose)"));
            return;
        }
        DestroyBanner();
        BannerPosition = position;
        _banner = AdBanner.Create(position, () => Click(AdUnit.Banner));
        _banner.Visible = true;
        Raise(BannerAdLoaded);
    }

    public void DisplayBanner()
    {
        if (IsBannerLoaded)
            _banner!.Visible = true;
    }

    public void HideBanner()
    {
        if (IsBannerLoaded)
            _banner!.Visible = false;
    }

    public void DestroyBanner()
    {
        if (IsBannerLoaded)
            EngineObject.DestroyImmediate(_banner!.GameObject);
        _banner = null;
    }

    /// <summary>The player taps the advert of <paramref name="unit"/>: the one on screen, or the banner while it shows.</summary>
    public void Click(AdUnit unit)
    {
        switch (unit)
        {
            case AdUnit.RewardedVideo or AdUnit.Interstitial when Showing?.Unit == unit:
                Showing.ClickThrough();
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

    static AdError NotReady(AdUnit unit) => new(509, $"No {unit} is ready to show");

    static AdError ShowFailedOnPurpose(AdUnit unit) => new(520, $"{unit} failed to show (failure set on purpose)");

    static bool EngineObjectLive(Component? component) => component is not null && !EngineObject.IsNullOrDestroyed(component);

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
