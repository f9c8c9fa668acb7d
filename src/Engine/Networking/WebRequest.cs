using System.Net;
using System.Security.Cryptography;
using System.Text;
using Engine.IO;

namespace Engine.Networking;

/// <summary>
/// A GET of an http or https address, a file:// location or a plain file path (a regular file: a
/// symbolic link or a device is refused, see <see cref="RegularFile"/>). The work runs off the
/// main thread; <see cref="AsyncOperation.IsDone"/>, the data and the error become visible as soon as
/// it ends, so a caller may also wait without frames. <see cref="AsyncOperation.Completed"/> is raised
/// on the main thread by the world. No time-out applies unless <see cref="Timeout"/> is set.
/// </summary>
public sealed class WebRequest : AsyncOperation, IDisposable
{
    readonly CancellationTokenSource _cancel = new();
    int _started;
    int _finished;
    long _downloaded;
    long _contentLength = -1;
    byte[] _data = [];
    byte[]? _digest;
    string? _error;
    long _responseCode;

    WebRequest(string url) => Url = url ?? throw new ArgumentNullException(nameof(url));

    public static WebRequest Get(string url) => new(url);

    public string Url { get; }

    /// <summary>Longest time the whole request may take; null waits for as long as it takes.</summary>
    public TimeSpan? Timeout { get; set; }

    /// <summary>
    /// Most bytes of body to accept; a longer body, or one declared longer, ends the request with an
    /// error as soon as that is known, without reading on. Null accepts any length.
    /// </summary>
    public long? MaxBodyBytes { get; set; }

    /// <summary>The digest to compute of the body as it arrives (see <see cref="Digest"/>); null computes none.</summary>
    public HashAlgorithmName? DigestAlgorithm { get; set; }

    /// <summary>
    /// A file to write the body into as it arrives, instead of keeping it in <see cref="Data"/>. It is
    /// created new, with any missing folder, and is complete and closed once the request is done. A
    /// request that fails leaves no file (an aborted one removes it once its work has stopped).
    /// </summary>
    public string? DownloadPath { get; set; }

    /// <summary>The received body; empty until the request is done, and for a body written to <see cref="DownloadPath"/>.</summary>
    public byte[] Data => IsDone ? _data : [];

    /// <summary>The received body as UTF-8 text (a byte-order mark is honoured).</summary>
    public string Text => DecodeText(Data);

    /// <summary>The digest of <see cref="Data"/> by <see cref="DigestAlgorithm"/>; null until the request is done, and when none was asked for or no body was kept.</summary>
    public byte[]? Digest => IsDone ? _digest : null;

    /// <summary>What went wrong, or null for a request that succeeded; set once the request is done.</summary>
    public string? Error => IsDone ? _error : null;

    /// <summary>The HTTP status code; 200 or 404 for files; 0 when no response arrived.</summary>
    public long ResponseCode => IsDone ? _responseCode : 0;

    public long DownloadedBytes => Interlocked.Read(ref _downloaded);

    /// <summary>The declared length of the body, or -1 while it is not known.</summary>
    public long ContentLength => Interlocked.Read(ref _contentLength);

    /// <summary>Starts the request; the current world raises its completion.</summary>
    public WebRequest Send()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1)
            throw new InvalidOperationException("The request has already been sent.");
        World.Current.Run(this);
        if (_cancel.IsCancellationRequested)
            return this;
        if (Timeout is { } limit)
            _cancel.CancelAfter(limit);
        _ = Task.Run(RunAsync);
        return this;
    }

    /// <summary>Stops a running request; it ends at once with the error "Request aborted".</summary>
    public void Abort()
    {
        Finish([], "Request aborted", 0);
        _cancel.Cancel();
    }

    public void Dispose()
    {
        if (!IsDone)
            Abort();
    }

    async Task RunAsync()
    {
        try
        {
            switch (Classify(Url))
            {
                case LocationKind.Http:
                    await GetHttpAsync(new Uri(Url)).ConfigureAwait(false);
                    break;
                case LocationKind.FileUri:
                    await ReadFileAsync(LocalPathOf(Url)).ConfigureAwait(false);
                    break;
                case LocationKind.Path:
                    await ReadFileAsync(Url).ConfigureAwait(false);
                    break;
                default:
                    Finish([], $"Unsupported URL scheme: {Url}", 0);
                    break;
            }
        }
        catch (OperationCanceledException)
        {
            Finish([], _cancel.IsCancellationRequested && !IsDone ? "Request timeout" : "Request aborted", 0);
        }
        catch (HttpRequestException e)
        {
            Finish([], e.Message, e.StatusCode is { } code ? (long)code : 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UriFormatException or NotSupportedException or ArgumentException)
        {
            Finish([], e.Message, 0);
        }
    }

    async Task GetHttpAsync(Uri uri)
    {
        using var response = await HttpTransport.Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, _cancel.Token).ConfigureAwait(false);
        if (response.Content.Headers.ContentLength is { } length)
        {
            Interlocked.Exchange(ref _contentLength, length);
            if (length > MaxBodyBytes)
            {
                Finish([], TooLarge(), (long)response.StatusCode);
                return;
            }
        }
        await using var stream = await response.Content.ReadAsStreamAsync(_cancel.Token).ConfigureAwait(false);
        string? error = response.IsSuccessStatusCode ? null : $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}";
        await ReceiveAsync(stream, (long)response.StatusCode, error).ConfigureAwait(false);
    }

    async Task ReadFileAsync(string path)
    {
        if (!File.Exists(path))
        {
            Finish([], $"File not found: {path}", (long)HttpStatusCode.NotFound);
            return;
        }
        await using var file = RegularFile.OpenRead(path, long.MaxValue, FileOptions.Asynchronous);
        Interlocked.Exchange(ref _contentLength, file.Length);
        if (file.Length > MaxBodyBytes)
            Finish([], TooLarge(), (long)HttpStatusCode.OK);
        else
            await ReceiveAsync(file, (long)HttpStatusCode.OK, null).ConfigureAwait(false);
    }

    // Reads the body to its end, into memory or into the download file, and ends the request.
    async Task ReceiveAsync(Stream source, long responseCode, string? error)
    {
        if (DownloadPath is { } path)
        {
            byte[]? digest = null;
            bool whole;
            using (var file = new ResponseFile(path, MaxBodyBytes, DigestAlgorithm))
            {
                whole = await file.ReadAsync(source, CountReceived, _cancel.Token).ConfigureAwait(false);
                if (whole && error is null)
                {
                    digest = file.Digest;
                    file.Keep();
                }
            }
            Finish([], whole ? error : TooLarge(), responseCode, digest);
            return;
        }
        using var body = new ResponseBody(ContentLength, MaxBodyBytes, DigestAlgorithm);
        if (!await body.ReadAsync(source, CountReceived, _cancel.Token).ConfigureAwait(false))
            Finish([], TooLarge(), responseCode);
        else
            Finish(body.ToArray(), error, responseCode, body.Digest);
    }

    string TooLarge() => $"The body is longer than {MaxBodyBytes} bytes";

    void CountReceived(int count)
    {
        long total = Interlocked.Add(ref _downloaded, count);
        long length = ContentLength;
        if (length > 0)
            Progress = Math.Min(1f, (float)total / length);
    }

    void Finish(byte[] data, string? error, long responseCode, byte[]? digest = null)
    {
        if (Interlocked.Exchange(ref _finished, 1) == 1)
            return;
        _data = data;
        _digest = digest;
        _error = error;
        _responseCode = responseCode;
        Complete();
    }

    static string DecodeText(byte[] data)
    {
        using var reader = new StreamReader(new MemoryStream(data), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    enum LocationKind
    {
        Http,
        FileUri,
        Path,
        Unsupported,
    }

    /// <summary>
    /// The file a file:// location names. "file:///" followed by an absolute path ("file:////data/x")
    /// names that path, not a network share.
    /// </summary>
    static string LocalPathOf(string url)
    {
        string rest = url["file://".Length..];
        if (rest.StartsWith("//", StringComparison.Ordinal))
            url = "file:///" + rest.TrimStart('/');
        return new Uri(url).LocalPath;
    }

    static LocationKind Classify(string url)
    {
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            return LocationKind.Http;
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            return LocationKind.FileUri;
        return url.Contains("://", StringComparison.Ordinal) || url.Length == 0 ? LocationKind.Unsupported : LocationKind.Path;
    }
}
