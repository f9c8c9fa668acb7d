using System.Security.Cryptography;
using Engine.Diagnostics;
using Host.Tests.Support;
using HotUpdate;
using LuaBinding.Loading;

namespace Host.Tests.HotUpdate.Flow;

[Collection("Nginx")]
public sealed class UpdateFlowTests : IDisposable
{
    readonly NginxServer _nginx;
    readonly PublishedContent _server;
    readonly UpdateHarness _run;

    public UpdateFlowTests(NginxServer nginx)
    {
        // xUnit builds a new instance for each test case, so the random folder name gives the case
        // its own URL and lets its requests be picked out of the shared access log.
        _nginx = nginx;
        string site = "t" + Guid.NewGuid().ToString("N");
        _server = new PublishedContent(Path.Combine(nginx.Root, site, "android_res"));
        _run = new UpdateHarness(nginx.BaseUrl + site + "/android_res/");
    }

    public void Dispose() => _run.Dispose();

    /// <summary>The number of files the saved list holds, noted at each report where it changed.</summary>
    List<int> RecordSavedCounts()
    {
        // The handler goes on filling this list after the method has returned, so read it only
        // when the run is over. It takes the single OnReport slot, which rules out another handler
        // in the same test. Zero counts and repeats are dropped: 0, 20, 20, 40 is noted as 20, 40.
        var saved = new List<int>();
        _run.OnReport = (_, _) =>
        {
            int present = _run.SavedList().Count;
            if (present > 0 && (saved.Count == 0 || saved[^1] != present))
                saved.Add(present);
        };
        return saved;
    }

    /// <summary>
    /// Names are padded to three digits, f000.ab, f001.ab and so on, and the index is also passed
    /// to Bytes, so that files of equal size can still differ in content.
    /// </summary>
    static Dictionary<string, byte[]> Files(int count, int size, string folder = "android/res") =>
        Enumerable.Range(0, count).ToDictionary(i => $"{folder}/f{i:D3}.ab", i => PublishedContent.Bytes(size, i));

    [NginxFact]
    public void FirstStartDiscardsDownloadedContentAndWritesTheMarkerBeforeAnyRequest()
    {
        foreach (var folder in DownloadedContent.Folders)
            Directory.CreateDirectory(_run.WritableFile(folder + "/x"));
        File.WriteAllText(_run.WritableFile("android/x/old.ab"), "old");
        File.WriteAllText(_run.WritableFile(UpdateMgr.UpdatingTagName), "updating");
        File.WriteAllText(_run.WritableFile("keep.txt"), "mine");
        PublishedContent.Ship(_run.Packaged, "1.0.0|3|abc|testgame", new VersionList());
        _server.Publish(3, Files(1, 10));

        int requestsAtCheck = -1;
        bool cleanAtCheck = false;
        _run.OnReport = (tag, _) =>
        {
            if (tag != PROGRESS_TAG.CheckVersioning)
                return;
            requestsAtCheck = _nginx.AccessLog().Count(l => l.Contains(_server.ResRoot.Split('/')[^2]));
            cleanAtCheck = DownloadedContent.Folders.All(f => !Directory.Exists(_run.WritableFile(f)))
                && !File.Exists(_run.WritableFile(UpdateMgr.UpdatingTagName))
                && File.ReadAllText(_run.WritableFile(UpdateMgr.InstallMarkerName)) == ByteText.Encode("1.0.0|3|abc|testgame");
        };
        _run.Start();
        Assert.True(_run.RunToEnd());

        Assert.Equal(0, requestsAtCheck);
        Assert.True(cleanAtCheck);
        Assert.Equal("mine", File.ReadAllText(_run.WritableFile("keep.txt")));
        Assert.Equal(PROGRESS_TAG.UpdateOk, _run.Completed);
    }

    [NginxTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnUnchangedPackageKeepsDownloadedContentAndANewOneDiscardsIt(bool samePackage)
    {
        string shipped = ByteText.Encode("1.0.0|3|abc|testgame");
        PublishedContent.Ship(_run.Packaged, "1.0.0|3|abc|testgame", new VersionList());
        File.WriteAllText(_run.WritableFile(UpdateMgr.InstallMarkerName), samePackage ? shipped : ByteText.Encode("1.0.0|2|old|testgame"));
        Directory.CreateDirectory(_run.WritableFile("v"));
        File.WriteAllText(_run.WritableFile("v/kept.ab"), "downloaded");
        _server.Publish(3, Files(1, 10));

        _run.Start();
        Assert.True(_run.RunToEnd());

        Assert.Equal(samePackage, File.Exists(_run.WritableFile("v/kept.ab")));
        Assert.Equal(shipped, File.ReadAllText(_run.WritableFile(UpdateMgr.InstallMarkerName)));
    }

    [NginxFact]
    public void ANewPackageDiscardsEveryListedDownloadAndNothingElse()
    {
        PublishedContent.Ship(_run.Packaged, "1.0.0|3|abc|testgame", new VersionList());
        File.WriteAllText(_run.WritableFile(UpdateMgr.InstallMarkerName), ByteText.Encode("1.0.0|2|old|testgame"));
        string digest = new string('a', 32);
        var downloaded = new VersionList
        {
            version_list =
            [
                new VersionItem { n = "town/ui.lu", m = digest, s = 3 },
                new VersionItem { n = "protos/town" + digest + ".pb", m = digest, s = 3 },
                new VersionItem { n = "main.lu", m = digest, s = 3 },
                new VersionItem { n = "gone/never.lu", m = digest, s = 3 },
                new VersionItem { n = ".language", m = digest, s = 3 },
                new VersionItem { n = ".engine/device-id", m = digest, s = 3 },
                new VersionItem { n = "../outside.lu", m = digest, s = 3 },
            ],
        };
        var stays = new[] { "town/mine.txt", ".language", ".engine/device-id", "saves/slot1" };
        var goes = new[] { "town/ui.lu", "protos/town.pb", "main.lu", "v/x.ab" };
        foreach (var name in stays.Concat(goes))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_run.WritableFile(name))!);
            File.WriteAllText(_run.WritableFile(name), "old");
        }
        File.WriteAllText(Path.Combine(_run.Writable, "..", "outside.lu"), "not ours");
        Directory.CreateDirectory(_run.WritableFile("info"));
        File.WriteAllText(_run.WritableFile(UpdateMgr.VersionListName), ByteText.Encode(downloaded.ToJson()));
        _server.Publish(3, Files(1, 10));

        _run.Start();
        Assert.True(_run.RunToEnd());

        Assert.All(goes, name => Assert.False(File.Exists(_run.WritableFile(name)), name));
        Assert.All(stays, name => Assert.True(File.Exists(_run.WritableFile(name)), name));
        Assert.True(File.Exists(Path.Combine(_run.Writable, "..", "outside.lu")));
    }

    public static TheoryData<int, int, int[], int> CheckpointCases => new()
    {
        { 100, 10_000, [20, 40, 60, 80], 1 },
        { 30, 300_000, [18], 1 },
        { 25, 20_000, [], 1 },
        { 100, 10_000, [20, 40, 60, 80], 6 },
        { 30, 300_000, [18], 6 },
        { 25, 20_000, [], 6 },
    };

    [NginxTheory]
    [MemberData(nameof(CheckpointCases))]
    public void ProgressIsSavedAtTheCheckpoints(int count, int size, int[] checkpoints, int downloads)
    {
        HostSettings.Current = HostSettings.Current with { UpdateDownloads = downloads };
        var list = _server.Publish(7, Files(count, size));
        var saved = RecordSavedCounts();

        _run.Start();
        Assert.True(_run.RunToEnd());

        Assert.Equal(PROGRESS_TAG.UpdateOk, _run.Completed);
        Assert.Equal(checkpoints, saved);
        Assert.Equal(count, _run.SavedList().Count);
        // Files fetched together are listed in the order they arrived.
        if (downloads == 1)
            Assert.Equal(ByteText.Encode(list.ToJson()), File.ReadAllText(_run.WritableFile(UpdateMgr.VersionListName)));
        else
            Assert.Equal(list.version_list.Select(i => i.n).Order(), _run.SavedList().Order());
        Assert.False(File.Exists(_run.WritableFile(UpdateMgr.UpdatingTagName)));
        Assert.Equal("1.0.0|7|", ByteText.Decode(File.ReadAllText(_run.WritableFile(UpdateMgr.VersionRecordName)))[..8]);
        var last = _run.Reports.Last(r => r.Tag == PROGRESS_TAG.UpdatePregress).Data!;
        Assert.Equal([(long)count * size, (long)count * size], last);
        Assert.Equal("100%", UpdateScreenText.Percent(UpdateScreenText.Fill(last[0], last[1])));
    }

    [NginxTheory]
    [InlineData(1)]
    [InlineData(6)]
    public void ACorruptedFileIsSkippedAndFetchedByTheNextRun(int downloads)
    {
        HostSettings.Current = HostSettings.Current with { UpdateDownloads = downloads };
        var files = Files(6, 1000);
        var list = _server.Publish(4, files);
        var bad = list.version_list[2];
        _server.Write(bad.n + bad.m, PublishedContent.Bytes(1000, 99));
        using var log = new MemoryLogSink();

        _run.Start();
        Assert.True(_run.RunToEnd(PROGRESS_TAG.NotNetwork));

        Assert.Null(_run.Completed);
        Assert.True(log.Contains(LogLevel.Info, "下载文件被破坏:" + bad.n));
        Assert.Equal(5, _run.SavedList().Count);
        Assert.DoesNotContain(bad.n, _run.SavedList());
        Assert.False(File.Exists(_run.WritableFile(bad.n)));
        Assert.Empty(Directory.GetFiles(_run.Writable, "*.tmp", SearchOption.AllDirectories));
        Assert.True(File.Exists(_run.WritableFile(UpdateMgr.UpdatingTagName)));

        _server.Write(bad.n + bad.m, files[bad.n]);
        _run.Start();
        Assert.True(_run.RunToEnd());

        Assert.Equal(PROGRESS_TAG.UpdateOk, _run.Completed);
        Assert.Equal([0L, 1L], _run.Reports.First(r => r.Tag == PROGRESS_TAG.UpdateListing && r.Data is not null).Data!);
        Assert.Equal(files[bad.n], File.ReadAllBytes(_run.WritableFile(bad.n)));
        Assert.False(File.Exists(_run.WritableFile(UpdateMgr.UpdatingTagName)));
    }

    [NginxFact]
    public void AReportHandlerThatStartsTheFlowAgainEndsTheRunItWasCalledFrom()
    {
        HostSettings.Current = HostSettings.Current with { UpdateDownloads = 6 };
        _server.Publish(3, Files(1, 100));
        PROGRESS_TAG? first = null, second = null;
        bool restarted = false;

        // The last file's count is reported from inside the downloads' take-in, before the run completes.
        UpdateMgr.Instance.startUpdate((tag, data) =>
        {
            if (restarted || tag != PROGRESS_TAG.UpdateListing || data is not [1, 1])
                return;
            restarted = true;
            UpdateMgr.Instance.startUpdate(null, tag => second = tag);
        }, tag => first = tag);
        Assert.True(_run.RunUntil(() => second is not null));

        Assert.True(restarted);
        Assert.Null(first);
        Assert.Equal(PROGRESS_TAG.UpdateOk, second);
        Assert.Equal(["android/res/f000.ab"], _run.SavedList());
    }

    [NginxFact]
    public void EntriesThatLeaveTheWritableRootAreRefusedAndTheRestGoesOn()
    {
        var files = Files(2, 100);
        files["../escaped.ab"] = PublishedContent.Bytes(100, 7);
        files["v/..\\..\\back.ab"] = PublishedContent.Bytes(100, 8);
        files["/abs.ab"] = PublishedContent.Bytes(100, 9);
        var list = _server.Publish(5, files);
        list.version_list.Add(new VersionItem { n = "v/nul\0.ab", m = "", s = 100 });
        _server.PublishList(5, list);

        _run.Start();
        Assert.True(_run.RunToEnd(PROGRESS_TAG.NotNetwork));

        Assert.Equal(["android/res/f000.ab", "android/res/f001.ab"], _run.SavedList());
        Assert.False(File.Exists(Path.Combine(_run.Writable, "..", "escaped.ab")));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_run.Writable)!));
    }

    [NginxFact]
    public void EntriesThatNameTheHostsOwnStateAreRefusedAndTheStateStays()
    {
        var state = new Dictionary<string, string>
        {
            [UpdateMgr.InstallMarkerName] = "",
            [StoredLanguage.FileName] = "3",
            [".engine/device-id"] = "device",
            [".saves/town_save.json"] = "my town",
            [".host/games/signed-in"] = "desktop-player",
            [".host/notifications/scheduled.json"] = "[]",
        };
        foreach (var (name, text) in state)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_run.WritableFile(name))!);
            File.WriteAllText(_run.WritableFile(name), text);
        }
        var files = Files(2, 100);
        foreach (var name in new[] { "_inst", "./_inst", "_updating_tag", "info/vjbin", "v3/m_v_d", ".language", ".engine/device-id", "a/../.engine/new", "v3//m_v_d",
                     ".saves/town_save.json", "./.saves/new", ".host/games/signed-in", ".host/notifications/scheduled.json", ".host/analytics/events.jsonl",
                     "MoreGame/00000000000000000000000000000000.mp4" })
            files[name] = PublishedContent.Bytes(100, name.Length);
        _server.Publish(5, files);

        _run.Start();
        Assert.True(_run.RunToEnd(PROGRESS_TAG.NotNetwork));

        Assert.Equal(["android/res/f000.ab", "android/res/f001.ab"], _run.SavedList());
        Assert.All(state, entry => Assert.Equal(entry.Value, File.ReadAllText(_run.WritableFile(entry.Key))));
        string tag = _run.WritableFile(UpdateMgr.UpdatingTagName);
        Assert.True(!File.Exists(tag) || File.ReadAllText(tag) == "updating", "the updating tag holds the server's bytes");
        Assert.False(File.Exists(_run.WritableFile(UpdateMgr.VersionRecordName)));
        Assert.False(File.Exists(_run.WritableFile(".engine/new")));
        Assert.False(File.Exists(_run.WritableFile(".saves/new")));
        Assert.False(File.Exists(_run.WritableFile(".host/analytics/events.jsonl")));
        Assert.False(File.Exists(_run.WritableFile("MoreGame/00000000000000000000000000000000.mp4")));
    }

    [NginxTheory]
    [InlineData("signed", true)]
    [InlineData("unsigned", false)]
    [InlineData("signed with another key", false)]
    [InlineData("signature of another list", false)]
    [InlineData("not base64", false)]
    public void WithAPublicKeyOnlyAListItsPairSignedIsDownloaded(string signature, bool downloads)
    {
        using var key = RSA.Create(1024);
        using var other = RSA.Create(1024);
        HostSettings.Current = HostSettings.Current with { SignaturePublicKey = ModuleSignature.ExportPublicKeyBase64(key) };
        var files = Files(2, 100);
        _server.Publish(5, files);
        string listText = File.ReadAllText(Path.Combine(_server.ResRoot, _server.ListName));
        string? signatureText = signature switch
        {
            "signed" => VersionListSignature.Sign(listText, key),
            "signed with another key" => VersionListSignature.Sign(listText, other),
            "signature of another list" => VersionListSignature.Sign(listText + " 32", key),
            "not base64" => "not a signature",
            _ => null,
        };
        if (signatureText is not null)
            _server.WriteRaw(_server.ListName + VersionListSignature.Suffix, signatureText);
        using var log = new MemoryLogSink();

        _run.Start();
        Assert.True(_run.RunToEnd(PROGRESS_TAG.NotNetwork));

        Assert.Equal(downloads, _run.Completed == PROGRESS_TAG.UpdateOk);
        Assert.Equal(downloads ? [.. files.Keys] : [], _run.SavedList());
        Assert.Equal(downloads, files.Keys.All(name => File.Exists(_run.WritableFile(name))));
        Assert.Equal(!downloads, log.Contains(LogLevel.Error, "[UpdateMgr remoteVersionList] the version list"));
    }

    [NginxFact]
    public void ALongListOfOnlyRefusedEntriesEndsOnceLikeAFailedUpdateAndTheNextStartIsFree()
    {
        var list = new VersionList();
        for (int i = 0; i < 20_000; i++)
            list.version_list.Add(new VersionItem { n = "", m = "", s = 0 });
        _server.PublishList(6, list);

        // A small stack, so that walking the list by recursion would overflow it.
        var walk = new Thread(() =>
        {
            _run.Start();
            _run.RunToEnd(PROGRESS_TAG.NotNetwork);
            _run.RunUntil(() => false, maxFrames: 10);
        }, maxStackSize: 512 * 1024);
        walk.Start();
        walk.Join();

        Assert.Equal(1, _run.Count(PROGRESS_TAG.NotNetwork));
        Assert.Null(_run.Completed);
        Assert.False(File.Exists(_run.WritableFile(UpdateMgr.UpdatingTagName)));

        File.Delete(Path.Combine(_server.ResRoot, UpdateMgr.VersionRecordName));
        _run.Start();
        Assert.True(_run.RunToEnd());
        Assert.Equal(PROGRESS_TAG.UpdateOk, _run.Completed);
    }

    [NginxTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFailedFileCountsNoBytesForProgressCheckpointsOrTheTail(bool corrupt)
    {
        var files = new Dictionary<string, byte[]> { ["v/big.ab"] = PublishedContent.Bytes(2_097_152, 1) };
        foreach (var (name, data) in Files(24, 10_000))
            files[name] = data;
        var list = _server.Publish(8, files);
        var big = list.version_list[0];
        var served = Path.Combine(_server.ResRoot, big.n + big.m);
        if (corrupt)
            File.WriteAllBytes(served, PublishedContent.Bytes(2_097_152, 2));
        else
            File.Delete(served);
        var saved = RecordSavedCounts();

        _run.Start();
        Assert.True(_run.RunToEnd(PROGRESS_TAG.NotNetwork));

        long total = 2_097_152 + 240_000;
        Assert.Equal([240_000, total], _run.Reports.Last(r => r.Tag == PROGRESS_TAG.UpdatePregress).Data!);
        // After the 20th file 2 MiB are still missing, so the tail rule does not skip the checkpoint.
        Assert.Equal([20, 24], saved);
        var arrived = new VersionList { version_list = [.. list.version_list.Skip(1)] };
        Assert.Equal(ByteText.Encode(arrived.ToJson()), File.ReadAllText(_run.WritableFile(UpdateMgr.VersionListName)));
    }

    [NginxFact]
    public void WithoutAServerTheFifthAttemptStartsTheGameInEveryRun()
    {
        using var port = new ClosedPort();
        var closed = new UpdateHarness($"http://{port.Address}/x/android_res/");
        try
        {
            closed.Start();
            Assert.True(closed.RunToEnd());
            Assert.Equal(PROGRESS_TAG.UpdateOk, closed.Completed);
            Assert.Equal(4, closed.Count(PROGRESS_TAG.NotNetwork));

            closed.StartAgain();
            Assert.True(closed.RunToEnd());
            Assert.Equal((PROGRESS_TAG.UpdateOk, 4, 5), (closed.Completed!.Value, closed.Count(PROGRESS_TAG.NotNetwork), UpdateMgr.Instance.request_mvd_times));
        }
        finally
        {
            closed.Dispose();
        }
    }

    [NginxTheory]
    [InlineData(false, "HTTP/1.1 404 Not Found")]
    [InlineData(true, "Connection refused")]
    public void AFailedVersionCheckIsLoggedWithWhatFailed(bool refused, string failure)
    {
        using var port = new ClosedPort();
        var run = refused ? new UpdateHarness($"http://{port.Address}/x/android_res/") : _run;
        try
        {
            using var log = new MemoryLogSink();
            run.Start();
            Assert.True(run.RunToEnd());

            var line = Assert.Single(log.Entries, e => e.Message.StartsWith("m_v_d:::", StringComparison.Ordinal)).Message;
            Assert.Contains(failure, line);
            Assert.DoesNotContain("403", line);
        }
        finally
        {
            if (refused)
                run.Dispose();
        }
    }

    [NginxFact]
    public void WithAnInterruptedUpdatePendingAMissingServerIsRetriedWithAGrowingDelayAndLoggedOnce()
    {
        using var port = new ClosedPort();
        var closed = new UpdateHarness($"http://{port.Address}/x/android_res/");
        try
        {
            using var log = new MemoryLogSink();
            File.WriteAllText(closed.WritableFile(UpdateMgr.InstallMarkerName), "");
            File.WriteAllText(closed.WritableFile(UpdateMgr.UpdatingTagName), "updating");
            closed.Start();
            // Four quick attempts, the fifth, then waits of 1 s and 2 s: seven attempts in four seconds.
            closed.RunUntil(() => closed.Completed is not null, maxSeconds: 4);

            Assert.Null(closed.Completed);
            Assert.InRange(UpdateMgr.Instance.request_mvd_times, UpdateMgr.GiveUpAttempt + 1, UpdateMgr.GiveUpAttempt + 3);
            Assert.InRange(closed.Count(PROGRESS_TAG.NotNetwork), UpdateMgr.Instance.request_mvd_times - 1, UpdateMgr.Instance.request_mvd_times);
            Assert.Single(log.Entries, e => e.Message.StartsWith("m_v_d:::", StringComparison.Ordinal));
            Assert.Single(log.Entries, e => e.Message.StartsWith("[HttpClient GetWWW] errorMessage:", StringComparison.Ordinal));

            UpdateMgr.Instance.clearInfo();
            Assert.Contains(log.Entries, e => e.Message.StartsWith("m_v_d:::", StringComparison.Ordinal) && e.Message.EndsWith(" more times)", StringComparison.Ordinal));
        }
        finally
        {
            closed.Dispose();
        }
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(9, 16)]
    [InlineData(10, 30)]
    [InlineData(int.MaxValue, 30)]
    public void TheRetryDelayDoublesFromTheFifthAttemptUpToThirtySeconds(int attempt, int seconds) =>
        Assert.Equal(TimeSpan.FromSeconds(seconds), UpdateMgr.RetryDelay(attempt));

    public static TheoryData<string, string, PROGRESS_TAG> RecordCases => new()
    {
        { "1.0.0", "100", PROGRESS_TAG.UploadLua },
        { "1.0.0", "200", PROGRESS_TAG.UploadLua },
        { "0.0.1", "200", PROGRESS_TAG.UpdateOk },
        { "1.0.0", "1.0.0.2", PROGRESS_TAG.ReInstall },
        { "1.0.0", "1.0.0.1", PROGRESS_TAG.UpdateOk },
    };

    [NginxTheory]
    [MemberData(nameof(RecordCases))]
    public void TheMinimumVersionDecidesWhetherTheUpdateGoesOn(string appVersion, string minVersion, PROGRESS_TAG outcome)
    {
        var run = new UpdateHarness(Host.AppConst.UpdateResUrl, appVersion);
        try
        {
            _server.Publish(2, Files(1, 10), minVersion);
            run.Start();
            Assert.True(run.RunToEnd(PROGRESS_TAG.UploadLua, PROGRESS_TAG.ReInstall), string.Join(",", run.Reports.Select(r => r.Tag)));
            Assert.Equal(outcome, run.Completed ?? run.Reports.Last().Tag);
            Assert.Equal(minVersion, Host.AppConst.miniVersion);
        }
        finally
        {
            run.Dispose();
        }
    }

    [NginxTheory]
    [InlineData("1.0.0|2|abc|othergame")]
    [InlineData("1.0.0|2|abc")]
    [InlineData("1.0.0|two|abc|testgame")]
    [InlineData(null)]
    public void AnInvalidRecordCountsAsAFailedAttempt(string? record)
    {
        if (record is null)
            _server.WriteRaw(UpdateMgr.VersionRecordName, string.Join(' ', Enumerable.Repeat("49", 251)));
        else
            _server.WriteRecord(record);

        _run.Start();
        Assert.True(_run.RunToEnd());

        Assert.Equal(PROGRESS_TAG.UpdateOk, _run.Completed);
        Assert.Equal(4, _run.Count(PROGRESS_TAG.NotNetwork));
        Assert.False(File.Exists(_run.WritableFile(UpdateMgr.VersionRecordName)));
    }
}
