namespace HotUpdate.Flow;

/// <summary>What becomes of each file the downloads fetch.</summary>
interface IFileOutcomes
{
    /// <summary><paramref name="bytes"/> of <paramref name="item"/> have been received so far.</summary>
    void Received(VersionItem item, long bytes);

    /// <summary><paramref name="item"/> arrived whole, matched its digest and is saved under its name.</summary>
    void Arrived(VersionItem item);

    void Failed(VersionItem item);
}

/// <summary>The way the update's files are fetched; outcomes go to the <see cref="IFileOutcomes"/> it was made with.</summary>
interface IFileDownloads : IDisposable
{
    /// <summary>Starts fetching <paramref name="item"/>: its name and digest from the content address, with the cache-busting query.</summary>
    void http_down(VersionItem item);

    /// <summary>Hands over the outcomes that came since the last call.</summary>
    void Poll();
}
