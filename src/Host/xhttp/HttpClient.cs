using System.Collections;
using System.Diagnostics;
using System.Net.Sockets;
using Core.Util;
using Engine.Diagnostics;
using Engine.Networking;
using Host;

namespace XHttp;

/// <summary>
/// Runs one request of the queue: a GET on the engine's web request (a resumable task on the main
/// thread), a POST straight on the HTTP client the web requests share (completing on I/O threads).
/// </summary>
public static class HttpClient
{
    /// <summary>Longest wait for a POST's connection, in milliseconds.</summary>
    public const int TIMEOUT = 5000;

    /// <summary>Longest wait for a POST's response, in milliseconds.</summary>
    public const int READWRITETIMEOUT = 15000;

    public const int BUFFER_SIZE = 1024;

    public const int STATUS_OK = 200;
    public const int STATUS_POST_FAILED = 400;
    public const int STATUS_GET_FAILED = 403;
    public const int STATUS_TIMEOUT = 408;
    public const int STATUS_CONNECTION_FAILED = 500;

    // A GET that keeps failing alike (a retried address whose server is down) is logged once with a count.
    static readonly RepeatedLog s_getFailures = new(LogLevel.Error);

    /// <summary>
    /// The GET task: waits across frames for the web request. A GET that receives nothing for
    /// <see cref="HostSettings.HttpGetIdleTimeoutSeconds"/> is aborted, so a stalled server cannot hold the queue.
    /// </summary>
    public static IEnumerator GetWWW(RequestState req)
    {
        var uri = req.url;
        XDebug.Log("[HttpClient GetWWW] request: " + uri);
        var www = WebRequest.Get(uri);
        www.MaxBodyBytes = req.maxBodyBytes;
        www.DigestAlgorithm = req.digestAlgorithm;
        www.DownloadPath = req.downloadPath;
        req.wwwResponse = www;
        www.Send();

        var idleLimit = TimeSpan.FromSeconds(HostSettings.Current.HttpGetIdleTimeoutSeconds);
        var idle = Stopwatch.StartNew();
        long seen = 0;
        string? stalled = null;
        while (!www.IsDone)
        {
            long received = www.DownloadedBytes;
            if (received != seen)
            {
                seen = received;
                idle.Restart();
            }
            else if (idle.Elapsed >= idleLimit)
            {
                stalled = $"Request timeout: nothing received for {idleLimit.TotalSeconds:0.###} s";
                www.Abort();
                break;
            }
            yield return null;
        }
        if (!req.finish)
            Complete(req, www, stalled);
    }

    /// <summary>
    /// Ends a GET whose web request is done, without waiting for its task's next frame, so the queue
    /// sees the end in the fixed step that looks.
    /// </summary>
    internal static void CompleteIfDone(RequestState req)
    {
        if (!req.finish && req.request is null && req.wwwResponse is { IsDone: true } www)
            Complete(req, www, null);
    }

    static void Complete(RequestState req, WebRequest www, string? stalled)
    {
        var uri = req.url;
        var error = stalled ?? www.Error;
        if (error is not null)
        {
            req.errStr = error;
            req.status = STATUS_GET_FAILED;
            s_getFailures.Write(error + " " + uri.Split('?')[0], "[HttpClient GetWWW] errorMessage:" + error + ", path:" + uri);
        }
        else
        {
            s_getFailures.Flush();
            int received = (int)Math.Min(www.DownloadedBytes, int.MaxValue);
            req.status = STATUS_OK;
            req.SetBody(www.Data, received, www.Digest);
            if (req.downingCallback is not null)
            {
                req.totalSize = received;
                req.downSize = received;
            }
        }
        req.finish = true;
    }

    /// <summary>Starts a POST; its outcome arrives on I/O threads through the request's lock.</summary>
    public static void Post(RequestState req) => _ = PostAsync(req);

    static async Task PostAsync(RequestState req)
    {
        HttpTransport.LimitConnect(req.request!, TimeSpan.FromMilliseconds(TIMEOUT));
        HttpResponseMessage response;
        using (var wait = new CancellationTokenSource(READWRITETIMEOUT))
        {
            try
            {
                response = await HttpTransport.Client.SendAsync(req.request!, HttpCompletionOption.ResponseHeadersRead, wait.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException e)
            {
                lock (req.SyncRoot)
                    req.timeOut = true;
                EngineLog.Error("[HttpClient RespCallback] Exception: " + e.Message);
                req.End(STATUS_TIMEOUT, e.Message);
                return;
            }
            catch (HttpRequestException e)
            {
                EngineLog.Error("[HttpClient RespCallback] Exception: " + e.Message);
                req.End(TransportStatus(e), e.Message);
                return;
            }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or IOException)
            {
                EngineLog.Error("[HttpClient Post] Exception: " + e.Message);
                req.End(STATUS_POST_FAILED, e.Message);
                return;
            }
        }

        lock (req.SyncRoot)
            req.response = response;
        if (response.Content.Headers.ContentLength > req.maxBodyBytes)
        {
            EndTooLong(req);
            return;
        }
        try
        {
            using var read = new CancellationTokenSource(READWRITETIMEOUT);
            await using var body = await response.Content.ReadAsStreamAsync(read.Token).ConfigureAwait(false);
            int count;
            while ((count = await body.ReadAsync(req.buffer, read.Token).ConfigureAwait(false)) > 0)
            {
                read.CancelAfter(READWRITETIMEOUT);
                if (req.bytes.Count + count > req.maxBodyBytes)
                {
                    EndTooLong(req);
                    return;
                }
                lock (req.SyncRoot)
                {
                    req.bytes.AddRange(req.buffer.AsSpan(0, count));
                    if (req.downingCallback is not null)
                        req.downSize += count;
                }
            }
            req.End((int)response.StatusCode, response.IsSuccessStatusCode ? "" : $"{(int)response.StatusCode} {response.ReasonPhrase}");
        }
        catch (Exception e) when (e is IOException or HttpRequestException or OperationCanceledException)
        {
            // A body cut short is a failure even when the status line said 200.
            EngineLog.Error("[HttpClient ReadCallBack] Exception: " + e.Message);
            req.End(e is OperationCanceledException ? STATUS_TIMEOUT : STATUS_CONNECTION_FAILED, e.Message);
        }
    }

    // The response is disposed with the request, which closes the connection without reading on.
    static void EndTooLong(RequestState req)
    {
        string error = $"The body is longer than {req.maxBodyBytes} bytes";
        EngineLog.Error("[HttpClient ReadCallBack] Exception: " + error);
        req.End(STATUS_POST_FAILED, error);
    }

    static int TransportStatus(HttpRequestException e)
    {
        if (e.StatusCode is { } code)
            return (int)code;
        if (e.InnerException is SocketException { SocketErrorCode: SocketError.TimedOut })
            return STATUS_TIMEOUT;
        return STATUS_CONNECTION_FAILED;
    }
}
