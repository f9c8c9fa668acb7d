namespace HotUpdate.Flow;

/// <summary>
/// The counts of an update's downloads: files and bytes to fetch, files completed, bytes received per
/// file, and whether a completed file calls for a checkpoint.
/// </summary>
sealed class DownloadProgress
{
    readonly Dictionary<string, long> _received = new(StringComparer.Ordinal);
    // The bytes of files completed, which are the bytes received unless other downloads are under way.
    long _completedBytes;

    /// <summary>What follows a completed file.</summary>
    public enum Arrival
    {
        /// <summary>It was the last: the update is done.</summary>
        Last,
        /// <summary>The next download.</summary>
        Next,
        /// <summary>A checkpoint, then the next download.</summary>
        Checkpoint,
    }

    public int TotalFiles { get; private set; }

    public int FilesDone { get; private set; }

    public long TotalBytes { get; private set; }

    /// <summary>Bytes received, of files completed and under way.</summary>
    public long BytesReceived { get; private set; }

    public long FilesAtCheckpoint { get; private set; }

    public long BytesAtCheckpoint { get; private set; }

    public IReadOnlyDictionary<string, long> Received => _received;

    /// <summary>[files completed, files to fetch], as the screen is told.</summary>
    public long[] Files => [FilesDone, TotalFiles];

    /// <summary>[bytes received, bytes to fetch], as the screen is told.</summary>
    public long[] Bytes => [BytesReceived, TotalBytes];

    public void Begin(IReadOnlyCollection<VersionItem> items)
    {
        TotalFiles = items.Count;
        foreach (var item in items)
            TotalBytes += item.s;
    }

    /// <summary>Notes <paramref name="received"/> bytes of <paramref name="item"/>, counted up to its listed size.</summary>
    public void Receive(VersionItem item, long received)
    {
        long counted = Math.Min(received, item.s);
        BytesReceived += counted - _received.GetValueOrDefault(item.n);
        _received[item.n] = counted;
    }

    /// <summary>
    /// Drops the bytes of a file that failed, which count neither as progress nor for the checkpoint and
    /// tail rules; true when there were any.
    /// </summary>
    public bool Forget(VersionItem item)
    {
        if (!_received.Remove(item.n, out long counted) || counted == 0)
            return false;
        BytesReceived -= counted;
        return true;
    }

    /// <summary>
    /// Counts <paramref name="item"/> as completed. A checkpoint is due after 20 files or 5 MiB since the
    /// last one, unless the files left are at most 5 and 1 MiB.
    /// </summary>
    public Arrival Complete(VersionItem item)
    {
        FilesDone++;
        if (FilesDone == TotalFiles)
            return Arrival.Last;
        _completedBytes += _received.GetValueOrDefault(item.n);
        var (files, bytes) = SinceCheckpoint;
        if (TotalFiles - FilesDone <= UpdateMgr.TailFiles && TotalBytes - _completedBytes <= UpdateMgr.TailBytes)
            return Arrival.Next;
        return bytes < UpdateMgr.CheckpointBytes && files < UpdateMgr.CheckpointFiles ? Arrival.Next : Arrival.Checkpoint;
    }

    /// <summary>Files and bytes completed since the last checkpoint.</summary>
    public (long Files, long Bytes) SinceCheckpoint => (FilesDone - FilesAtCheckpoint, _completedBytes - BytesAtCheckpoint);

    public void MarkCheckpoint()
    {
        FilesAtCheckpoint = FilesDone;
        BytesAtCheckpoint = _completedBytes;
    }
}
