/*
 * Checks WebRequest against files in a temporary folder and against an HTTP server on the loopback
 * interface. Most tests build a request, send it and block in WaitWithoutFrames until it is done,
 * then look at its error, data, text and digest. The requests must therefore finish without the
 * world being stepped. Only the Completed event and the coroutine test need frames, which they
 * step by hand.
 */
using System.Text;
using Engine.Networking;

namespace Engine.Tests.Networking;

public sealed class WebRequestTests : IDisposable
{
    readonly TempFolder _folder = new();

    /// <summary>
    /// Starts each test with a new world, since completion handlers and coroutines run in its
    /// frames.
    /// </summary>
    public WebRequestTests() => World.Reset();

    public void Dispose() => _folder.Dispose();

    /// <summary>Waits the way the module loader does: on the calling thread, without frames.</summary>
    static WebRequest WaitWithoutFrames(WebRequest request)
    {
        // Ten seconds bound the wait, so a request that never ends fails the test with its URL
        // instead of blocking the run.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!request.IsDone && DateTime.UtcNow < deadline)
            Thread.Sleep(1);
        Assert.True(request.IsDone, $"{request.Url} did not end");
        return request;
    }

    [Fact]
    public void AFileIsReadByPlainPathAndByFileUri()
    {
        // The space and the non-ASCII letters must be escaped in a URI but not in a plain path, so
        // the three spellings below differ.
        var path = _folder.File("a folder/模块.lu");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The first three bytes are the UTF-8 byte order mark.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("return 1")]);

        var byPath = WaitWithoutFrames(WebRequest.Get(path).Send());
        var byUri = WaitWithoutFrames(WebRequest.Get(new Uri(path).AbsoluteUri).Send());
        // The path starts with a slash of its own and is not escaped, so this URI has four slashes
        // and a raw space.
        var byRootedUri = WaitWithoutFrames(WebRequest.Get("file:///" + path).Send());

        foreach (var request in new[] { byPath, byUri, byRootedUri })
        {
            Assert.Null(request.Error);
            // Data keeps the byte order mark, 3 + 8 = 11 bytes, while Text leaves it out.
            Assert.Equal(11, request.Data.Length);
            Assert.Equal("return 1", request.Text);
            Assert.Equal(1f, request.Progress);
            // A file has no HTTP status; a successful read reports 200, so callers can treat both
            // kinds of request alike.
            Assert.Equal(200, request.ResponseCode);
        }
    }

    [Theory]
    [InlineData("to-outside", "is a symbolic link")]
    [InlineData("to-zero", "is a symbolic link")]
    [InlineData("/dev/zero", "is a device, pipe or socket")]
    public void ALinkOrADeviceIsNotReadAsAFile(string name, string reason)
    {
        File.WriteAllText(_folder.File("outside"), "the other file");
        File.CreateSymbolicLink(_folder.File("to-outside"), _folder.File("outside"));
        File.CreateSymbolicLink(_folder.File("to-zero"), "/dev/zero");
        var request = WebRequest.Get(Path.IsPathRooted(name) ? name : _folder.File(name));
        // /dev/zero never runs out of bytes, so the body gets a limit of 1 MiB. The error expected
        // below names the kind of file, not this limit.
        request.MaxBodyBytes = 1024 * 1024;

        WaitWithoutFrames(request.Send());

        Assert.Contains(reason, request.Error);
        Assert.Empty(request.Data);
    }

    [Fact]
    public void AMissingFileGivesAnErrorAndCompletesOnTheMainThreadInTheNextFrame()
    {
        var request = WebRequest.Get(_folder.File("missing.lu")).Send();
        int? completedOnThread = null;
        // The handler is added after Send and is still in time, because Completed is raised by a
        // frame and none has been stepped yet.
        request.Completed += _ => completedOnThread = Environment.CurrentManagedThreadId;

        WaitWithoutFrames(request);
        Assert.Contains("File not found", request.Error);
        Assert.Empty(request.Data);
        // The request is done, yet the handler has not run: IsDone may turn true between frames,
        // Completed waits for the next one.
        Assert.Null(completedOnThread);

        World.Current.Step(0.01f);
        // The handler ran on the thread that stepped the world, so it may touch game objects.
        Assert.Equal(Environment.CurrentManagedThreadId, completedOnThread);
    }

    /// <summary>
    /// Neither Get nor Send throws for a location it cannot handle. The fault arrives through Error
    /// like that of any other failed request.
    /// </summary>
    [Theory]
    [InlineData("ftp://example.com/file")]
    [InlineData("")]
    public void AnUnsupportedLocationGivesAnError(string url) =>
        Assert.Contains("Unsupported URL scheme", WaitWithoutFrames(WebRequest.Get(url).Send()).Error);

    [Fact]
    public void HttpGetsTheBodyAndReportsErrorStatusesWithTheirBody()
    {
        var body = new byte[100_000];
        // A fixed seed gives the same bytes in each run, so a failure can be repeated.
        new Random(7).NextBytes(body);
        using var server = new LoopbackHttpServer(path => path switch
        {
            "/big.bin" => new(200, "OK", body),
            _ => new(404, "Not Found", Encoding.ASCII.GetBytes("no such file")),
        });

        var found = WaitWithoutFrames(WebRequest.Get(server.BaseUrl + "big.bin").Send());
        var missing = WaitWithoutFrames(WebRequest.Get(server.BaseUrl + "gone.txt").Send());

        Assert.Null(found.Error);
        Assert.Equal(body, found.Data);
        Assert.Equal((200L, 100_000L, 100_000L), (found.ResponseCode, found.ContentLength, found.DownloadedBytes));
        // An error status makes the status line the Error, but the body that came with it can
        // still be read.
        Assert.Equal("HTTP/1.1 404 Not Found", missing.Error);
        Assert.Equal(404, missing.ResponseCode);
        Assert.Equal("no such file", missing.Text);
    }

    [Fact]
    public void ADigestAskedForIsThatOfTheBodyOverHttpAndFromAFile()
    {
        var body = new byte[70_000];
        new Random(9).NextBytes(body);
        using var server = new LoopbackHttpServer(_ => new(200, "OK", body));
        var path = _folder.File("body.bin");
        File.WriteAllBytes(path, body);

        // The same body is fetched over HTTP and from disk, as both ways must compute the digest.
        foreach (var url in new[] { server.BaseUrl + "body.bin", path })
        {
            var request = WebRequest.Get(url);
            request.DigestAlgorithm = System.Security.Cryptography.HashAlgorithmName.MD5;
            WaitWithoutFrames(request.Send());

            Assert.Equal(body, request.Data);
            Assert.Equal(System.Security.Cryptography.MD5.HashData(body), request.Digest);
        }
        // Without an algorithm no digest is computed, and Digest stays null.
        Assert.Null(WaitWithoutFrames(WebRequest.Get(path).Send()).Digest);
    }

    [Fact]
    public void ABodyForAFileIsWrittenThereAndAFailedOneLeavesNoFile()
    {
        var body = new byte[70_000];
        new Random(5).NextBytes(body);
        using var server = new LoopbackHttpServer(path => path == "/body.bin" ? new(200, "OK", body) : new(404, "Not Found", [1, 2, 3]));
        // Fetches a name from the server straight into a file, with a digest asked for in both the
        // good and the failing case.
        WebRequest Download(string name, string target)
        {
            var request = WebRequest.Get(server.BaseUrl + name);
            request.DownloadPath = target;
            request.DigestAlgorithm = System.Security.Cryptography.HashAlgorithmName.MD5;
            return WaitWithoutFrames(request.Send());
        }

        // The test does not create the folder "in" itself, so the download has to make it.
        var found = Download("body.bin", _folder.File("in/body.bin"));
        var missing = Download("gone.bin", _folder.File("in/gone.bin"));

        Assert.Null(found.Error);
        // The body went to the file only and is not kept in memory as well; the digest is still
        // that of the whole body.
        Assert.Empty(found.Data);
        Assert.Equal(body, File.ReadAllBytes(_folder.File("in/body.bin")));
        Assert.Equal(System.Security.Cryptography.MD5.HashData(body), found.Digest);
        Assert.Equal("HTTP/1.1 404 Not Found", missing.Error);
        Assert.Null(missing.Digest);
        // The 404 reply has a body of three bytes, which must not end up in the target file.
        Assert.False(File.Exists(_folder.File("in/gone.bin")));
    }

    [Fact]
    public void AnAbortedDownloadRemovesItsFile()
    {
        // The hanging reply keeps the download unfinished, so that there is something to abort.
        using var server = new LoopbackHttpServer(_ => new(200, "OK", new byte[10], Hang: true));
        var path = _folder.File("hanging.bin");
        var request = WebRequest.Get(server.BaseUrl + "slow");
        request.DownloadPath = path;
        request.Send();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Waits for the file to appear first. Without this the abort could come before the file
        // was made, and the last check would pass without testing the removal.
        while (!File.Exists(path) && DateTime.UtcNow < deadline)
            Thread.Sleep(1);
        Assert.True(File.Exists(path), "the download did not start");

        request.Abort();

        // The file may go a little after Abort returns, so its removal is polled for, within the
        // same ten seconds.
        while (File.Exists(path) && DateTime.UtcNow < deadline)
            Thread.Sleep(1);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void AbortEndsAHangingRequestAtOnceAndATimeoutEndsItLater()
    {
        using var server = new LoopbackHttpServer(_ => new(200, "OK", new byte[10], Hang: true));

        var aborted = WebRequest.Get(server.BaseUrl + "slow").Send();
        var timed = WebRequest.Get(server.BaseUrl + "slow");
        timed.Timeout = TimeSpan.FromMilliseconds(200);
        timed.Send();
        // Gives both requests time to get going, yet stays well below the timeout of 200 ms.
        Thread.Sleep(50);
        aborted.Abort();

        // No wait comes before this check: Abort itself has to mark the request as done.
        Assert.True(aborted.IsDone);
        Assert.Equal("Request aborted", aborted.Error);
        Assert.Equal("Request timeout", WaitWithoutFrames(timed).Error);
    }

    [Fact]
    public void ATaskWaitsForTheRequestAcrossFrames()
    {
        var path = _folder.File("data.txt");
        File.WriteAllText(path, "payload");
        var runner = new GameObject("runner").AddComponent<Fetcher>();
        runner.StartCoroutine(runner.Fetch(path));

        // Steps at most 1000 frames. The short sleep lets the request's background work go on
        // between them.
        for (int frame = 0; frame < 1000 && runner.Received is null; frame++)
        {
            World.Current.Step(0.01f);
            Thread.Sleep(1);
        }
        Assert.Equal("payload", runner.Received);
    }

    sealed class Fetcher : Behaviour
    {
        public string? Received;

        public System.Collections.IEnumerator Fetch(string url)
        {
            // The request is disposed when the coroutine runs to its end, so the text is taken
            // before that.
            using var request = WebRequest.Get(url).Send();
            // Yielding the request suspends the coroutine until it is done.
            yield return request;
            Received = request.Text;
        }
    }
}
