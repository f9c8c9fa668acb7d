using System.Net.Http.Headers;
using System.Text;
using Core;
using Engine.Diagnostics;
using Host;

namespace XHttp;

/// <summary>
/// The one HTTP queue: runs one request at a time, oldest first, and delivers progress, success and
/// errors on the main thread. It requests only http and https addresses; any other ends with an
/// error. It advances at the engine's fixed-rate step; a request starts only in a step that begins
/// with nothing running, and at most one request ends per step.
/// </summary>
public sealed class HttpRequestManager : PersistentSingleton<HttpRequestManager>
{
    readonly Queue<RequestState> m_req_queue = new();
    readonly List<RequestState> m_req_sent = [];

    /// <param name="maxBodyBytes">Most bytes of body accepted; a longer one ends the request with an error. Null accepts any.</param>
    /// <returns>The queued request, whose options may still be set until the next fixed step starts it.</returns>
    public RequestState Get(string uri, SuccessCallback? suCallback, ErrorCallback? erCallback, DowningCallback? doingCallback, object? userData, long? maxBodyBytes = null)
    {
        XDebug.Log("http请求：" + uri);
        var state = Enqueue(HttpMethod.Get, uri, null, suCallback, erCallback, doingCallback, userData);
        state.maxBodyBytes = maxBodyBytes;
        return state;
    }

    /// <summary>A form POST whose body is "post=" and <paramref name="postData"/>, not URL-encoded.</summary>
    public void Post(string uri, string postData, SuccessCallback? suCallback, ErrorCallback? erCallback, DowningCallback? doingCallback, object? userData, long? maxBodyBytes = null)
    {
        var body = new ByteArrayContent(Encoding.UTF8.GetBytes("post=" + postData));
        body.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        var state = Enqueue(HttpMethod.Post, uri, body, suCallback, erCallback, doingCallback, userData);
        state.postData = postData ?? "";
        state.maxBodyBytes = maxBodyBytes;
    }

    public void Post(string uri, byte[] postBinary, SuccessCallback? suCallback, ErrorCallback? erCallback, DowningCallback? doingCallback, object? userData, long? maxBodyBytes = null)
    {
        var body = new ByteArrayContent(postBinary ?? []);
        body.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        var state = Enqueue(HttpMethod.Post, uri, body, suCallback, erCallback, doingCallback, userData);
        state.postBinary = postBinary;
        state.maxBodyBytes = maxBodyBytes;
    }

    RequestState Enqueue(HttpMethod method, string uri, HttpContent? body, SuccessCallback? su, ErrorCallback? er, DowningCallback? doing, object? userData)
    {
        Uri? address = null;
        string? invalid = null;
        try
        {
            address = new Uri(uri, UriKind.Absolute);
            // Only web addresses leave the host: a file:// address or a plain path would hand local files to whoever asked.
            if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
                invalid = $"[HttpRequestManager] refused \"{uri}\": only http and https addresses are requested";
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException)
        {
            invalid = $"[HttpRequestManager] invalid address \"{uri}\": {e.Message}";
        }
        if (invalid is not null)
            EngineLog.Error(invalid);
        var state = new RequestState(uri ?? "", method == HttpMethod.Get ? null : new HttpRequestMessage(method, address) { Content = body })
        {
            successCallback = su,
            errorCallback = er,
            downingCallback = doing,
            userData = userData,
        };
        // A request that cannot start still takes its turn and ends with an error, so its caller hears of it.
        if (invalid is not null)
            state.End(method == HttpMethod.Get ? HttpClient.STATUS_GET_FAILED : HttpClient.STATUS_POST_FAILED, invalid);
        m_req_queue.Enqueue(state);
        return state;
    }

    protected override void FixedUpdate()
    {
        if (m_req_queue.Count > 0 && m_req_sent.Count == 0)
        {
            var next = m_req_queue.Dequeue();
            if (!next.finish)
                Start(next);
            m_req_sent.Add(next);
        }
        if (m_req_sent.Count == 0)
            return;

        foreach (var req in m_req_sent.ToArray())
        {
            HttpClient.CompleteIfDone(req);
            ReportProgress(req);
        }

        var done = m_req_sent.Find(static r => r.finish);
        if (done is null)
            return;
        m_req_sent.Remove(done);
        done.wwwResponse?.Dispose();
        done.wwwResponse = null;
        try
        {
            if (done.status == HttpClient.STATUS_OK)
                done.successCallback?.Invoke(done);
            else
                done.errorCallback?.Invoke(done);
        }
        finally
        {
            done.Dispose();
        }
    }

    void Start(RequestState req)
    {
        if (req.request is null)
            StartCoroutine(HttpClient.GetWWW(req));
        else
            HttpClient.Post(req);
    }

    // A request that failed reports no progress: what it received (an error page, say) is not the resource.
    static void ReportProgress(RequestState req)
    {
        if (req.downingCallback is null || HasFailed(req))
            return;
        if (req.wwwResponse is not null)
        {
            req.downingCallback(req, req.downSize, req.BodyLength, req.totalSize);
            req.downSize = 0;
            return;
        }
        int down;
        long current, total;
        lock (req.SyncRoot)
        {
            down = req.downSize;
            current = req.bytes.Count;
            total = req.response?.Content.Headers.ContentLength ?? 0;
            req.downSize = 0;
        }
        if (down > 0)
            req.downingCallback(req, down, current, total);
    }

    static bool HasFailed(RequestState req) =>
        req.finish ? req.status != HttpClient.STATUS_OK : req.wwwResponse is { IsDone: true, Error: not null };

    /// <summary>Drops every queued request and abandons the running one; no callback follows.</summary>
    public override void clearInfo()
    {
        base.clearInfo();
        StopAllCoroutines();
        foreach (var req in m_req_queue)
            req.Dispose();
        m_req_queue.Clear();
        foreach (var req in m_req_sent)
        {
            req.wwwResponse?.Dispose();
            req.DiscardDownload();
        }
        m_req_sent.Clear();
    }
}
