using Core.Resource;
using Host;

namespace HotUpdate.Flow;

/// <summary>
/// The downloads of <paramref name="items"/>, each checked against its digest and saved atomically, with
/// the list saved at checkpoints. With one download at a time, <see cref="UpdateRun.Chains"/> chains
/// keep the HTTP queue busy; with more, every file is handed to the scheduler at once. Left when every
/// file has arrived, to completion, or once every file has been tried and some failed, to a stop.
/// </summary>
sealed class Downloading(List<VersionItem> items) : UpdateState, IFileOutcomes, IDisposable
{
    UpdateRun _run = null!;
    IFileDownloads _downloads = null!;
    int _running;
    int _ended;
    int _refused;
    bool _allArrived;
    bool _incomplete;

    /// <summary>The index of the last item handed to a download.</summary>
    public int DownIndex { get; private set; } = -1;

    public override void Enter(UpdateRun run)
    {
        _run = run;
        run.Downloads = this;
        run.Report(PROGRESS_TAG.UpdateListing);
        if (run.IsOver)
            return;
        // An earlier run that stopped mid-download left the temporary files of the downloads it had under way.
        if (FileUtil.FileExist(UpdateMgr.UpdatingTagName, FileUtil.DirectoryType.WritePath) && FileUtil.DeleteAbandonedTemporaryFiles() is > 0 and var swept)
            run.Log.SweptTemporaryFiles(swept);
        run.Trial = ContentTrial.Open();
        run.Trial.BeginDownload(run.LocalVersion, run.Remote!.Version, run.Remote.ListDigest, items.Where(IsWritable).Select(item => item.SavedName()));
        FileUtil.Save("updating", UpdateMgr.UpdatingTagName);

        run.Progress.Begin(items);
        run.Present.BeginUpdate(items);
        run.Log.UpdateNeeded(items.Count, run.Progress.TotalBytes);
        int downloads = HostSettings.Current.UpdateDownloads;
        _downloads = downloads > 1 ? new ParallelDownloads(downloads, run, this) : new QueuedDownloads(run, this);
        int chains = downloads > 1 ? items.Count : run.Chains;
        for (int i = 0; i < chains; i++)
            next_down();
        EndIfIncomplete();
    }

    public override UpdateState? Next(UpdateRun run)
    {
        if (!_allArrived && !_incomplete)
            _downloads.Poll();
        if (run.IsOver)
            return null;
        if (_allArrived)
        {
            run.saveChangeNewVersionList(true);
            FileUtil.Fremove(UpdateMgr.UpdatingTagName);
            return new Completed();
        }
        return _incomplete ? new Stopped(PROGRESS_TAG.NotNetwork) : null;
    }

    /// <summary>Starts the next download of a chain; entries that cannot be stored are skipped in a loop, not by recursion.</summary>
    void next_down()
    {
        if (_run.ChannelsFull)
            return;
        while (true)
        {
            DownIndex++;
            if (DownIndex >= items.Count)
            {
                _run.Log.AllHandedOut(DownIndex, items.Count);
                return;
            }
            _run.Report(PROGRESS_TAG.UpdateListing, _run.Progress.Files);
            var item = items[DownIndex];
            if (!WritableRootGuard.AdmitsDownload(item.n) || !WritableRootGuard.AdmitsDownload(item.SavedName()))
            {
                _run.Log.RefusedOutsideRoot(item.n);
            }
            else if (HostStateFiles.Contains(item.SavedName()))
            {
                _run.Log.RefusedHostState(item.n);
            }
            else
            {
                _running++;
                _downloads.http_down(item);
                return;
            }
            _ended++;
            _refused++;
            _run.Log.FileFailed(item.n);
        }
    }

    // What next_down lets through; the others are refused there.
    static bool IsWritable(VersionItem item) =>
        WritableRootGuard.AdmitsDownload(item.n) && WritableRootGuard.AdmitsDownload(item.SavedName()) && !HostStateFiles.Contains(item.SavedName());

    public void Received(VersionItem item, long bytes)
    {
        _run.Progress.Receive(item, bytes);
        _run.Report(PROGRESS_TAG.UpdatePregress, _run.Progress.Bytes);
    }

    public void Failed(VersionItem item)
    {
        _running--;
        _ended++;
        if (_run.Progress.Forget(item))
            _run.Report(PROGRESS_TAG.UpdatePregress, _run.Progress.Bytes);
        next_down();
        _run.Log.FileFailed(item.n);
        EndIfIncomplete();
    }

    public void Arrived(VersionItem item)
    {
        _running--;
        _ended++;
        _run.Present.Add(item);
        var arrival = _run.Progress.Complete(item);
        _run.Report(PROGRESS_TAG.UpdateListing, _run.Progress.Files);
        if (arrival == DownloadProgress.Arrival.Last)
        {
            _run.Log.AllArrived();
            _allArrived = true;
            return;
        }
        if (arrival == DownloadProgress.Arrival.Checkpoint)
        {
            var (files, bytes) = _run.Progress.SinceCheckpoint;
            _run.Log.Checkpoint(bytes, files);
            _run.Progress.MarkCheckpoint();
            _run.Present.Checkpoint();
        }
        next_down();
        EndIfIncomplete();
    }

    // Once every item has been tried and some failed, the files that did arrive are recorded.
    // "_updating_tag" stays while a file that could be fetched is missing, so the next start fetches
    // it; when only refused entries are missing, nothing is half-updated and the tag goes, so a later
    // start without a server is not held back.
    void EndIfIncomplete()
    {
        if (_incomplete || _running > 0 || _ended < items.Count || _run.Progress.FilesDone == items.Count)
            return;
        _incomplete = true;
        int missing = items.Count - _run.Progress.FilesDone;
        _run.Log.Incomplete(missing, items.Count, _refused);
        _run.saveChangeNewVersionList(false);
        if (missing == _refused)
            FileUtil.Fremove(UpdateMgr.UpdatingTagName);
    }

    public void Dispose() => _downloads?.Dispose();
}
