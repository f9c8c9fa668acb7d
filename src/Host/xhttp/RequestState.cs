using System.Security.Cryptography;
using Core.Resource;
using Engine.Diagnostics;
using Engine.Networking;

namespace XHttp;

/// <summary>
/// One queued request and its outcome. A POST's outcome is written on I/O threads under
/// <see cref="SyncRoot"/>, and <see cref="finish"/> is set last, so a request seen finished carries
/// its whole result.
/// </summary>
public sealed class RequestState : IDisposable
{
    volatile bool _finish;
    byte[]? _received;
    int _receivedLength;
    byte[]? _digest;

    public RequestState(string url, HttpRequestMessage? request)
    {
        this.url = url;
        this.request = request;
    }

    /// <summary>The address asked for, as given.</summary>
    public readonly string url;

    /// <summary>A POST's message; a GET, which the engine's web request runs, has none.</summary>
    public HttpRequestMessage? request;
    public HttpResponseMessage? response;
    public SuccessCallback? successCallback;
    public ErrorCallback? errorCallback;
    public DowningCallback? downingCallback;
    public string postData = "";
    public byte[]? postBinary;
    public byte[] buffer = new byte[HttpClient.BUFFER_SIZE];
    public List<byte> bytes = [];
    public object? userData;
    public bool timeOut;
    public string errStr = "";
    public int status = -1;
    public int downSize;
    public int totalSize;
    public WebRequest? wwwResponse;

    /// <summary>Most bytes of response body accepted; a longer body ends the request as failed. Null accepts any.</summary>
    public long? maxBodyBytes;

    /// <summary>The digest a GET computes of its body as the bytes arrive (see <see cref="BodyDigest"/>); null computes none.</summary>
    public HashAlgorithmName? digestAlgorithm;

    /// <summary>
    /// A new file a GET writes its body into as it arrives, instead of keeping it (its <see cref="Body"/>
    /// is then empty). The success callback puts it in place with <see cref="SaveDownload"/>; disposing the
    /// request deletes it otherwise.
    /// </summary>
    public string? downloadPath;

    /// <summary>Guards the outcome fields while a POST runs on I/O threads.</summary>
    public object SyncRoot { get; } = new();

    /// <summary>Set once, after every other field of the outcome.</summary>
    public bool finish
    {
        get => _finish;
        set => _finish = value;
    }

    /// <summary>The body: a GET's whole body as received (empty when written to <see cref="downloadPath"/>), or a copy (under the lock) of what a POST received so far.</summary>
    public byte[] Body()
    {
        lock (SyncRoot)
            return _received ?? [.. bytes];
    }

    /// <summary>The number of body bytes received so far.</summary>
    public int BodyLength
    {
        get
        {
            lock (SyncRoot)
                return _received is null ? bytes.Count : _receivedLength;
        }
    }

    /// <summary>The digest of a GET's body by <see cref="digestAlgorithm"/>, or null when none was asked for.</summary>
    public byte[]? BodyDigest
    {
        get
        {
            lock (SyncRoot)
                return _digest;
        }
    }

    /// <summary>Takes a GET's whole body (which the request then owns), its length as received and its digest.</summary>
    internal void SetBody(byte[] body, int receivedLength, byte[]? digest)
    {
        lock (SyncRoot)
        {
            _received = body;
            _receivedLength = receivedLength;
            _digest = digest;
        }
    }

    /// <summary>Ends the request with <paramref name="code"/> and <paramref name="error"/>; the flag goes last.</summary>
    internal void End(int code, string error)
    {
        lock (SyncRoot)
        {
            status = code;
            errStr = error;
        }
        finish = true;
    }

    public void Dispose()
    {
        wwwResponse?.Dispose();
        wwwResponse = null;
        response?.Dispose();
        request?.Dispose();
        DiscardDownload();
    }

    /// <summary>
    /// Moves the finished download over the writable-root file <paramref name="path"/> in one step (see
    /// <see cref="FileUtil.Commit"/>); false when there is none or the move fails.
    /// </summary>
    public bool SaveDownload(string path)
    {
        if (downloadPath is not { } temporary || !FileUtil.Commit(temporary, path))
            return false;
        downloadPath = null;
        return true;
    }

    /// <summary>Deletes the file at <see cref="downloadPath"/>, unless it was moved away.</summary>
    internal void DiscardDownload()
    {
        if (downloadPath is null)
            return;
        try
        {
            File.Delete(downloadPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning(e.Message);
        }
    }
}
