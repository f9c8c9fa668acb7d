/*
 * Follows adverts from a script's call on XIronWaper through the simulated AdMediation SDK and
 * back into Lua. Callbacks are passed as names of Lua functions; the recorder script defines them,
 * and each appends a line to the table got. Events wait in a queue that the frame tick empties one
 * at a time, so tests step frames between an SDK action and its check. The SDK and XIronManager
 * are shared instances, so the constructor sets their timings and Dispose clears what a test left.
 * Configuration, host settings and timings are set before Boot.
 */
using Engine;
using Engine.Diagnostics;
using Host.Tests.Boot;
using Platform.Advertising;
using Services;

namespace Host.Tests.Services;

/// <summary>Adverts shown through the scripts' bridge, with the events reaching Lua through the frame tick.</summary>
[Collection("World")]
public sealed class AdvertisingTests : IDisposable
{
    /// <summary>
    /// Runs as the game's entry script. The callbacks sit in a nested table to show that dotted
    /// names such as ads.cb.reward are resolved, and other_reward is there to reveal which names a
    /// second show really uses.
    /// </summary>
    const string Recorder = """
        got = {}
        ads = { cb = {} }
        function ads.cb.reward(id) got[#got + 1] = 'reward ' .. id end
        function ads.cb.close(id) got[#got + 1] = 'close ' .. id end
        function ads.cb.error(id) got[#got + 1] = 'error ' .. id end
        function ads.cb.click(id) got[#got + 1] = 'click ' .. id end
        function other_reward(id) got[#got + 1] = 'other ' .. id end
        """;

    readonly SignedRoots _roots = new();
    readonly MemoryLogSink _log = new();
    static AdMediation Sdk => AdMediation.Instance;

    public AdvertisingTests()
    {
        // The key has to be in the package before Boot, because the game reads its configuration
        // when it starts.
        _roots.Package("HotConfig", SignedRoots.ValidConfig.Replace("i_id = \"--\"", "i_id = \"iron-app-key\""));
        _roots.Package(SignedRoots.EntryPath, Recorder);
        // Short enough for a few 0.1 s frames: six of them pass the half second of a video, three
        // the 0.2 s of an interstitial.
        Sdk.RewardedVideoSeconds = 0.5f;
        Sdk.InterstitialSeconds = 0.2f;
    }

    public void Dispose()
    {
        Sdk.Failures = AdFailures.None;
        // An advert still running refuses to close, so it is skipped first. Showing is read again
        // for Close because a skip may already have ended it.
        Sdk.Showing?.Skip();
        Sdk.Showing?.Close();
        XIronManager.Instance.clearInfo();
        _log.Dispose();
        _roots.Dispose();
    }

    /// <summary>
    /// Joins the table in Lua and splits it here, so recorded texts must not contain a comma. An
    /// empty table gives an empty array, not one empty text.
    /// </summary>
    string[] Got() => ((string)_roots.Main.luaEnv!.DoString("return table.concat(got, ',')")[0]!).Split(',', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The game has to run before the adverts are set up, since the key comes from its
    /// configuration and the callbacks live in its Lua environment.
    /// </summary>
    void Boot()
    {
        _roots.Main.startGame(null);
        XIronWaper.initXAd("debug");
    }

    static void Frames(int count) => World.Current.Step(count, 0.1f);

    /// <summary>
    /// Picks the rewarded video lines out of the log in order and strips their common prefix, which
    /// lets a test compare the whole course of an advert.
    /// </summary>
    string[] SdkEvents() => [.. _log.Entries.Select(e => e.Message).Where(m => m.StartsWith("===> RewardedVideo", StringComparison.Ordinal))
        .Select(m => m["===> RewardedVideo".Length..].Trim())];

    [Fact]
    public void AWatchedVideoRewardsThenClosesOnConsecutiveFrames()
    {
        Boot();
        Assert.True(XIronWaper.isReadyVideo());

        _log.Clear();
        XIronWaper.showVideo("shop", "ads.cb.reward", "ads.cb.close", "ads.cb.error", "ads.cb.click");
        Assert.NotNull(Sdk.Showing);
        // Before the countdown is over the advert refuses to close, and it stays on show.
        Assert.False(Sdk.Showing!.Close());
        Frames(6);
        Assert.True(Sdk.Showing!.CountdownOver);
        Assert.Equal(["reward shop"], Got());

        Sdk.Click(AdUnit.RewardedVideo);
        // The click and the close happen without a frame between them, so both wait in the queue.
        // The next frame delivers the click, the one after it the close.
        Assert.True(Sdk.Showing!.Close());
        Assert.Null(Sdk.Showing);
        Frames(1);
        Assert.Equal(["reward shop", "click shop"], Got());
        Frames(1);
        Assert.Equal(["reward shop", "click shop", "close shop"], Got());
        // Availability drops when the video opens and returns after it closes, because the next
        // one is loaded by then.
        Assert.Equal(
            ["AdOpenedEvent", "AvailabilityChangedEvent :  False", "AdStartedEvent", "AdEndedEvent",
             "AdRewardedEvent Callback at: shop", "AdClickedEvent : shop", "AdClosedEvent Callback at:", "AvailabilityChangedEvent :  True"],
            SdkEvents());
    }

    [Fact]
    public void ASkippedVideoOnlyCloses()
    {
        Boot();
        XIronWaper.showVideo("shop", "ads.cb.reward", "ads.cb.close", "ads.cb.error", "ads.cb.click");
        Frames(2);
        // Only 0.2 s of the 0.5 s have run, so the reward has not been earned.
        Assert.True(Sdk.Showing!.Skip());
        // More frames than the one event needs, so that a reward delivered late would be seen too.
        Frames(5);

        Assert.Equal(["close shop"], Got());
        Assert.DoesNotContain(SdkEvents(), e => e.StartsWith("AdRewarded", StringComparison.Ordinal) || e.StartsWith("AdEnded", StringComparison.Ordinal));
        Assert.True(XIronWaper.isReadyVideo());
    }

    [Fact]
    public void AVideoThatFailsToShowReachesTheErrorCallback()
    {
        // Set before Boot so that the game starts with the failure in force. The video still
        // loads; only showing it fails.
        HostSettings.Current = HostSettings.Current with { AdvertisingFailures = AdFailures.RewardedVideoShow };
        Boot();
        XIronWaper.showVideo("shop", "ads.cb.reward", "ads.cb.close", "ads.cb.error", "ads.cb.click");

        Assert.Null(Sdk.Showing);
        Frames(3);
        Assert.Equal(["error shop"], Got());
        Assert.Contains(SdkEvents(), e => e.StartsWith("AdShowFailedEvent : RewardedVideo failed to show", StringComparison.Ordinal));
    }

    [Fact]
    public void EventsArrivingTogetherReachLuaOnePerFrameWithTheFirstNamesKept()
    {
        // With no countdown the reward is earned at once and Close succeeds in the same frame,
        // which makes it possible to pile up the events of two adverts.
        Sdk.RewardedVideoSeconds = 0;
        Boot();
        XIronWaper.showVideo(null!, "ads.cb.reward", "ads.cb.close", "ads.cb.error", "ads.cb.click");
        Sdk.Showing!.Close();
        // The second advert names other callbacks, yet its events arrive below as "reward second"
        // and "close second": the names given first stay in use. The placement, in contrast,
        // belongs to each event, and a null one becomes no_placement_id.
        XIronWaper.showVideo("second", "other_reward", "other_reward", "other_reward", "other_reward");
        Sdk.Showing!.Close();
        Assert.Empty(Got());

        Frames(1);
        Assert.Equal(["reward no_placement_id"], Got());
        Frames(1);
        Assert.Equal(["reward no_placement_id", "close no_placement_id"], Got());
        Frames(2);
        Assert.Equal(["reward no_placement_id", "close no_placement_id", "reward second", "close second"], Got());
    }

    [Fact]
    public void WithoutAnAppKeyNothingIsEverDelivered()
    {
        // Replaces the constructor's configuration with a two-character key, which leaves the
        // manager uninitialised.
        _roots.Package("HotConfig", SignedRoots.ValidConfig.Replace("i_id = \"--\"", "i_id = \"ab\""));
        // The SDK is initialised directly, past the manager, so a missing key in the SDK is not
        // what keeps the events away.
        Sdk.Init("another-key", AdUnit.RewardedVideo);
        Sdk.RewardedVideoSeconds = 0;
        Boot();
        Assert.False(XIronManager.Instance.isInitedAds);

        XIronWaper.showVideo("shop", "ads.cb.reward", "ads.cb.close", "ads.cb.error", "ads.cb.click");
        Sdk.Showing?.Close();
        Frames(3);
        // Turning the flag on afterwards shows that the earlier events were dropped and not merely
        // held back.
        XIronManager.Instance.isInitedAds = true;
        Frames(3);

        Assert.Empty(Got());
    }

    [Fact]
    public void AShowWithoutAVideoDoesNothing()
    {
        // Here loading fails, so there is nothing to show. Unlike a failed show, this does not
        // reach the error callback either.
        HostSettings.Current = HostSettings.Current with { AdvertisingFailures = AdFailures.RewardedVideoLoad };
        Boot();
        Assert.False(XIronWaper.isReadyVideo());
        XIronWaper.showVideo("shop", "ads.cb.reward", "ads.cb.close", "ads.cb.error", "ads.cb.click");
        Frames(3);

        Assert.Null(Sdk.Showing);
        Assert.Empty(Got());
    }

    [Fact]
    public void TheBannerWaitsHiddenUntilShownAndStaysReadyAfterClosing()
    {
        Boot();
        // Position 2 is the bottom edge, as the check on BannerPosition shows. Loading alone makes
        // the banner ready but not visible.
        XIronWaper.loadBanner(2);
        Assert.True(XIronWaper.isBannerReady());
        Assert.False(Sdk.IsBannerVisible);
        Assert.Equal(BannerPosition.Bottom, Sdk.BannerPosition);

        XIronWaper.showBanner("ads.cb.click");
        Assert.True(Sdk.IsBannerVisible);
        var strip = ((Engine.UI.RectTransform)GameObject.Find("Strip")!.Transform).ScreenRect;
        // A banner at the bottom has Y 0, so screen rectangles are measured from the lower edge.
        Assert.Equal((0f, 0f, (float)Screen.Width), (strip.X, strip.Y, strip.Width));
        Assert.InRange(strip.Height, 40, 120);
        Sdk.Click(AdUnit.Banner);
        XIronWaper.closeBanner();
        // The second click falls on a closed banner and must leave no trace, which is why just one
        // click is expected after three frames.
        Sdk.Click(AdUnit.Banner);
        Frames(3);

        Assert.Equal(["click default_banner"], Got());
        Assert.True(XIronWaper.isBannerReady());
        // Closing only hides the banner, so it can be shown again without loading; clearInfo is
        // what unloads it.
        XIronManager.Instance.clearInfo();
        Assert.False(XIronWaper.isBannerReady());
        Assert.False(Sdk.IsBannerLoaded);
    }

    [Fact]
    public void AClosedInterstitialIsReplacedAtOnce()
    {
        Boot();
        XIronWaper.loadInterstitial();
        Assert.True(XIronWaper.isInterstitialReady());

        XIronWaper.showInterstitial("ads.cb.click");
        Assert.False(XIronWaper.isInterstitialReady());
        Sdk.Click(AdUnit.Interstitial);
        Frames(3);
        Assert.True(Sdk.Showing!.Close());

        // No frame is stepped after Close, so the replacement is loaded within the close itself.
        Assert.True(XIronWaper.isInterstitialReady());
        Assert.Equal(["click default_interstitial"], Got());
    }

    [Fact]
    public void TheAdvertFillsTheWindowAndBlocksTheGameBelow()
    {
        Boot();
        XIronWaper.showVideo("shop", "ads.cb.reward", "ads.cb.close", "ads.cb.error", "ads.cb.click");
        var backdrop = GameObject.Find("Backdrop")!.GetComponent<Engine.UI.Image>()!;
        // A raycast target takes the pointer for itself, and since it covers the whole screen no
        // touch gets through to the game.
        Assert.True(backdrop.RaycastTarget);
        var rect = backdrop.RectTransform.ScreenRect;
        Assert.Equal((0f, 0f, (float)Screen.Width, (float)Screen.Height), (rect.X, rect.Y, rect.Width, rect.Height));
        // The half second left is rounded up to 1, so the player does not read 0 while still
        // waiting.
        Assert.Equal("Reward in 1 s", GameObject.Find("Countdown")!.GetComponent<Engine.UI.Text>()!.Value);
        // The two buttons exclude each other: Skip until the countdown ends, Close from then on.
        Assert.Null(GameObject.Find("Close"));
        Frames(6);
        Assert.NotNull(GameObject.Find("Close"));
        Assert.Null(GameObject.Find("Skip"));
    }
}
