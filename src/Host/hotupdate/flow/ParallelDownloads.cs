using Core.Resource;
using Host;

namespace HotUpdate.Flow;

/// <summary>
/// The update's files fetched several at once by a <see cref="DownloadScheduler"/>,
/// off the main thread, where each is also checked against its digest and moved into place; the flow
/// takes in every download that has finished each time it polls.
/// </summary>
sealed class ParallelDownloads : IFileDownloads
{
    readonly UpdateRun _run;
    readonly IFileOutcomes _to;
    readonly DownloadScheduler _scheduler;
    // Files that could not start, handed over as failures at the next poll rather than from inside the start.
    readonly Queue<VersionItem> _unstarted = new();
    bool _disposed;

    public ParallelDownloads(int limit, UpdateRun run, IFileOutcomes to)
    {
        _run = run;
        _to = to;
        _scheduler = new DownloadScheduler(limit, TimeSpan.FromSeconds(HostSettings.Current.HttpGetIdleTimeoutSeconds), Settle);
    }

    public void http_down(VersionItem item)
    {
        var url = AppConst.UpdateResUrl + item.n + item.m + UpdateMgr.getUrlTimeVersion();
        if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
            || FileUtil.TemporaryPath(item.SavedName()) is not { } temporary)
        {
            _run.Log.DownloadFailed(item.n, "not an http address or no place to save it");
            _unstarted.Enqueue(item);
            return;
        }
        XDebug.Log("http请求：" + url);
        _scheduler.Add(new DownloadScheduler.Download(item, url, temporary, Math.Max(0, item.s) + UpdateMgr.DownloadSizeMargin));
    }

    public void Poll()
    {
        while (!_disposed && _unstarted.TryDequeue(out var item))
            _to.Failed(item);
        foreach (var running in _scheduler.Running)
        {
            if (_disposed)
                return;
            if (running.Received != running.Reported)
            {
                running.Reported = running.Received;
                _to.Received(running.Item, running.Reported);
            }
        }
        while (!_disposed && _scheduler.TryTake(out var download))
            TakeIn(download);
    }

    void TakeIn(DownloadScheduler.Download download)
    {
        var item = download.Item;
        switch (download.Settled)
        {
            case null:
                _run.Log.DownloadFailed(item.n, download.Error ?? "");
                _to.Failed(item);
                break;
            case false when download.Digest is not { } digest || !item.IsDigestOf(digest):
                _run.Log.Corrupted(item.n);
                _to.Failed(item);
                break;
            case false:
                _to.Failed(item);
                break;
            case true:
                _to.Received(item, download.Received);
                _to.Arrived(item);
                break;
        }
    }

    // On a worker: the body's digest against the entry's, then the file the content that last started
    // had under the name kept, and the new one moved in place.
    bool Settle(DownloadScheduler.Download download)
    {
        var item = download.Item;
        if (download.Digest is not { } digest || !item.IsDigestOf(digest))
        {
            download.Discard();
            return false;
        }
        _run.Trial?.Keep(item.SavedName());
        return FileUtil.Commit(download.Temporary, item.SavedName());
    }

    public void Dispose()
    {
        _disposed = true;
        _scheduler.Dispose();
    }
}
