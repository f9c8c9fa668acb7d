using Core.Resource;
using Host;

namespace HotUpdate.Flow;

/// <summary>
/// The update's files fetched up to <paramref name="limit"/> at once by a <see cref="DownloadScheduler"/>,
/// off the main thread; the flow takes in every download that has finished each time it polls.
/// </summary>
sealed class ParallelDownloads(int limit, UpdateRun run, IFileOutcomes to) : IFileDownloads
{
    readonly DownloadScheduler _scheduler = new(limit, TimeSpan.FromSeconds(HostSettings.Current.HttpGetIdleTimeoutSeconds));
    // Files that could not start, handed over as failures at the next poll rather than from inside the start.
    readonly Queue<VersionItem> _unstarted = new();
    bool _disposed;

    public void http_down(VersionItem item)
    {
        var url = AppConst.UpdateResUrl + item.n + item.m + UpdateMgr.getUrlTimeVersion();
        if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
            || FileUtil.TemporaryPath(item.SavedName()) is not { } temporary)
        {
            run.Log.DownloadFailed(item.n, "not an http address or no place to save it");
            _unstarted.Enqueue(item);
            return;
        }
        XDebug.Log("http请求：" + url);
        _scheduler.Add(new DownloadScheduler.Download(item, url, temporary, Math.Max(0, item.s) + UpdateMgr.DownloadSizeMargin));
    }

    public void Poll()
    {
        while (!_disposed && _unstarted.TryDequeue(out var item))
            to.Failed(item);
        foreach (var running in _scheduler.Running)
        {
            if (_disposed)
                return;
            if (running.Received != running.Reported)
            {
                running.Reported = running.Received;
                to.Received(running.Item, running.Reported);
            }
        }
        while (!_disposed && _scheduler.TryTake(out var download))
            TakeIn(download);
    }

    void TakeIn(DownloadScheduler.Download download)
    {
        var item = download.Item;
        if (download.Error is { } error)
        {
            run.Log.DownloadFailed(item.n, error);
            to.Failed(item);
        }
        else if (download.Digest is not { } digest || !item.IsDigestOf(digest))
        {
            run.Log.Corrupted(item.n);
            download.Discard();
            to.Failed(item);
        }
        else
        {
            run.Trial?.Keep(item.SavedName());
            if (FileUtil.Commit(download.Temporary, item.SavedName()))
            {
                to.Received(item, download.Received);
                to.Arrived(item);
            }
            else
                to.Failed(item);
        }
    }

    public void Dispose()
    {
        _disposed = true;
        _scheduler.Dispose();
    }
}
