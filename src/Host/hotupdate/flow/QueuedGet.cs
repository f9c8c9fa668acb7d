using Host;
using XHttp;

namespace HotUpdate.Flow;

/// <summary>A GET through the HTTP queue whose outcome, once it arrives, moves the flow on.</summary>
sealed class QueuedGet
{
    QueuedGet()
    {
    }

    /// <summary>The body as text, once it has arrived.</summary>
    public string? Text { get; private set; }

    /// <summary>What failed ("HTTP/1.1 404 Not Found", "Connection refused ..."), once the request has.</summary>
    public string? Error { get; private set; }

    public bool Arrived => Text is not null || Error is not null;

    /// <summary>
    /// GETs <paramref name="uri"/> + <paramref name="filePath"/> (which carries its query); a body longer
    /// than <paramref name="maxBodyBytes"/> is not read on and ends as an error.
    /// </summary>
    public static QueuedGet http_get(UpdateRun run, string uri, string filePath, long? maxBodyBytes = null)
    {
        var get = new QueuedGet();
        var info = new DownloadInfo { uri = uri, filePath = filePath, url = uri + filePath };
        HttpRequestManager.Instance.Get(info.url,
            req =>
            {
                get.Text = XHttpWaper.DecodeText(req.Body());
                run.Advance();
            },
            req =>
            {
                XDebug.Log("下载失败" + filePath + "   错误：" + req.errStr);
                get.Error = req.errStr;
                run.Advance();
            }, null, info, maxBodyBytes);
        return get;
    }
}
