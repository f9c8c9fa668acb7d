using System.Collections.Concurrent;
using System.Security.Cryptography;
using Host;

namespace HotUpdate;

/// <summary>
/// Up to a given number of the update's downloads at once, over one shared connection pool. Workers
/// run off the main thread and take the next file as soon as their last one ends, so the frame rate
/// does not pace the files; each body goes to its temporary file with its MD5 taken on the way, a body
/// that arrived whole is settled (checked and put in place) by the worker too, and the finished
/// downloads wait in a queue that the main thread takes them from.
/// </summary>
/// <remarks>
/// The main thread owns everything but <see cref="Download.Received"/> while a download runs; a
/// download is handed back through the queue only once every other field is written.
/// </remarks>
public sealed class DownloadScheduler : IDisposable
{
    const int BufferSize = 16 * 1024;

    static readonly System.Net.Http.HttpClient s_http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>One file to fetch and what came of it.</summary>
    public sealed class Download(VersionItem item, string url, string temporary, long maxBytes)
    {
        long _received;

        public VersionItem Item { get; } = item;
        public string Url { get; } = url;
        /// <summary>The new file the body is written to; deleted when the download fails.</summary>
        public string Temporary { get; } = temporary;
        public long MaxBytes { get; } = maxBytes;
        /// <summary>Bytes of body received so far.</summary>
        public long Received => Interlocked.Read(ref _received);
        /// <summary>The body's MD5 once it has all arrived.</summary>
        public byte[]? Digest { get; internal set; }
        /// <summary>Why it failed ("HTTP/1.1 404 Not Found", "Request timeout: ..."), or null.</summary>
        public string? Error { get; internal set; }
        /// <summary>What the settling made of a body that arrived whole; null for a download that failed before.</summary>
        public bool? Settled { get; internal set; }
        /// <summary>The received bytes last reported as progress; the main thread's own.</summary>
        public long Reported { get; set; }

        internal void Count(int bytes) => Interlocked.Add(ref _received, bytes);

        /// <summary>Deletes the temporary file, for a body that is not kept.</summary>
        public void Discard() => Delete(Temporary);
    }

    readonly int _limit;
    readonly TimeSpan _idleLimit;
    readonly Func<Download, bool> _settle;
    readonly ConcurrentQueue<Download> _waiting = new();
    readonly ConcurrentQueue<Download> _finished = new();
    readonly ConcurrentDictionary<Download, bool> _running = new();
    readonly CancellationTokenSource _cancel = new();
    int _workers;

    /// <param name="limit">Most downloads at once.</param>
    /// <param name="idleLimit">A download that receives nothing for this long fails.</param>
    /// <param name="settle">
    /// Run on the worker for a body that arrived whole, before the download is handed back; true when it
    /// kept the file. What it does not keep it deletes.
    /// </param>
    public DownloadScheduler(int limit, TimeSpan idleLimit, Func<Download, bool> settle)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(limit, 1);
        _limit = limit;
        _idleLimit = idleLimit;
        _settle = settle;
    }

    /// <summary>The downloads under way.</summary>
    public IEnumerable<Download> Running => _running.Keys;

    /// <summary>Queues <paramref name="download"/>; it starts as soon as fewer than the limit run.</summary>
    public void Add(Download download)
    {
        _waiting.Enqueue(download);
        TryStartWorker();
    }

    /// <summary>A finished download, in the order they finished.</summary>
    public bool TryTake(out Download download) => _finished.TryDequeue(out download!);

    void TryStartWorker()
    {
        while (!_waiting.IsEmpty && !_cancel.IsCancellationRequested)
        {
            int workers = Volatile.Read(ref _workers);
            if (workers >= _limit)
                return;
            if (Interlocked.CompareExchange(ref _workers, workers + 1, workers) == workers)
            {
                _ = Task.Run(WorkAsync);
                return;
            }
        }
    }

    async Task WorkAsync()
    {
        while (_waiting.TryDequeue(out var download))
        {
            _running[download] = true;
            await FetchAsync(download).ConfigureAwait(false);
            _running.TryRemove(download, out _);
            if (_cancel.IsCancellationRequested)
            {
                Delete(download.Temporary);
                break;
            }
            if (download.Error is null)
                download.Settled = _settle(download);
            _finished.Enqueue(download);
        }
        Interlocked.Decrement(ref _workers);
        // A download added while this worker was leaving would otherwise wait for the next Add.
        TryStartWorker();
    }

    async Task FetchAsync(Download download)
    {
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
        idle.CancelAfter(_idleLimit);
        try
        {
            using var response = await s_http.GetAsync(download.Url, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                download.Error = $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}";
                return;
            }
            if (response.Content.Headers.ContentLength > download.MaxBytes)
            {
                download.Error = $"The body is longer than {download.MaxBytes} bytes";
                return;
            }
            await using var body = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
            Directory.CreateDirectory(Path.GetDirectoryName(download.Temporary)!);
            await using var file = new FileStream(download.Temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 0, useAsync: true);
            using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            var buffer = new byte[BufferSize];
            long total = 0;
            int count;
            while ((count = await body.ReadAsync(buffer, idle.Token).ConfigureAwait(false)) > 0)
            {
                idle.CancelAfter(_idleLimit);
                total += count;
                if (total > download.MaxBytes)
                {
                    download.Error = $"The body is longer than {download.MaxBytes} bytes";
                    return;
                }
                md5.AppendData(buffer, 0, count);
                await file.WriteAsync(buffer.AsMemory(0, count), idle.Token).ConfigureAwait(false);
                download.Count(count);
            }
            download.Digest = md5.GetHashAndReset();
        }
        catch (OperationCanceledException)
        {
            download.Error = _cancel.IsCancellationRequested ? "Request aborted" : $"Request timeout: nothing received for {_idleLimit.TotalSeconds:0.###} s";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            download.Error = e.Message;
        }
        finally
        {
            if (download.Error is not null)
                Delete(download.Temporary);
        }
    }

    static void Delete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Diagnostics.EngineLog.Warning(e.Message);
        }
    }

    /// <summary>Stops every download; what they had written is deleted, and nothing more is handed back.</summary>
    public void Dispose()
    {
        _cancel.Cancel();
        while (_finished.TryDequeue(out var download))
            Delete(download.Temporary);
    }
}
