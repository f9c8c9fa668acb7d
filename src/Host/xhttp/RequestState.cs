using System.Security.Cryptography;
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
    byte[]? _digest;

    public RequestState(HttpRequestMessage request) => this.request = request;

    public HttpRequestMessage request;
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

    /// <summary>Guards the outcome fields while a POST runs on I/O threads.</summary>
    public object SyncRoot { get; } = new();

    /// <summary>Set once, after every other field of the outcome.</summary>
    public bool finish
    {
        get => _finish;
        set => _finish = value;
    }

    /// <summary>The body: a GET's whole body as received, or a copy (under the lock) of what a POST received so far.</summary>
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
                return _received?.Length ?? bytes.Count;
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

    /// <summary>Takes a GET's whole body, which the request then owns, and its digest.</summary>
    internal void SetBody(byte[] body, byte[]? digest)
    {
        lock (SyncRoot)
        {
            _received = body;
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
        request.Dispose();
    }
}
