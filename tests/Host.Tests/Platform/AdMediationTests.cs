/*
 * Drives an AdMediation through initialising, loading, showing and closing its ad units, and
 * checks the exact order of the events it raises. The tests turn events into strings in a list and
 * compare the whole list, so an extra, missing or misplaced event fails them. Record does this for
 * rewarded videos; the interstitial and banner tests subscribe by themselves. Playing time comes
 * from stepping the shared World, which is reset before and after each test, and the collection
 * attribute keeps xUnit from running these tests in parallel with others in the same collection.
 */
using Engine;
using Engine.Diagnostics;
using Platform.Advertising;

namespace Host.Tests.PlatformServices;

[Collection("World")]
public sealed class AdMediationTests : IDisposable
{
    public AdMediationTests() => World.Reset();

    public void Dispose() => World.Reset();

    [Fact]
    public void RewardedVideoRaisesItsEventsInOrderWithThePlacement()
    {
        var ads = new AdMediation { RewardedVideoSeconds = 0.3f };
        var events = Record(ads);

        // Nothing is initialised yet, so the show fails through an event and not through an
        // exception.
        ads.ShowRewardedVideo("shop");
        Assert.Equal(["ShowFailed: No RewardedVideo is ready to show"], events);
        Assert.False(ads.IsRewardedVideoAvailable());

        events.Clear();
        ads.Init("app-key", AdUnit.RewardedVideo);
        // Repeating Init for the same unit must not announce availability again; the expected list
        // holds one such event before the first Opened.
        ads.Init("app-key", AdUnit.RewardedVideo);
        ads.ShowRewardedVideo("shop");
        // The first video is still open, so this show fails, and the later click and reward still
        // carry the placement "shop".
        ads.ShowRewardedVideo("second");
        ads.Click(AdUnit.RewardedVideo);
        // Four steps of 0.1 s pass the 0.3 s length, so the video ends and the reward is earned
        // before Closed.
        World.Current.Step(4, 0.1f);
        ads.Showing!.Close();
        ads.ShowRewardedVideo(null);
        // Skipping straight after opening gives Closed without Ended or Rewarded, and a new video
        // becomes available all the same.
        ads.Showing!.Skip();
        Assert.Equal(
            ["Availability: True",
             "Opened", "Availability: False", "Started", "ShowFailed: No RewardedVideo is ready to show", "Clicked: shop",
             "Ended", "Rewarded: shop", "Closed", "Availability: True",
             "Opened", "Availability: False", "Started", "Closed", "Availability: True"],
            events);
    }

    /// <summary>
    /// A load failure shows up as Availability: False and nothing more. A show failure comes later:
    /// the video is announced as available, then ShowFailed arrives without Opened. The expected
    /// events are split at commas, so no event text here may contain one.
    /// </summary>
    [Theory]
    [InlineData(AdFailures.RewardedVideoLoad, "Availability: False")]
    [InlineData(AdFailures.RewardedVideoShow, "Availability: True,ShowFailed: RewardedVideo failed to show (failure set on purpose)")]
    public void RewardedVideoFailsOnPurpose(AdFailures failures, string expected)
    {
        var ads = new AdMediation { Failures = failures };
        var events = Record(ads);

        ads.Init("app-key", AdUnit.RewardedVideo);
        // Showing without this check would add a ShowFailed event to the load case.
        if (ads.IsRewardedVideoAvailable())
            ads.ShowRewardedVideo("shop");

        Assert.Equal(expected.Split(','), events);
        Assert.Null(ads.Showing);
    }

    [Fact]
    public void InitialisesEachUnitOnItsOwn()
    {
        var ads = new AdMediation();
        ads.Init("app-key", AdUnit.Interstitial);
        Assert.True(ads.IsInitialized(AdUnit.Interstitial));
        Assert.False(ads.IsInitialized(AdUnit.Banner));
        Assert.False(ads.IsRewardedVideoAvailable());
        Assert.Throws<ArgumentException>(() => ads.Init("", AdUnit.Banner));
    }

    /// <summary>
    /// A loaded interstitial serves one show. Loading before Init fails, showing again after Close
    /// fails because nothing was loaded since, and the last load fails through the Failures
    /// setting, which can be changed on a live instance.
    /// </summary>
    [Fact]
    public void InterstitialMustBeLoadedAgainAfterEachShow()
    {
        var ads = new AdMediation { InterstitialSeconds = 0 };
        var events = new List<string>();
        ads.InterstitialAdReady += () => events.Add("Ready");
        ads.InterstitialAdLoadFailed += e => events.Add("LoadFailed");
        ads.InterstitialAdOpened += () => events.Add("Opened");
        ads.InterstitialAdShowSucceeded += () => events.Add("ShowSucceeded");
        ads.InterstitialAdShowFailed += e => events.Add("ShowFailed");
        ads.InterstitialAdClosed += () => events.Add("Closed");

        ads.LoadInterstitial();
        ads.Init("app-key", AdUnit.Interstitial);
        ads.LoadInterstitial();
        Assert.True(ads.IsInterstitialReady());
        ads.ShowInterstitial();
        Assert.False(ads.IsInterstitialReady());
        ads.Showing!.Close();
        ads.ShowInterstitial();
        ads.Failures = AdFailures.InterstitialLoad;
        ads.LoadInterstitial();

        Assert.Equal(["LoadFailed", "Ready", "Opened", "ShowSucceeded", "Closed", "ShowFailed", "LoadFailed"], events);
    }

    [Fact]
    public void BannerShowsOnLoadAndTakesTapsOnlyWhileVisible()
    {
        var ads = new AdMediation();
        var events = new List<string>();
        ads.BannerAdLoaded += () => events.Add("Loaded");
        ads.BannerAdClicked += () => events.Add("Clicked");
        ads.BannerAdScreenPresented += () => events.Add("Presented");
        ads.BannerAdLeftApplication += () => events.Add("LeftApplication");
        ads.BannerAdScreenDismissed += () => events.Add("Dismissed");
        ads.Init("app-key", AdUnit.Banner);

        ads.LoadBanner(BannerPosition.Bottom);
        // Loading alone makes the banner visible; DisplayBanner is needed only after hiding it.
        Assert.True(ads.IsBannerVisible);
        Assert.Equal(BannerPosition.Bottom, ads.BannerPosition);
        ads.HideBanner();
        // The banner is hidden, so this tap adds no event.
        ads.Click(AdUnit.Banner);
        Assert.Equal(["Loaded"], events);

        ads.DisplayBanner();
        // One tap on the visible banner raises four events, from Clicked to Dismissed.
        ads.Click(AdUnit.Banner);
        Assert.Equal(["Loaded", "Clicked", "Presented", "LeftApplication", "Dismissed"], events);

        ads.DestroyBanner();
        // A destroyed banner cannot be displayed again without another load.
        ads.DisplayBanner();
        Assert.False(ads.IsBannerLoaded || ads.IsBannerVisible);
    }

    [Fact]
    public void AFailingSubscriberDoesNotKeepTheEventFromTheOthers()
    {
        using var log = new MemoryLogSink();
        var ads = new AdMediation { RewardedVideoSeconds = 0 };
        var rewards = 0;
        // The throwing subscriber is registered first, so the second one is reached only if its
        // exception is caught between the calls.
        ads.RewardedVideoAdRewarded += _ => throw new InvalidOperationException("subscriber broke");
        ads.RewardedVideoAdRewarded += _ => rewards++;
        ads.Init("app-key", AdUnit.RewardedVideo);

        // With a length of zero the reward arrives within this call, so no World step is needed.
        ads.ShowRewardedVideo("shop");

        Assert.Equal(1, rewards);
        Assert.True(log.Contains(LogLevel.Error, "subscriber broke"));
    }

    /// <summary>
    /// Subscribes to the rewarded-video events and returns the live list, which keeps filling as
    /// the ad runs. A test may clear it to compare only what follows.
    /// </summary>
    static List<string> Record(AdMediation ads)
    {
        var events = new List<string>();
        ads.RewardedVideoAvailabilityChanged += available => events.Add($"Availability: {available}");
        ads.RewardedVideoAdOpened += () => events.Add("Opened");
        ads.RewardedVideoAdStarted += () => events.Add("Started");
        ads.RewardedVideoAdEnded += () => events.Add("Ended");
        ads.RewardedVideoAdRewarded += p => events.Add($"Rewarded: {p.Name}");
        ads.RewardedVideoAdClosed += () => events.Add("Closed");
        ads.RewardedVideoAdClicked += p => events.Add($"Clicked: {p.Name}");
        ads.RewardedVideoAdShowFailed += e => events.Add($"ShowFailed: {e.Description}");
        return events;
    }
}
