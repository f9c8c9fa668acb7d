/*
 * Takes the cross-promotion module through its life: launch report, advert per slot, cached video,
 * display, click, frequency cap and retries. InitializeAsync starts a promotion server on
 * loopback; Boot then points the host settings at it and starts the game, and Frames steps the
 * world until the slot, the log or the server's recorded requests show the expected state.
 * Replacing the server with Serve, scripting replies and changing settings must come before Boot,
 * since the launch request follows from it.
 */
using System.Net;
using System.Text.Json.Nodes;
using Engine;
using Engine.Diagnostics;
using Host.Tests.Boot;
using MoreGame;
using Tools.Servers.Http;
using Tools.Servers.Promo;

namespace Host.Tests.MoreGame;

/// <summary>The cross-promotion module against the sample promotion service over HTTPS on loopback.</summary>
[Collection("World")]
public sealed class CrossPromotionTests : IClassFixture<PromotionFixture>, IAsyncLifetime
{
    const string ApiKey = "TownHostSampleCrossPromotionKey000000000";
    /// <summary>
    /// A limit of two lets a test reach the cap with two short displays.
    /// </summary>
    static readonly PromoSite s_site = PromoSite.TownPlaza with { FrequencyLimit = 2 };

    readonly PromotionFixture _promo;
    readonly SignedRoots _roots = new();
    readonly MemoryLogSink _log = new();
    PromotionServer _server = null!;

    public CrossPromotionTests(PromotionFixture promo)
    {
        _promo = promo;
        // A click opens the store link with a launcher that does nothing, so no browser starts and nothing leaves the machine.
        Application.Configure(new ApplicationOptions { PackagedDataPath = _roots.Packaged, PersistentDataPath = _roots.Writable, UrlLauncher = "true" });
        _roots.Package("HotConfig", SignedRoots.ValidConfig);
        _roots.Package(SignedRoots.EntryPath, "");
    }

    /// <summary>
    /// xUnit calls this after the constructor and before the test. Port 0 lets the system choose a
    /// free port, so the address has to be read from the running server.
    /// </summary>
    public Task InitializeAsync()
    {
        _server = new PromotionServer(new IPEndPoint(IPAddress.Loopback, 0), _promo.Certificate, _promo.Folder, ApiKey, [s_site]);
        _server.Start();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Stops whichever server is current, including one put in place by Serve, before the folders
    /// go away.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _log.Dispose();
        _roots.Dispose();
    }

    /// <summary>Serves <paramref name="site"/> in place of the sample slot.</summary>
    async Task Serve(PromoSite site)
    {
        await _server.DisposeAsync();
        _server = new PromotionServer(new IPEndPoint(IPAddress.Loopback, 0), _promo.Certificate, _promo.Folder, ApiKey, [site]);
        _server.Start();
    }

    /// <summary>
    /// A null pin means the fixture's own certificate. Any other value, even an empty one, is
    /// passed on unchanged, which is how tests ask for no pin or a wrong one. The settings are
    /// copied with `with`, so a value set earlier, such as a shorter time-out, survives.
    /// </summary>
    void Boot(string? pin = null)
    {
        HostSettings.Current = HostSettings.Current with
        {
            CrossPromotionUrl = _server.ApiAddress,
            CrossPromotionCertificate = pin ?? _promo.CertificateFile,
            CrossPromotionApiKey = ApiKey,
        };
        _roots.Main.startGame(null);
    }

    static MoreGameManager Manager => MoreGameManager.Instance;

    /// <summary>
    /// Null until a launch reply has named the slot. It is looked up afresh on each use, so it also
    /// follows a manager that was set up again. Servers made by varying s_site keep its name and
    /// are found here too.
    /// </summary>
    MoreGameGroup? Slot => Manager.mGroups.GetValueOrDefault(s_site.Name);

    /// <summary>Runs frames of 0.1 s until <paramref name="done"/> holds; false when it did not within the frames.</summary>
    static bool Frames(Func<bool> done, int frames = 200)
    {
        // World time runs far ahead of real time: a frame adds 0.1 s to the world but sleeps only
        // about 5 ms. The default 200 frames cover 20 s of retry delays in little more than a
        // second, while the sleep gives network work a chance to finish. The condition is tested
        // once more after the last step.
        for (int i = 0; i < frames; i++)
        {
            if (done())
                return true;
            World.Current.Step(0.1f);
            Thread.Sleep(5);
        }
        return done();
    }

    string CachedVideo => Path.Combine(_roots.Writable, "MoreGame", _server.VideoHash + ".mp4");

    [Fact]
    public void TheLaunchNamesTheSlotsWhoseAdvertIsFetchedAndWhoseVideoIsCachedByHash()
    {
        Boot();
        Assert.True(Frames(() => Slot?.state == MoreGameState.Completed));

        var launch = _server.Requests.First(r => r.Operation == "appLaunch").Body!;
        Assert.True(launch["firstGame"]!.GetValue<bool>());
        var info = launch["info"]!.AsObject();
        // Compares the sequence of names, so an added, missing or reordered field fails as well.
        Assert.Equal(["advertisingId", "os", "osVersion", "apiKey", "bundleId", "appVersion", "channel", "language", "model", "userId", "wifi"], info.Select(p => p.Key));
        Assert.Equal(("Android OS", "android_googleplay", ApiKey), (info["os"]!.GetValue<string>(), info["channel"]!.GetValue<string>(), info["apiKey"]!.GetValue<string>()));
        Assert.Equal(Application.DeviceModel, info["model"]!.GetValue<string>());
        Assert.NotEqual(Environment.MachineName, info["model"]!.GetValue<string>());
        Assert.Equal(s_site.Name, _server.Requests.First(r => r.Operation == "adList").Body!["site"]!.GetValue<string>());
        Assert.True(File.Exists(CachedVideo));
        Assert.Equal((s_site.SiteId, s_site.AdsetId, s_site.AdId, 2), (Slot!.siteId, Slot.adsetId, Slot.material.adId, Slot.frequencyLimit));
        Assert.True(XMoreGameWaper.isMoregameReady());
        Assert.True(_log.Contains("MoreGame 位获取完毕！"));
        Assert.DoesNotContain(_log.Entries, e => e.Message.Contains(ApiKey, StringComparison.Ordinal));
        // The baseline for the restart below, where the count must still be 1.
        Assert.Equal(1, _server.Count("video"));

        // The next start reports a later launch and finds the video in the cache.
        World.Current.Step(0.1f);
        // Imitates a restart by removing the manager and setting it up again. The writable folder
        // stays, so this launch is no longer the first and the video need not be fetched.
        EngineObject.DestroyImmediate(Manager.GameObject);
        Manager.Setup(ApiKey, "android_googleplay");
        Assert.True(Frames(() => Slot?.state == MoreGameState.Completed));
        Assert.False(_server.Requests.Last(r => r.Operation == "appLaunch").Body!["firstGame"]!.GetValue<bool>());
        Assert.Equal(1, _server.Count("video"));
        Assert.True(_log.Contains("视频已存在，moregame就绪!!!!"));
    }

    [Fact]
    public void ShownAdvertsAreReportedAndCappedWithinTheirWindow()
    {
        Boot();
        Assert.True(Frames(() => Slot?.state == MoreGameState.Completed));
        var node = MoreGameTemplate.Build(null);
        // Hidden first, so that the check below proves that showInNode made it visible.
        node.SetActive(false);

        XMoreGameWaper.showInNode(node);
        Assert.True(node.ActiveSelf);
        Assert.Equal(MoreGameState.Displaying, Slot!.state);
        Assert.False(Manager.IsReady());
        // A slot on display is not ready, so a second request to show gets null instead of a view.
        Assert.Null(Manager.ShowInNode(MoreGameTemplate.Build(null)));
        Assert.Equal(s_site.Title, GameObject.Find("Title")!.GetComponent<Engine.UI.Text>()!.Value);
        MoreGameView.sLastMoreGameView!.OnClick();
        Assert.True(Frames(() => _server.Count("display") == 1 && _server.Count("click") == 1));
        var display = _server.Requests.First(r => r.Operation == "display").Body!;
        Assert.Equal((s_site.SiteId, s_site.AdId), (display["siteId"]!.GetValue<long>(), display["adId"]!.GetValue<long>()));

        XMoreGameWaper.hide();
        Assert.True(node.IsDestroyed);
        // Hiding destroys the node but leaves the advert usable: the slot returns to Completed and
        // can be shown a second time, which uses up its limit of 2.
        Assert.True(Frames(() => Slot.state == MoreGameState.Completed));
        XMoreGameWaper.showInNode(MoreGameTemplate.Build(null));
        XMoreGameWaper.hide();
        Assert.Equal(2, Slot.playTimes);

        // The cap is reached: the slot asks again after 2, then 4 seconds.
        int before = _server.Count("adList");
        // The log line marks the first refused request, `before` + 1, and so the start of the
        // first wait.
        Assert.True(Frames(() => _log.Contains("获取失败：在时限内")));
        // From the refusal, 15 frames (1.5 s) must stay quiet and the next 10 must bring a
        // request, so it comes between 1.5 and 2.5 s, around the 2 s delay. The 35 and 10 frames
        // after it bracket the 4 s delay in the same way, between 3.5 and 4.5 s.
        Assert.False(Frames(() => _server.Count("adList") > before + 1, 15));
        Assert.True(Frames(() => _server.Count("adList") == before + 2, 10));
        Assert.False(Frames(() => _server.Count("adList") > before + 2, 35));
        Assert.True(Frames(() => _server.Count("adList") == before + 3, 10));
        Assert.Equal(MoreGameState.Processing, Slot.state);
    }

    [Fact]
    public async Task ANewFrequencyWindowStartsItsCountAtZero()
    {
        // One display per window of length 1 means that a single show uses up the cap and that the
        // window is soon over.
        await Serve(s_site with { FrequencyLimit = 1, FrequencyDuration = 1 });
        Boot();
        Assert.True(Frames(() => Slot?.state == MoreGameState.Completed));
        string firstWindow = Slot!.playTimesKey;

        XMoreGameWaper.showInNode(MoreGameTemplate.Build(null));
        XMoreGameWaper.hide();
        // Accepts two outcomes: the slot is capped, or the window has already changed since its
        // key was read. Demanding the cap alone would fail whenever the clock crossed a window
        // boundary in between.
        Assert.False(Slot.canPlay && Slot.playTimesKey == firstWindow);
        // Waits in real time, since stepping the world would not move the clock on which the
        // window depends.
        Thread.Sleep(1100);

        // The slot has been asking again with growing delays, so it gets 400 frames, or 40 s of
        // world time.
        Assert.True(Frames(() => Slot.state == MoreGameState.Completed, 400));
        Assert.NotEqual(firstWindow, Slot.playTimesKey);
        Assert.Equal(0, Slot.playTimes);
    }

    [Fact]
    public void AReplyTrickledByteByByteEndsAtTheTimeOutOfTheWholeReply()
    {
        // The padding makes the reply about 90 bytes long. At 100 ms a byte it needs some 9 s,
        // longer than the 8 s allowed below, yet a byte arrives often enough that a limit on
        // silence would not end it.
        var trickled = HttpReply.Json("""{"code": 0, "msg": "ok", "data": ["town_plaza"], "padding": "................................"}""");
        _server.ScriptReply("appLaunch", trickled with { ByteInterval = TimeSpan.FromMilliseconds(100) });
        HostSettings.Current = HostSettings.Current with { CrossPromotionTimeoutSeconds = 1 };
        var started = System.Diagnostics.Stopwatch.StartNew();
        Boot();

        // The time-out is real time, so the number of frames matters for its sleeps: 2000 frames
        // of at least 5 ms give 10 s, where the default 200 would give about one.
        Assert.True(Frames(() => _log.Contains("MoreGame 位获取失败:the reply did not arrive whole within 1 s"), 2000));
        Assert.InRange(started.Elapsed, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(8));
        Assert.Empty(Manager.mGroups);
    }

    [Fact]
    public void ALaunchReplyNamingThousandsOfSlotsKeepsTheFirstFew()
    {
        // The genuine slot is put in front of the 20,000 invented names, so it must be among those
        // kept and can still complete.
        var names = Enumerable.Range(0, 20_000).Select(i => (System.Text.Json.Nodes.JsonNode)$"s{i}").Prepend(s_site.Name);
        _server.ScriptReply("appLaunch", HttpReply.Json(new JsonObject { ["code"] = 0, ["msg"] = "ok", ["data"] = new JsonArray([.. names]) }.ToJsonString()));
        Boot();

        Assert.True(Frames(() => Slot?.state == MoreGameState.Completed));
        // The condition is never true, so this simply runs 40 frames, 4 s of world time, in which
        // requests for surplus slots would show up.
        Frames(() => false, 40);
        Assert.Equal(MoreGameManager.MaxSlots, Manager.mGroups.Count);
        // Distinct names are counted because a slot may ask more than once.
        Assert.Equal(MoreGameManager.MaxSlots, _server.Requests.Where(r => r.Operation == "adList").Select(r => r.Body!["site"]!.GetValue<string>()).Distinct().Count());
        Assert.Equal(1, _server.Count("video"));
    }

    /// <summary>
    /// Pairs a reply with a fragment of the error it must cause. The cases go from text that is no
    /// JSON, through wrong or missing fields, to a size limit: the last is an array of 200,001
    /// zeros, about 400 kB. The videoHash cases matter because that value becomes a file name; a
    /// path, ".." and 201 letters are refused. That last one uses four dollar signs so that the
    /// JSON's own closing braces stay literal.
    /// </summary>
    public static TheoryData<string, string> MalformedReplies => new()
    {
        { "not json {", "the reply is not JSON" },
        { """{"code": "0", "data": {}}""", "\"code\" is not an integer" },
        { """{"code": 0, "data": {"siteId": 1}}""", "\"material\" is missing" },
        { """{"code": 0, "data": {"siteId": true, "adsetId": 1, "frequencyDuration": 1, "frequencyLimit": 1, "material": {"adId": 1, "videoUrl": "u", "videoHash": "00000000000000000000000000000000", "url": "u", "title": "t", "description": "d"}}}""", "\"siteId\" is not a text" },
        { """{"code": 0, "data": {"siteId": 1, "adsetId": 1, "frequencyDuration": 1, "frequencyLimit": 1, "material": {"adId": 1, "videoUrl": "u", "videoHash": "../../../outside", "url": "u", "title": "t", "description": "d"}}}""", "\"videoHash\" is not a plain file name" },
        { """{"code": 0, "data": {"siteId": 1, "adsetId": 1, "frequencyDuration": 1, "frequencyLimit": 1, "material": {"adId": 1, "videoUrl": "u", "videoHash": "..", "url": "u", "title": "t", "description": "d"}}}""", "\"videoHash\" is not a plain file name" },
        { $$$$"""{"code": 0, "data": {"siteId": 1, "adsetId": 1, "frequencyDuration": 1, "frequencyLimit": 1, "material": {"adId": 1, "videoUrl": "u", "videoHash": "{{{{new string('a', 201)}}}}", "url": "u", "title": "t", "description": "d"}}}""", "\"videoHash\" is not a plain file name" },
        { "[" + string.Concat(Enumerable.Repeat("0,", 200_000)) + "0]", "larger than" },
    };

    [Theory]
    [MemberData(nameof(MalformedReplies))]
    public void AMalformedOrHugeAdvertReplyIsAnErrorAndTheSlotIsSkipped(string reply, string message)
    {
        _server.ScriptReply("adList", HttpReply.Json(reply));
        Boot();

        Assert.True(Frames(() => _log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains(message, StringComparison.Ordinal))));
        // Runs on for 4 s of world time, longer than the first retry delay of 2 s, so a repeated
        // request would be counted below.
        Frames(() => false, 40);
        Assert.Equal(1, _server.Count("adList"));
        Assert.Equal(MoreGameState.Processing, Slot!.state);
        Assert.False(Manager.IsReady());
    }

    [Fact]
    public void AFailedLaunchReplyIsLoggedAndNotRetried()
    {
        // The reply arrives whole but carries a code other than 0. That is the service's decision
        // and is final, unlike a failed connection, after which the launch is tried again.
        _server.ScriptReply("appLaunch", HttpReply.Json("""{"code": 7, "msg": "closed for maintenance", "data": null}"""));
        Boot();

        Assert.True(Frames(() => _log.Contains(LogLevel.Error, "moregame 拉取失败:closed for maintenance")));
        Frames(() => false, 40);
        Assert.Equal(1, _server.Count("appLaunch"));
        Assert.Empty(Manager.mGroups);
    }

    [Fact]
    public void AVideoCutShortIsNotKeptAndIsFetchedAgain()
    {
        byte[] video = File.ReadAllBytes(Path.Combine(_promo.Folder, "videos", SampleVideo.FileName));
        // Announces the full length but sends half, so the client can notice the loss. The 503 is
        // used for the second attempt, and the third gets the real file, which makes the three
        // requests counted below.
        _server.ScriptReply("video", new HttpReply(200, "video/mp4", video[..(video.Length / 2)]) { AnnouncedLength = video.Length });
        _server.ScriptReply("video", HttpReply.Text(503, "busy"));
        Boot();

        Assert.True(Frames(() => _log.Contains("视频下载失败:The response ended prematurely")));
        Assert.False(File.Exists(CachedVideo));
        Assert.True(Frames(() => Slot?.state == MoreGameState.Completed, 120));
        Assert.Equal(3, _server.Count("video"));
        Assert.True(_log.Contains("视频下载失败:HTTP 503"));
        Assert.Equal(video, File.ReadAllBytes(CachedVideo));
        // The finished video must be the one file in the folder, so no partial download may remain
        // from the failed attempts.
        Assert.Equal([CachedVideo], Directory.GetFiles(Path.Combine(_roots.Writable, "MoreGame")));
    }

    /// <summary>
    /// Counterpart to the refused names: hexadecimal digits, punctuation with a dot inside and
    /// non-ASCII letters are all accepted. None is computed from the video's bytes, so completion
    /// shows that the name is not checked against the content.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef")]
    [InlineData("harbor-rush_v2.final")]
    [InlineData("港口")]
    public async Task TheServicesNameOfTheVideoNamesItsCacheFileWhateverItsContent(string videoId)
    {
        await Serve(s_site with { VideoId = videoId });
        Boot();

        Assert.True(Frames(() => Slot?.state == MoreGameState.Completed));
        string cached = Path.Combine(_roots.Writable, "MoreGame", videoId + ".mp4");
        Assert.True(File.Exists(cached));
        Assert.Equal(cached, Slot!.material.videoFilePath);
        Assert.True(XMoreGameWaper.isMoregameReady());
    }

    [Fact]
    public void AServerWithAnotherCertificateIsRefusedAndTheLaunchRetriedLater()
    {
        using var other = PromoCertificate.Create("CN=someone else");
        string otherFile = Path.Combine(_roots.Writable, "other.crt");
        File.WriteAllText(otherFile, other.ExportCertificatePem());
        Boot(pin: otherFile);

        Assert.True(Frames(() => _log.Contains("MoreGame 位获取失败:")));
        // The certificate is rejected during the TLS handshake, so no request, and with it no API
        // key, reaches the server.
        Assert.Equal(0, _server.Count("appLaunch"));
        Assert.Empty(Manager.mGroups);
        // Within 3 s of world time the delay has grown to 4, which shows that the failed launch is
        // kept for a retry.
        Assert.True(Frames(() => Manager.mNextFetchDelay == 4, 30));
    }

    [Fact]
    public void WithoutAPinTheSelfMadeCertificateIsNotTrusted()
    {
        // Passing a value that is not null keeps Boot from filling in the fixture's certificate,
        // so the ordinary trust check applies and a self-made certificate fails it.
        Boot(pin: "");

        Assert.True(Frames(() => _log.Contains("MoreGame 位获取失败:")));
        Assert.Equal(0, _server.Count("appLaunch"));
    }

    [Fact]
    public void TheCachedVideoPlaysInALoopIntoTheView()
    {
        Boot();
        Assert.True(Frames(() => Slot?.state == MoreGameState.Completed));
        var node = MoreGameTemplate.Build(null);
        XMoreGameWaper.showInNode(node);
        var player = node.GetComponentInChildren<VideoPlayer>()!;

        // A second sink collects what is logged during playback, so that a failure to decode
        // appears in the assertion's message.
        using var log = new MemoryLogSink();
        // Playback needs real time as well as frames: 300 rounds of at least 10 ms allow 3 s or
        // more for three pictures.
        for (int i = 0; i < 300 && player.FrameCount < 3; i++)
        {
            World.Current.Step(0.1f);
            Thread.Sleep(10);
        }
        Assert.True(player.FrameCount >= 3, string.Join("\n", log.Entries.Select(e => e.Message)));
        Assert.True(player.IsLooping);
        Assert.Equal(MoreGameView.sLastMoreGameView!.mVideoRT, player.TargetTexture);
        Assert.Equal((400, 225), (player.Texture!.Width, player.Texture.Height));
        var pixels = player.Texture.Pixels.ToArray();
        // Skips every fourth byte, the alpha channel, because an opaque but black picture would
        // otherwise pass with its alpha values. One colour byte above 40 proves that something was
        // drawn.
        Assert.Contains(pixels.Where((_, i) => i % 4 != 3), b => b > 40);
        XMoreGameWaper.hide();
        Assert.False(player.IsPlaying);
    }
}
