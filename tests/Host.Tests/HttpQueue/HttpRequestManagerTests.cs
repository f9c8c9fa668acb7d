/*
 * Drives the host's HTTP request queue against small loopback servers and checks order, statuses,
 * error texts and downloaded files. A test queues requests with callbacks that write to its local
 * variables, then RunUntil steps the world by hand until those variables show the end. Requests
 * must be fully set up before the first step, because that is when the queue moves on. World and
 * HostSettings are static state, so the constructor resets the one and replaces the other, and
 * Dispose does so again for whichever class runs next.
 */
using System.Diagnostics;
using System.Text;
using Engine;
using Engine.Diagnostics;
using Engine.Networking;
using Host.Tests.Support;
using XHttp;

namespace Host.Tests.HttpQueue;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which these tests need: another class
/// stepping or resetting the static world in between would disturb the queue.
/// </summary>
[Collection("World")]
public sealed class HttpRequestManagerTests : IDisposable
{
    readonly EchoServer _server = new();

    public HttpRequestManagerTests()
    {
        World.Reset();
        // The short idle limit lets the silent-server test end quickly, and its expected error
        // text quotes this 0.3. Other GETs here run under the same limit.
        HostSettings.Current = new HostSettings { HttpGetIdleTimeoutSeconds = 0.3 };
    }

    public void Dispose()
    {
        World.Reset();
        HostSettings.Current = new HostSettings();
        _server.Dispose();
    }

    /// <summary>
    /// Tests the condition before each step, so a condition already true costs no frame. The limit
    /// is real time while each step advances the world by 0.02 s, and nothing sleeps in between, so
    /// the two clocks drift apart. The condition may also take samples, since it runs once per
    /// frame.
    /// </summary>
    static void RunUntil(Func<bool> done, double seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "the request queue did not finish in time");
            World.Current.Step(0.02f);
        }
    }

    static string Text(RequestState req) => Encoding.UTF8.GetString(req.Body());

    [Fact]
    public void RequestsRunOneAtATimeInOrderAndTheNextStartsOnlyAfterThePreviousEnded()
    {
        var manager = HttpRequestManager.Instance;
        var ended = new List<string>();
        // Counts requests the server has seen whose callback has not run yet. With one request at
        // a time this is 0 or 1: when "two" has arrived and "one" has ended, it is 2 - 1 = 1. Two
        // requests in flight together would raise it to 2.
        int mostArrivedAhead = 0;
        foreach (var name in new[] { "one", "two", "three" })
            manager.Get(_server.Url + name, req => ended.Add(name), req => ended.Add("error " + name), null, null);
        manager.Post(_server.Url + "four", "a=1&b=2", req => ended.Add(Text(req)), null, null, null);

        RunUntil(() =>
        {
            // The lock keeps the count consistent while the server records arrivals on its side.
            lock (_server.Arrivals)
                mostArrivedAhead = Math.Max(mostArrivedAhead, _server.Arrivals.Count - ended.Count);
            return ended.Count == 4;
        });

        // A string body comes back form-encoded with "post=" in front, unlike the byte overload,
        // whose bytes come back bare as application/octet-stream.
        Assert.Equal(["one", "two", "three", "POST application/x-www-form-urlencoded post=a=1&b=2"], ended);
        Assert.Equal(["/one", "/two", "/three", "/four"], _server.Arrivals);
        Assert.Equal(1, mostArrivedAhead);
    }

    [Fact]
    public void ABinaryPostSendsItsBytesAndAnHttpErrorReachesTheErrorCallbackWithItsStatus()
    {
        var manager = HttpRequestManager.Instance;
        string? body = null;
        int status = 0;
        manager.Post(_server.Url + "bin", [0x41, 0x42], req => body = Text(req), null, null, null);
        manager.Post(_server.Url + "status/404", "x", null, req => status = req.status, null, null);

        RunUntil(() => body is not null && status != 0);

        Assert.Equal("POST application/octet-stream AB", body);
        Assert.Equal(404, status);
    }

    /// <summary>
    /// The data is static and built without a test instance, so it cannot hold the server's port. A
    /// relative entry is joined to the server's address in the test; one containing "://" is used
    /// as it stands. The first fails with an HTTP status, the second before any HTTP reply.
    /// </summary>
    public static TheoryData<string> FailingGets => new()
    {
        "status/500",
        "http://127.0.0.1:1/refused",
    };

    [Theory]
    [MemberData(nameof(FailingGets))]
    public void AFailedGetOfAnyKindReports403WithTheErrorText(string target)
    {
        using var log = new MemoryLogSink();
        string url = target.Contains("://") ? target : _server.Url + target;
        RequestState? failed = null;
        HttpRequestManager.Instance.Get(url, null, req => failed = req, null, null);

        RunUntil(() => failed is not null);

        // A GET reports 403 even when the server answered 500; a POST, by contrast, passes on the
        // server's own 404.
        Assert.Equal(403, failed!.status);
        Assert.NotEmpty(failed.errStr);
        Assert.True(log.Contains(LogLevel.Error, "[HttpClient GetWWW] errorMessage:" + failed.errStr + ", path:" + url));
    }

    [Fact]
    public void AGetThatReceivesNothingEndsWith403AndTheQueueGoesOn()
    {
        using var silent = new SilentServer();
        RequestState? stalled = null;
        bool next = false;
        HttpRequestManager.Instance.Get(silent.Url + "never", null, req => stalled = req, null, null);
        HttpRequestManager.Instance.Get(_server.Url + "after", _ => next = true, null, null, null);

        // Waiting for the second request is enough: the queue works in order, so the stalled one
        // has ended by the time this one succeeds.
        RunUntil(() => next);

        Assert.Equal(403, stalled!.status);
        Assert.StartsWith("Request timeout: nothing received for 0.3 s", stalled.errStr);
    }

    [Fact]
    public void AGetIntoAFileLeavesItOnlyWhereItsSuccessCallbackMovedIt()
    {
        var folder = Directory.CreateTempSubdirectory("queue-download-").FullName;
        try
        {
            var manager = HttpRequestManager.Instance;
            string Place(string name) => Path.Combine(folder, name);
            byte[]? digest = null;
            int length = -1;
            bool failed = false, left = false;
            // Get returns the queued request's state, so the path and the digest algorithm can
            // still be set on it, as long as no frame has been stepped.
            var moved = manager.Get(_server.Url + "moved", req =>
            {
                (digest, length) = (req.BodyDigest, req.BodyLength);
                // The success callback is the moment to take the file away. The "left" request
                // below does nothing there, and its file is gone afterwards.
                File.Move(Place("moved.tmp"), Place("moved"));
            }, null, null, null);
            moved.downloadPath = Place("moved.tmp");
            moved.digestAlgorithm = System.Security.Cryptography.HashAlgorithmName.MD5;
            manager.Get(_server.Url + "status/500", null, _ => failed = true, null, null).downloadPath = Place("failed.tmp");
            manager.Get(_server.Url + "left", _ => left = true, null, null, null).downloadPath = Place("left.tmp");

            // The moved request was queued first, so it is over too once these two are. The folder
            // is listed right after this, so leftovers must be removed within the same step as the
            // last callback.
            RunUntil(() => failed && left);

            var saved = File.ReadAllBytes(Place("moved"));
            Assert.Equal(System.Security.Cryptography.MD5.HashData(saved), digest);
            Assert.Equal(saved.Length, length);
            Assert.Equal([Place("moved")], Directory.GetFiles(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AGetAndThePostAfterItToOneServerTravelOnOneConnection()
    {
        var ended = new List<int>();
        HttpRequestManager.Instance.Get(_server.Url + "get", req => ended.Add(req.status), req => ended.Add(req.status), null, null);
        HttpRequestManager.Instance.Post(_server.Url + "post", "x", req => ended.Add(req.status), req => ended.Add(req.status), null, null);

        RunUntil(() => ended.Count == 2);

        Assert.Equal([200, 200], ended);
        // Each new connection would normally come from another client port, so a single distinct
        // port means that the POST reused the GET's connection.
        Assert.Single(_server.ClientPorts.Distinct());
    }

    [Fact]
    public void APostWhoseConnectionDoesNotOpenTimesOutWhileAWebRequestToTheSameServerWaitsOn()
    {
        using var stalled = new StalledPort();
        // Sent first and to the same address, so the POST's time-out is tested while another
        // request is already waiting there.
        using var get = WebRequest.Get(stalled.Url + "get").Send();
        RequestState? failed = null;
        var clock = Stopwatch.StartNew();
        HttpRequestManager.Instance.Post(stalled.Url + "post", "x", null, req => failed = req, null, null);

        RunUntil(() => failed is not null);

        Assert.Equal(408, failed!.status);
        // The range runs from 100 ms below the client's time-out to 3 s above it, leaving room for
        // timer error and slow frames.
        Assert.InRange(clock.Elapsed.TotalMilliseconds, XHttp.HttpClient.TIMEOUT - 100, XHttp.HttpClient.TIMEOUT + 3000);
        Assert.False(get.IsDone);
    }

    [Fact]
    public void APostToAClosedPortReportsAConnectionFailure()
    {
        using var closed = new ClosedPort();
        RequestState? failed = null;
        HttpRequestManager.Instance.Post($"http://{closed.Address}/", "x", null, req => failed = req, null, null);

        RunUntil(() => failed is not null);

        // A POST tells its failures apart: 500 for a failed connection here, 408 for one that does
        // not open in time.
        Assert.Equal(500, failed!.status);
    }

    [Fact]
    public void AnInvalidOrLocalAddressEndsWithAnErrorInItsTurnAndTheQueueGoesOn()
    {
        using var log = new MemoryLogSink();
        var failed = new List<RequestState>();
        bool next = false;
        HttpRequestManager.Instance.Get("http:////android_res/v3/m_v_d", null, failed.Add, null, null);
        HttpRequestManager.Instance.Post("not a uri", "x", null, failed.Add, null, null);
        HttpRequestManager.Instance.Get("file:///no/such/file", null, failed.Add, null, null);
        HttpRequestManager.Instance.Get("/etc/hostname", null, failed.Add, null, null);
        HttpRequestManager.Instance.Get(_server.Url + "after", _ => next = true, null, null, null);

        // Even an address that cannot be requested is not reported from inside Get or Post; its
        // callback waits for its turn in the queue.
        Assert.Empty(failed);
        RunUntil(() => next);

        // The POST is the second entry, hence the lone 400 among the 403s of the GETs. The first
        // two addresses fail as malformed, the last two because they name local files.
        Assert.Equal([403, 400, 403, 403], failed.Select(r => r.status));
        Assert.All(failed[..2], r => Assert.Contains("invalid address", r.errStr));
        Assert.All(failed[2..], r => Assert.Contains("only http and https addresses are requested", r.errStr));
        Assert.True(log.Contains(LogLevel.Error, "invalid address \"not a uri\""));
    }
}
