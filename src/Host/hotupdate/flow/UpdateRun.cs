using Core.Resource;

namespace HotUpdate.Flow;

/// <summary>One run of the update flow: what its states share, and its reports to the screen.</summary>
sealed class UpdateRun(UpdateProgressCallBack? onProgress, UpdateCompleteCallBack? onComplete, PresentFiles present, int chains, Func<bool> channelsFull, Action advance)
{
    public UpdateProgressCallBack? OnProgress => onProgress;

    public UpdateCompleteCallBack? OnComplete => onComplete;

    public UpdateLog Log { get; } = new();

    /// <summary>Version-record requests so far.</summary>
    public int Attempts { get; set; }

    /// <summary>The last valid remote version record, once one has arrived.</summary>
    public VersionRecord? Remote { get; set; }

    /// <summary>The local list version, or -1 for none.</summary>
    public int LocalVersion { get; set; } = -1;

    /// <summary>The items to download, once the lists are compared.</summary>
    public List<VersionItem>? Updates { get; set; }

    /// <summary>The files present, the local list's and those downloaded.</summary>
    public PresentFiles Present => present;

    public DownloadProgress Progress { get; } = new();

    /// <summary>The download state, once reached.</summary>
    public Downloading? Downloads { get; set; }

    /// <summary>The content version the downloads put on trial.</summary>
    public ContentTrial? Trial { get; set; }

    /// <summary>Download chains the queue keeps going.</summary>
    public int Chains => chains;

    /// <summary>True when no further download may start.</summary>
    public bool ChannelsFull => channelsFull();

    /// <summary>True once the run has been ended by a new one or by a reset.</summary>
    public bool IsOver { get; private set; }

    public void Report(PROGRESS_TAG tag, long[]? data = null) => onProgress?.Invoke(tag, data);

    public void Complete(PROGRESS_TAG tag) => onComplete?.Invoke(tag);

    /// <summary>Runs the transitions that an outcome which has just arrived makes ready.</summary>
    public void Advance()
    {
        if (!IsOver)
            advance();
    }

    /// <summary>Saves the present files as the local list, and the version record when everything is in.</summary>
    public void saveChangeNewVersionList(bool isAllOk)
    {
        Present.Save();
        if (isAllOk && Remote is { } record)
            FileUtil.Save(ByteText.Encode(record.All), UpdateMgr.VersionRecordName);
    }

    public void End()
    {
        IsOver = true;
        Log.Flush();
        Present.End();
    }
}
