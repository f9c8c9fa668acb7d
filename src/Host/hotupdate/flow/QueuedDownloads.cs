using System.Security.Cryptography;
using Core.Resource;
using Host;
using XHttp;

namespace HotUpdate.Flow;

/// <summary>
/// The update's files fetched through the HTTP queue, one at a time. Each body goes to a temporary file
/// beside its place as it arrives, with the digest taken on the way, so the end is a compare and a move;
/// a file that fails leaves the old one as it was. Each outcome moves the flow on as it arrives.
/// </summary>
sealed class QueuedDownloads(UpdateRun run, IFileOutcomes to) : IFileDownloads
{
    public void http_down(VersionItem item)
    {
        var info = new DownloadInfo
        {
            uri = AppConst.UpdateResUrl,
            filePath = item.n,
            md5 = item.m,
            contentSize = item.s,
            url = AppConst.UpdateResUrl + item.n + item.m,
        };
        var saved = item.SavedName();
        var request = HttpRequestManager.Instance.Get(info.url + UpdateMgr.getUrlTimeVersion(),
            req =>
            {
                if (run.IsOver)
                    return;
                if (req.BodyDigest is not { } digest || !item.IsDigestOf(digest))
                {
                    run.Log.Corrupted(item.n);
                    to.Failed(item);
                }
                else
                {
                    run.Trial?.Keep(saved);
                    if (req.SaveDownload(saved))
                        to.Arrived(item);
                    else
                        to.Failed(item);
                }
                run.Advance();
            },
            req =>
            {
                run.Log.DownloadFailed(item.n, req.errStr);
                if (run.IsOver)
                    return;
                to.Failed(item);
                run.Advance();
            },
            (req, _, current, total) =>
            {
                if (run.IsOver)
                    return;
                double fraction = req.wwwResponse is { } www ? www.Progress : total > 0 ? (double)current / total : 0;
                to.Received(item, (long)(fraction * item.s));
            },
            info,
            Math.Max(0, item.s) + UpdateMgr.DownloadSizeMargin);
        request.digestAlgorithm = HashAlgorithmName.MD5;
        request.downloadPath = FileUtil.TemporaryPath(saved);
    }

    public void Poll()
    {
    }

    public void Dispose()
    {
    }
}
